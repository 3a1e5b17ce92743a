"""
Writes the mountain world and the eight level courses into content/scenes/Gameplay.json: the root
objects "World", "Levels", "SpawnPoints" and "flatbedIdlePos", and the course data of the level
records (course object, spawn point, objective, countdown, instruction). Everything else in the
scene file is left as it is. Positions along the roads are worked out here from the same curve the
game carves (uniform Catmull-Rom through the road's points); heights are not: objects carry
OnGround and the game puts them on its ground at load.

    python3 tools/courses/make_courses.py
"""
import json, math, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from jsonfmt import fmt
from splice import replace_root_object, replace_level_records
from tutorial import tutorial
from weather import WEATHER, note as weather_note

SCENE = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "scenes", "Gameplay.json")

# ---------------------------------------------------------------- helpers
def comp(t, **fields):
    c = {"type": t}
    if fields: c["fields"] = fields
    return c

# What a vehicle carries or tows sits on this layer, which the follow camera sees through (its
# obstacle mask in the scene leaves it out), so a load close behind the cab never blocks the view.
CARGO_LAYER = 8

def obj(name, pos=None, tag=None, comps=None, children=None, rot=None, active=None, template=None, layer=None):
    o = {}
    if template: o["template"] = template
    o["name"] = name
    if tag: o["tag"] = tag
    if active is not None: o["active"] = active
    if layer is not None: o["layer"] = layer
    if pos is not None: o["position"] = [round(v, 2) for v in pos]
    if rot is not None: o["rotation"] = rot
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o

def ground(h): return comp("OnGround", height=h)

def trigger(size, center=None):
    f = {"IsTrigger": True, "size": size}
    if center: f["center"] = center
    return comp("BoxCollider", **f)

def yaw_to(dx, dz):
    # rotation about Y (degrees) that turns forward (-Z) towards (dx, dz)
    return round(math.degrees(math.atan2(-dx, -dz)), 1)

# ---------------------------------------------------------------- world
# The places the direction boards name, and their Chinese.
PLACES = {"Garage": "修理厂", "Farm": "农场", "Summit": "山顶", "Village": "村庄", "Quarry": "采石场"}

def road(name, pts, width, grade=0.08, smoothing=50, verge=3, reach=60, color=None, line=None, dropoff=None, places=("", "")):
    f = {"points": [[x, 0, z] for x, z in pts], "width": width}
    if color: f["color"] = color
    if line: f["lineColor"] = line
    bed = {"maxGrade": grade, "smoothing": smoothing, "verge": verge, "bankReach": reach}
    if dropoff: bed.update({"dropOffFrom": dropoff[0], "dropOffTo": dropoff[1]})
    start, end = places
    where = comp("RoadPlaces", towardStart=start, towardEnd=end,
                 towardStartChinese=PLACES.get(start, ""), towardEndChinese=PLACES.get(end, ""))
    return obj(name, comps=[comp("Road", **f), comp("RoadBed", **bed), where])

GRAVEL = [0.46, 0.41, 0.33]
DIRT = [0.43, 0.34, 0.25]
ROADS = {
  "MainRoad": [(0,192),(0,150),(8,100),(22,50),(34,0),(30,-50),(24,-110),(42,-165),(95,-188),(150,-180)],
  "FarmRoad": [(30,-50),(65,-52),(110,-58),(145,-55)],
  "EastRoad": [(2,184),(60,178),(115,160),(145,115),(150,60),(148,10),(145,-50)],
  # Level 1's climb: off the pass road, round the summit's south-east flank in two hairpins, up onto the top.
  "SummitTrack": [(-78,99.4),(-65.2,80.6),(-49.9,75.5),(-35.5,68.8),(-22.2,60.6),(-10.1,51.1),(-4,43.3),(-3.6,33.4),(-9.2,25.2),(-18.5,21.8),
                  (-28,24.6),(-41.6,30.9),(-55.9,35.2),(-70.5,37.2),(-85,37),(-97.7,31.7),(-103,19),(-97.7,6.3),(-85,1),(-70.5,-2),
                  (-57.5,-8.3),(-47,-17),(-40.5,-27.5),(-41,-38.5),(-49,-45.5),(-60,-51),(-71,-55.5),(-81.1,-59.3)],
  "PassRoad": [(4,120),(-40,110),(-90,96),(-130,80),(-165,40),(-172,0),(-160,-40),(-135,-95),(-95,-125),(-50,-120),(-10,-112),(24,-110)],
  "QuarryRoad": [(1,186),(-40,175),(-80,165),(-118,158),(-146,150)],
}
roads = [
  road("MainRoad", ROADS["MainRoad"], 10, places=("", "Garage")),
  road("FarmRoad", ROADS["FarmRoad"], 8, places=("", "Farm")),
  road("EastRoad", ROADS["EastRoad"], 8, color=GRAVEL, line=GRAVEL, places=("", "Farm")),
  road("SummitTrack", ROADS["SummitTrack"], 7, grade=0.17, smoothing=30, verge=2, color=DIRT, line=DIRT, places=("", "Summit")),
  road("PassRoad", ROADS["PassRoad"], 8, grade=0.09, smoothing=120, dropoff=(5, 7), places=("Village", "Village")),
  road("QuarryRoad", ROADS["QuarryRoad"], 7, color=GRAVEL, line=GRAVEL, places=("", "Quarry")),
]

