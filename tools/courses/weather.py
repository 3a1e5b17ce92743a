"""
Each level's time of day and weather, as the LevelWeather component on its course's "Weather"
object holds them, and the sentence a wet or snowy level adds to its instruction (with its
Chinese, which tools/localise/chinese.py joins to the instruction's own).
Sun rotations are scene rotations of the sun object: pitch (negative is below the horizontal),
then the turn about Y; yaw 90 shines west, so the sun stands in the east.
"""

RAIN_NOTE = "Wet roads grip less: brake earlier."
SNOW_NOTE = "Snow is falling: the snowy roads grip less, so brake earlier and steer gently."
NOTES_ZH = {
    RAIN_NOTE: "路面湿滑，抓地力较差：请提早刹车。",
    SNOW_NOTE: "正在下雪：积雪的路面抓地力较差，请提早刹车，轻柔转向。",
}

def weather(mood, sun, sun_color, intensity, ambient, top, horizon, fog, fog_color=None, shadows=True, fall=None, amount=0.0, grip=1.0, snow=0.0, wet=0.0):
    f = {"mood": mood, "sunRotation": list(sun), "sunColor": sun_color, "sunIntensity": intensity, "ambientColor": ambient,
         "skyTopColor": top, "skyHorizonColor": horizon, "fogDensity": fog}
    if fog_color: f["fogColor"] = fog_color
    if not shadows: f["shadows"] = False
    if fall: f.update({"precipitation": fall, "precipitationAmount": amount})
    if grip != 1.0: f["roadGrip"] = grip
    if snow: f["snowCover"] = snow
    if wet: f["wetness"] = wet
    return f

WEATHER = {
    1: weather("clear morning", (-24, 118, 0), [1.0, 0.9, 0.76], 1.05, [0.47, 0.52, 0.62], [0.30, 0.52, 0.86], [0.83, 0.85, 0.88], 0.0022),
    2: weather("hazy noon", (-68, 20, 0), [1.0, 0.97, 0.9], 1.08, [0.56, 0.58, 0.62], [0.44, 0.59, 0.80], [0.84, 0.85, 0.84], 0.0040, [0.82, 0.83, 0.82]),
    3: weather("overcast, light rain", (-55, -30, 0), [0.80, 0.82, 0.86], 0.55, [0.60, 0.63, 0.68], [0.46, 0.50, 0.56], [0.66, 0.69, 0.72], 0.0048,
               shadows=False, fall="Rain", amount=0.5, grip=0.88, wet=0.6),
    4: weather("golden evening", (-13, -96, 0), [1.0, 0.72, 0.44], 1.15, [0.46, 0.43, 0.50], [0.27, 0.37, 0.62], [0.96, 0.74, 0.52], 0.0026),
    5: weather("fog in the valley", (-35, 60, 0), [0.95, 0.93, 0.88], 0.62, [0.64, 0.66, 0.69], [0.60, 0.65, 0.71], [0.79, 0.81, 0.83], 0.0095,
               [0.79, 0.81, 0.83], shadows=False),
    6: weather("snow on the pass", (-30, 150, 0), [0.92, 0.94, 1.0], 0.78, [0.66, 0.70, 0.78], [0.55, 0.62, 0.72], [0.85, 0.88, 0.93], 0.0060,
               [0.86, 0.88, 0.92], fall="Snow", amount=0.7, grip=0.85, snow=0.7),
    7: weather("bright afternoon", (-42, -45, 0), [1.0, 0.94, 0.82], 1.1, [0.50, 0.54, 0.62], [0.21, 0.43, 0.80], [0.72, 0.82, 0.93], 0.0020),
    8: weather("stormy dusk, rain", (-11, -80, 0), [0.88, 0.62, 0.46], 0.55, [0.40, 0.42, 0.50], [0.22, 0.25, 0.32], [0.52, 0.50, 0.53], 0.0055,
               shadows=False, fall="Rain", amount=0.8, grip=0.86, wet=0.85),
}

def note(n):
    """The sentence the weather adds to level n's instruction, or ''."""
    fall = WEATHER[n].get("precipitation")
    return RAIN_NOTE if fall == "Rain" else SNOW_NOTE if fall == "Snow" else ""