def feat(kind, c, r, h, flat=0, facing=0, arc=0, run=5):
    d = {"kind": kind, "center": list(c), "radius": r, "height": h}
    if flat: d["flatRadius"] = flat
    if arc: d.update({"cliffFacing": facing, "cliffArc": arc, "cliffRun": run})
    return d

SUMMIT = (-85, -60)
features = [
  feat("Plateau", SUMMIT, 150, 22, flat=26, facing=20, arc=110, run=6),
  feat("Mound", (-205, 20), 90, 30),
  feat("Hollow", (-160, -40), 40, 16),
  feat("Mound", (110, 95), 85, 22),
  feat("Mound", (-45, 150), 24, 12),
  feat("Mound", (-75, 205), 50, 24),
  feat("Hollow", (-150, 150), 35, 8),
]

def water(name, pos, size):
    return obj(name, pos=pos, comps=[comp("Water", size=size)],
               children=[obj(name + "Zone", pos=[0, -2.3, 0], tag="Water", comps=[trigger([size[0], 4, size[1]])])])

def polar(c, deg, d):
    a = math.radians(deg)
    return (c[0] + d * math.sin(a), c[1] - d * math.cos(a))

cliffs = []
# The air beyond the summit's cliff, from its foot up past the top, so a vehicle going over is caught
# in its fall however fast it left the edge; the pass road below runs further out.
for i, deg in enumerate([-22, 8, 38, 66]):
    x, z = polar(SUMMIT, deg, 44)
    cliffs.append(obj(f"SummitCliff{i+1}", pos=[x, 0, z], tag="Cliff", rot=[0, -deg, 0], comps=[trigger([24, 30, 24]), ground(15.5)]))
# The ravine under the causeway: a zone on each side, below the road.
for i, (x, z) in enumerate([(-181, -30), (-140, -52), (-178, -58), (-147, -18)]):
    cliffs.append(obj(f"RavineDrop{i+1}", pos=[x, 0, z], tag="Cliff", comps=[trigger([16, 6, 16]), ground(3)]))

# The places the dressing furnishes where the courses pass (see the Landmark component).
def place(name, kind, x, z, sound=None, **fields):
    comps = [comp("Landmark", kind=kind, **fields)]
    # Heard round the place: a looped sound that falls off with distance.
    if sound: comps.append(comp("AudioSource", clip="sounds/" + sound[0], loop=True, spatialBlend=1, volume=sound[1]))
    return obj(name, pos=[x, 0, z], comps=comps)
places = [
    place("Farm", "farm", 122, -32, sound=("birds", 0.6)),
    place("Fields", "fields", 75, -30, radius=16, sound=("birds", 0.5)),
    place("Paddock", "fields", 45, 148, radius=18, sound=("birds", 0.5)),
    place("Quarry", "quarry", -160, 160),
    place("Village", "village", -165, 40, radius=40, sound=("birds", 0.4)),
    place("Garage", "garage", 128, -162),
    place("SummitEdge", "cliff", SUMMIT[0], SUMMIT[1], radius=28, fromBearing=-30, toBearing=70),
    place("Ravine", "ravine", -160, -38, radius=24),
]

world = obj("World", comps=[comp("WorldDressing"), comp("MountainWorld", seed=7, tileSamples=129, spacing=2, hillHeight=8, hillSize=130,
        rimHeight=70, rimStart=185, rimWidth=65, features=features)],
    children=[obj(n, comps=[comp("Terrain"), comp("TerrainCollider")]) for n in ["Terrain_x0_y0", "Terrain_x1_y0", "Terrain_x0_y1", "Terrain_x1_y1"]] + [
        obj("Sun", rot=[-50, 35, 0], comps=[comp("Light")]),
        obj("Roads", children=roads),
        water("Lake", [100, -1, -110], [110, 70]),
        water("River", [168, -1, 8], [16, 206]),
        obj("RiverSounds", children=[obj(f"Stream{i + 1}", pos=[168, 0, z], comps=[comp("AudioSource", clip="sounds/stream", loop=True, spatialBlend=1, volume=0.7)])
                                     for i, z in enumerate([-60, 8, 76])]),
        obj("Cliffs", children=cliffs),
        obj("Places", children=places),
    ])


# ---------------------------------------------------------------- road geometry (as the world carves it)
def curve(p, step=2.0):
    out=[p[0]]
    for i in range(len(p)-1):
        p0=p[max(i-1,0)]; p1=p[i]; p2=p[i+1]; p3=p[min(i+2,len(p)-1)]
        n=max(1, math.ceil(math.dist(p1,p2)/step))
        for s_ in range(1,n+1):
            t=s_/n; t2=t*t; t3=t2*t
            out.append(tuple(0.5*(2*p1[k]+(-p0[k]+p2[k])*t+(2*p0[k]-5*p1[k]+4*p2[k]-p3[k])*t2+(-p0[k]+3*p1[k]-3*p2[k]+p3[k])*t3) for k in range(2)))
    return out
DENSE={}
def dense(name):
    if name not in DENSE:
        pts=curve(ROADS[name]); al=[0.0]
        for i in range(1,len(pts)): al.append(al[-1]+math.dist(pts[i-1],pts[i]))
        DENSE[name]=(pts,al)
    return DENSE[name]
def along_of(name, p):
    pts,al=dense(name); best=(1e9,0)
    for i,q in enumerate(pts):
        d=math.dist(q,p)
        if d<best[0]: best=(d,al[i])
    return best[1]
def at(name, s, side=0.0):
    """point s metres along the road (negative: from the end), `side` metres to the right of the direction of the road; and the direction"""
    pts,al=dense(name)
    if s<0: s=al[-1]+s
    i=min(range(len(pts)), key=lambda k: abs(al[k]-s))
    a=pts[max(i-1,0)]; b=pts[min(i+1,len(pts)-1)]
    d=(b[0]-a[0], b[1]-a[1]); L=math.hypot(*d); d=(d[0]/L,d[1]/L)
    right=(-d[1], d[0])
    return (round(pts[i][0]+right[0]*side,2), round(pts[i][1]+right[1]*side,2)), d
def across(name, s, width, n=None):
    """barriers across the road at s metres along: list of (x, z, yaw)"""
    (c, d) = at(name, s)
    right=(-d[1], d[0])
    yaw=math.degrees(math.atan2(-right[1], right[0]))
    n = n or max(2, math.ceil(width/3.0))
    out=[]
    for k in range(n):
        off=(k-(n-1)/2)*3.05
        out.append((round(c[0]+right[0]*off,2), round(c[1]+right[1]*off,2), round(yaw,1)))
    return out

# ---------------------------------------------------------------- course pieces
def finish(x, z, size=(12, 5, 10), yaw=0):
    return obj("Finish", pos=[x, 0, z], tag="Indicator", rot=[0, yaw, 0],
               comps=[comp("IndicatorLevelComplete"), trigger(list(size)), ground(2.5)],
               children=[obj("Flag", pos=[size[0] / 2 + 0.5, -2.5, 0], comps=[comp("MeshRenderer", shape="Mesh", mesh="flag", size=[1.6, 4, 0.1], color=[0.2, 0.8, 0.3])]),
                         obj("Glow", comps=[comp("MeshRenderer", shape="Box", size=list(size), color=[0.2, 0.9, 0.3, 0.25], castShadows=False)]),
                         # Seen from afar: a chequered arch over the road and a tall green beacon.
                         obj("Arch", pos=[0, -2.5, 0], comps=[comp("MeshRenderer", shape="Mesh", mesh="arch", size=[size[0] + 1, 6, 0.6])]),
                         obj("Beacon", pos=[0, 27.5, 0], comps=[comp("MeshRenderer", shape="Cylinder", size=[2.2, 60, 2.2], color=[0.3, 1, 0.45, 0.3], castShadows=False)])])

def route(via, speed, offset=0, name="Route", roads=None):
    f = {"via": [list(p) for p in via], "speed": speed}
    if offset: f["offset"] = offset
    if roads: f["roads"] = roads
    return obj(name, comps=[comp("CourseRoute", **f)])

def arrows(points):
    return obj("Arrows", children=[obj(f"Arrow{i+1}", pos=[x, 0, z], comps=[comp("ArrowDirection"), ground(3.2),
        comp("MeshRenderer", shape="Mesh", mesh="arrow", size=[1.6, 0.25, 2.4], color=[1, 0.75, 0.1], castShadows=False)]) for i, (x, z) in enumerate(points)])

def gate(name, s):
    """a checkpoint across road `name` at s metres along it: (x, z, yaw), its width across the road"""
    (c, d) = at(name, s)
    right = (-d[1], d[0])
    return (c[0], c[1], round(math.degrees(math.atan2(-right[1], right[0])), 1))

def checkpoints(points):
    # Each stands across its road, so the whole width of the road passes through it.
    return obj("Checkpoints", children=[obj(f"Checkpoint{i+1}", pos=[x, 0, z], rot=[0, yaw, 0], tag="checkpoint",
        comps=[trigger([9, 4, 3]), ground(2), comp("MeshRenderer", shape="Box", size=[9, 4, 0.3], color=[1, 0.9, 0.1, 0.35], castShadows=False)],
        children=[obj("Beacon", pos=[0, 20, 0], comps=[comp("MeshRenderer", shape="Cylinder", size=[1.4, 40, 1.4], color=[1, 0.85, 0.1, 0.3], castShadows=False)])])
        for i, (x, z, yaw) in enumerate(points)])

def gated_finish(fin, level_n):
    # The finish opens only once the course's checkpoints are collected: no way round the course's task.
    fin["components"].append(comp("FinishGate", checkpoints={"ref": f"Levels/Level{level_n}/Checkpoints"}))
    return fin

def barriers(items):
    out = []
    for i, (x, z, yaw) in enumerate(items):
        out.append(obj(f"Barrier{i+1}", pos=[x, 0, z], rot=[0, yaw, 0], comps=[comp("BoxCollider", size=[3, 1.2, 0.7], center=[0, 0.6, 0]), comp("BlockedPath"), ground(0),
            comp("MeshRenderer", shape="Mesh", mesh="barrier", size=[3, 0.8, 0.6])]))
    return obj("Barriers", children=out)

def rockzone(name, x, z, yaw, markers, size=(12, 5, 6)):
    # markers: list of (name, x, z, height above ground)
    fields = {"rock": {"template": "rock"}}
    kids = []
    for (mn, mx, mz, mh) in markers:
        kids.append(obj(mn, pos=[mx - x, 0, mz - z], comps=[ground(mh)]))
    # Kept square to the world, so the markers' offsets are plain world offsets.
    return obj(name, pos=[x, 0, z], comps=[trigger([max(size[0], size[2])] * 1 + [size[1]] + [max(size[0], size[2])]), ground(2.5), comp("Rocks1", **fields)], children=kids), [m[0] for m in markers]

# ---------------------------------------------------------------- levels
RIVAL_SPEED = 10.5
# Each timed level's countdown, seconds: about 1.4 times the keyboard driver's time (--autodrive keys), so a
# person at the keys has a fifth to a third of it to spare; measured again whenever a course changes.
LEVEL_TIME = {2: 56, 3: 64, 5: 70, 6: 110, 7: 67, 8: 136}
levels = []
spawns = []
records = []

def level(n, children, spawn, spawn_yaw, record):
    # The level's own light and weather, and what a wet or snowy road means for the driver.
    children = children + [obj("Weather", comps=[comp("LevelWeather", rainClip="sounds/rain", **WEATHER[n])])]
    if weather_note(n): record["Instruction"] += " " + weather_note(n)
    levels.append(obj(f"Level{n}", active=False, children=children))
    spawns.append(obj(f"SpawnPoint{n}", pos=[spawn[0], 0, spawn[1]], rot=[0, spawn_yaw, 0], comps=[ground(0.3)]))
    records.append(record)

def rec(n, objective, timed, time, text):
    return {"LevelObject": {"ref": f"Levels/Level{n}"}, "SpawnPoint": {"ref": f"SpawnPoints/SpawnPoint{n}"},
            "Objective": objective, "isTimeBased": timed, "LevelTime": time, "Instruction": text}

# Level 1: the first course. The off-road car leaves the quarry along its road, turns left onto the
# main road and left again onto the pass road, then right up the dirt track that climbs the summit's
# flank in two hairpins to the finish on the top. Each wrong turn is barred.
spawn1, dir1 = at("QuarryRoad", -6)
dir1 = (-dir1[0], -dir1[1])     # east, towards the main road
j_pass = along_of("PassRoad", ROADS["SummitTrack"][0])
fin1 = at("SummitTrack", -8)
level(1, [
    finish(*fin1[0], size=(10, 5, 10), yaw=yaw_to(*fin1[1])),
    route([spawn1, (1, 186), (4, 120), ROADS["SummitTrack"][0], fin1[0]], speed=11, roads=["QuarryRoad", "MainRoad", "PassRoad", "SummitTrack"]),
    checkpoints([gate("PassRoad", 30), gate("SummitTrack", 150)]),
    arrows([at("QuarryRoad", 20, -6)[0], at("MainRoad", along_of("MainRoad", (4, 120)) - 14, -8)[0], at("PassRoad", j_pass - 14, -7)[0],
            at("SummitTrack", 70, -6.5)[0], at("SummitTrack", 130, 6.5)[0], at("SummitTrack", 215, -6.5)[0]]),
    barriers(across("EastRoad", 16, 8) + across("MainRoad", along_of("MainRoad", (4, 120)) + 16, 10) + across("PassRoad", j_pass + 16, 8)
             # A rail across the top beyond the finish: past it the summit ends in a cliff.
             + [(round(c[0] + d[0] * 10 + d[1] * 3.05 * (k - 3.5), 2), round(c[1] + d[1] * 10 - d[0] * 3.05 * (k - 3.5), 2), round(math.degrees(math.atan2(d[0], d[1])), 1))
                for (c, d) in [at("SummitTrack", -1)] for k in range(8)]),
    tutorial(),
  ], spawn1, yaw_to(*dir1), rec(1, 2, False, 0,  # objectives: the finish and the tutorial
    "Drive the off-road car from the quarry to the top of the mountain: left onto the main road, left onto the pass road, then right up the dirt track to the summit. "
    "Take the two hairpins slowly and collect the yellow checkpoints; the green finish zone at the top wins. Past it the summit ends in a cliff: going over the edge loses the level. "
    "There is no countdown here: take your time."))

# Level 2: race the rival tow truck to the garage by the lake.
rival = obj("RivalTruck", template="towTruck", tag="AICar", pos=[2.5, 0, 175],
    comps=[{"type": "CarController", "enabled": False}, comp("AICarController"), comp("WaypointDriver", path={"ref": "Levels/Level2/RivalRoute"}, targetSpeed=RIVAL_SPEED), ground(0.3)])
fj = along_of("MainRoad", (30, -50))
level(2, [
    finish(*at("MainRoad", -6)[0], size=(14, 5, 12), yaw=70),
    route([(-2.5, 175), (150, -180)], speed=13, offset=-2.5, roads=["MainRoad"]),
    route([(2.5, 175), (150, -180)], speed=RIVAL_SPEED, offset=2.5, name="RivalRoute", roads=["MainRoad"]),
    rival,
    arrows([at("MainRoad", 60, -8)[0], at("MainRoad", 200, -8)[0], at("MainRoad", 380, -8)[0]]),
    barriers(across("FarmRoad", 16, 8) + across("PassRoad", 16, 8)),
  ], (-2.5, 175), 0, rec(2, 1, True, LEVEL_TIME[2],
    "A car has broken down by the lake and two tow trucks want the job. Race the rival tow truck along the main road "
    "to the garage at the north end of the lake: entering the green finish zone first wins. You lose if the rival gets there first "
    "or the countdown runs out."))

# Level 3: tow the broken-down car from the farm to the garage.
level(3, [
    finish(*at("MainRoad", -6)[0], size=(14, 5, 12), yaw=70),
    route([(140, -55), (30, -50), (150, -180)], speed=8.5, roads=["FarmRoad", "MainRoad"]),
    arrows([at("FarmRoad", 30, 7)[0], at("MainRoad", fj - 40, 8)[0], at("MainRoad", 400, 8)[0]]),
    barriers(across("EastRoad", -14, 8) + across("MainRoad", fj - 14, 10)),
  ], (140, -55), yaw_to(-1, 0), rec(3, 1, True, LEVEL_TIME[3],
    "Tow the broken-down car from the farm to the garage at the north end of the lake. The east road is closed: "
    "follow the lake shore and turn right onto the main road. Above 40 km/h a panic stop or a crash breaks the tow hitch: "
    "brake gently and early. Entering the green finish zone at the garage wins; the level is lost if the hitch breaks, "
    "you drive into the lake or the countdown runs out."))

# Level 4: hay crates on the flatbed, from the depot to the farm along the river.
spawn4, dir4 = at("EastRoad", 14)
yaw4 = yaw_to(*dir4)
def on_bed(local):   # a point on the bed of a vehicle at spawn4 facing yaw4
    a = math.radians(yaw4)
    x, y, z = local
    return [spawn4[0] + x * math.cos(a) + z * math.sin(a), y, spawn4[1] - x * math.sin(a) + z * math.cos(a)]
crates = []
for i, lz in enumerate([0.1, 2.1]):
    p = on_bed((0, 0, lz))
    crates.append(obj(f"Crate{i+1}", pos=[p[0], 0, p[2]], rot=[0, yaw4, 0], layer=CARGO_LAYER,
        comps=[ground(0.3 + 1.5 + 0.45 + 0.05), comp("Rigidbody", mass=180), comp("BoxCollider", size=[1.8, 0.9, 1.6], friction=0.4), comp("LoadedCarFall", fallSound="sounds/load_fall", creakSound="sounds/creak"),
               comp("MeshRenderer", shape="Mesh", mesh="haybale", size=[1.8, 0.9, 1.6], offset=[0, -0.45, 0], color=[1, 1, 1])]))
level(4, [
    finish(*at("EastRoad", -8)[0], size=(12, 5, 12)),
    route([spawn4, at("EastRoad", -8)[0]], speed=8, roads=["EastRoad"]),
    obj("Cargo", children=crates),
    checkpoints([gate("EastRoad", 200)]),
    arrows([at("EastRoad", 70, 7)[0], at("EastRoad", 160, -7)[0], at("EastRoad", 280, -7)[0]]),
  ], spawn4, yaw4, rec(4, 1, False, 0,
    "Deliver the two crates of hay on your flatbed to the farm: follow the gravel road east, over the hill and along the river. "
    "The stake rail at the tail holds the loose crates when you pull away; braking hard, sharp turns at speed, rough ground or a roll "
    "slide them off the open sides, and one on the ground loses the level. Entering the green finish zone at the farm wins. There is no countdown."))

# Level 5: the car drives out of the quarry through the rockfall, past the parked flatbed.
spawn5, dir5 = at("QuarryRoad", -10)
dir5 = (-dir5[0], -dir5[1])     # towards the depot
def rz(name, s, markers):
    (c, d) = at("QuarryRoad", s)
    ms = [(mn, *at("QuarryRoad", ms_, side)[0], h) for (mn, ms_, side, h) in markers]
    return rockzone(name, c[0], c[1], yaw_to(-d[0], -d[1]), ms)
q_len = dense("QuarryRoad")[1][-1]
zone2, m2 = rz("RockActivator2", q_len - 70, [("pos3", q_len - 76, 0, 14), ("pos4", q_len - 80, -4, 13), ("pos5", q_len - 110, 5, 15)])
for mn in m2:
    zone2["components"][2]["fields"][mn] = {"ref": f"Levels/Level5/Rocks/RockActivator2/{mn}"}
# The mechanic waits on the lake side of the main road, a little before the farm road turns off; he
# sits among the checkpoints, so the finish opens only once he is aboard.
mech_s = fj - 60
mech_p, mech_d = at("MainRoad", mech_s, 6.5)
mech_c = at("MainRoad", mech_s)[0]
mechanic = obj("Mechanic", pos=[mech_p[0], 0, mech_p[1]], tag="checkpoint", rot=[0, yaw_to(mech_c[0] - mech_p[0], mech_c[1] - mech_p[1]), 0],
    comps=[ground(0), comp("MechanicPickup", hudLine={"ref": "Levels/Level5/MechanicHud/MechanicPanel/MechanicLine"}),
           comp("MeshRenderer", shape="Mesh", mesh="mechanic", size=[0.95, 1.98, 0.34])],
    children=[obj("Beacon", pos=[0, 20, 0], comps=[comp("MeshRenderer", shape="Cylinder", size=[1.4, 40, 1.4], color=[0.3, 0.6, 1, 0.3], castShadows=False)])])
checkpoints5 = checkpoints([gate("MainRoad", 14), gate("MainRoad", fj - 12), gate("FarmRoad", 12)])
checkpoints5["children"].insert(1, mechanic)

def rect(pos, size, amin=(0.5, 0), amax=(0.5, 0)):
    return comp("RectTransform", anchorMin=list(amin), anchorMax=list(amax), anchoredPosition=list(pos), sizeDelta=list(size))

# Below the countdown: what the mechanic waits for, then that he is aboard.
mechanic_hud = obj("MechanicHud", comps=[comp("Canvas", sortingOrder=-1), rect((0, 0), (0, 0), (0, 0), (1, 1))], children=[
    obj("MechanicPanel", comps=[rect((60, 114), (400, 40)), comp("Image", sprite="ui/hud/panel_speed.png", color=[1, 1, 1, 1], raycastTarget=False)], children=[
        obj("MechanicLine", comps=[rect((0, 0), (-16, 0), (0, 0), (1, 1)), comp("Text", text="", fontSize=20, color=[1, 1, 1, 1])])])])

level(5, [
    gated_finish(finish(*at("FarmRoad", -8)[0], size=(12, 5, 12)), 5),
    # Out of the quarry, down the main road and along the lake: not across the valley.
    checkpoints5,
    mechanic_hud,
    route([spawn5, (1, 186), (30, -50), at("FarmRoad", -8)[0]], speed=12, roads=["QuarryRoad", "MainRoad", "FarmRoad"]),
    obj("Rocks", children=[zone2]),
    arrows([at("QuarryRoad", 60, 6)[0], at("MainRoad", 30, 8)[0], at("FarmRoad", 20, -7)[0]]),
    barriers(across("EastRoad", 16, 8) + across("PassRoad", 16, 8)),
  ], spawn5, yaw_to(*dir5), rec(5, 1, True, LEVEL_TIME[5],
    "The flatbed has broken down in the quarry: fetch the mechanic in the small car, keeping clear of the rocks falling onto the quarry road. "
    "He waits by the main road at the lake, under the blue beacon: stop beside him and he gets in. Then on to the farm: "
    "the finish opens once he is aboard and the three yellow checkpoints are collected. You lose when the countdown runs out."))

# Level 6: the crate on the flatbed over the mountain pass, under the cliff and across the ravine.
p_len = dense("PassRoad")[1][-1]
def rzp(name, s, markers, level_n):
    (c, d) = at("PassRoad", s)
    ms = [(mn, *at("PassRoad", ms_, side)[0], h) for (mn, ms_, side, h) in markers]
    z, names = rockzone(name, c[0], c[1], yaw_to(-d[0], -d[1]), ms)
    for mn in names: z["components"][2]["fields"][mn] = {"ref": f"Levels/Level{level_n}/Rocks/{name}/{mn}"}
    return z
cliff_s = along_of("PassRoad", (-70, -122))
zone3 = rzp("RockActivator3", cliff_s + 10, [("pos6", cliff_s + 4, 3, 13), ("pos7", cliff_s - 6, -3, 14), ("pos8", cliff_s - 40, 5, 15)], 6)
village = at("PassRoad", along_of("PassRoad", (-165, 40)))[0]
level(6, [
    finish(*village, size=(12, 5, 12), yaw=30),
    route([(140, -181), (24, -110), village], speed=7, roads=["MainRoad", "PassRoad"]),
    obj("Rocks", children=[zone3]),
    arrows([at("MainRoad", -150, 8)[0], at("PassRoad", cliff_s - 60, 7)[0], at("PassRoad", along_of("PassRoad", (-172, 0)), 7)[0]]),
    barriers(across("MainRoad", along_of("MainRoad", (24, -110)) - 16, 10)),
  ], (140, -181), yaw_to(-1, -0.1), rec(6, 1, True, LEVEL_TIME[6],
    "Take the crate on your flatbed over the mountain pass to the village in the west, past falling rocks and across a deep ravine. "
    "The stake rail holds it as you pull away; hard braking, sharp turns at speed or rough ground throw it off. "
    "Reach the green finish zone to win; you lose if the crate falls off, you fall into the ravine or time runs out."))

# Level 7: time trial round the valley with the off-road car.
spawn7, dir7 = at("EastRoad", 12)
finish7 = at("MainRoad", 30)[0]
fin7 = finish(*finish7, size=(14, 5, 8))
# A lap: the finish near the start counts only once every checkpoint round the valley is collected.
gated_finish(fin7, 7)
level(7, [
    fin7,
    route([spawn7, (145, -50), (30, -50), finish7], speed=17, roads=["EastRoad", "FarmRoad", "MainRoad"]),
    checkpoints([gate("EastRoad", 100), gate("EastRoad", 230), gate("FarmRoad", 60), gate("MainRoad", 160)]),
    arrows([at("EastRoad", 60, -7)[0], at("FarmRoad", 20, -7)[0], at("MainRoad", 120, 8)[0]]),
    barriers(across("PassRoad", 16, 8) + across("QuarryRoad", 16, 7)),
  ], spawn7, yaw_to(*dir7), rec(7, 1, True, LEVEL_TIME[7],
    "Time trial: drive the off-road car once round the valley, east along the river, west along the lake and back south "
    "down the main road to the finish zone near the start. The finish opens once you have collected all four yellow checkpoints; "
    "entering it then wins. The level is lost if the countdown runs out or you drive into the river."))

# Level 8: tow the car the long way over the pass to the garage.
zone4 = rzp("RockActivator4", cliff_s - 20, [("pos9", cliff_s - 26, 3, 14), ("pos10", cliff_s - 48, -4, 15)], 8)
pass_s = along_of("PassRoad", (-165, 40))
zone1 = rzp("RockActivator1", pass_s - 30, [("pos1", pass_s - 36, 3, 13), ("pos2", pass_s - 60, -3, 14)], 8)
zone4["components"][2]["fields"] = {k: v for k, v in zone4["components"][2]["fields"].items()}
level(8, [
    gated_finish(finish(*at("MainRoad", -6)[0], size=(14, 5, 12), yaw=70), 8),
    # On the pass, so driving round the barrier and down the main road does not finish.
    checkpoints([gate("PassRoad", along_of("PassRoad", (-40, 110))), gate("PassRoad", along_of("PassRoad", (-172, 0))), gate("PassRoad", along_of("PassRoad", (-95, -125)))]),
    route([(0, 168), (4, 120), (24, -110), (150, -180)], speed=8.5, roads=["MainRoad", "PassRoad", "MainRoad"]),
    obj("Rocks", children=[zone1, zone4]),
    arrows([at("PassRoad", 14, 7)[0], at("PassRoad", along_of("PassRoad", (-172, 0)), 7)[0], at("PassRoad", -60, 7)[0], at("MainRoad", -100, 8)[0]]),
    barriers(across("MainRoad", along_of("MainRoad", (4, 120)) + 16, 10) + across("QuarryRoad", 16, 7)),
  ], (0, 168), 0, rec(8, 1, True, LEVEL_TIME[8],
    "The last job: tow the broken-down car the long way round, over the mountain pass, across the ravine and under the rockfall cliff, "
    "to the garage by the lake. The finish opens once the three yellow checkpoints on the pass are collected. "
    "You lose if the tow hitch breaks (a crash or a panic stop above 40 km/h), you fall into the ravine or time runs out."))

idle_p, idle_d = at("QuarryRoad", -22, 6)
idle = obj("flatbedIdlePos", pos=[idle_p[0], 0, idle_p[1]], rot=[0, yaw_to(-idle_d[0], -idle_d[1]), 0], comps=[ground(0.3)])

text = open(SCENE, encoding="utf-8").read()
for name, block in (("World", world), ("Levels", obj("Levels", children=levels)), ("SpawnPoints", obj("SpawnPoints", children=spawns)), ("flatbedIdlePos", idle)):
    text = replace_root_object(text, name, fmt(block, 2), before="Levels" if name == "World" else None)
text = replace_level_records(text, fmt(records, 6))
json.loads(text)
open(SCENE, "w", encoding="utf-8").write(text)
print("wrote", os.path.normpath(SCENE))
