"""
Level 1's tutorial: the messages teaching the controls, each showing the keyboard keys, gamepad
buttons and on-screen buttons it names as pictures from tools/art (ui/tutorial), the keys and pad
controls as the player bound them, with its own
dismiss button. The messages sit in a panel at the left edge between the top-left HUD row and the touch pedals, on a
canvas drawn under the level's own canvas, so they cover neither the road ahead nor the
instruction, pause and result panels.
"""

ART = "ui/tutorial/"
TUTORIAL_PATH = "Levels/Level1/Tutorial"

# (title, text, [(row label, [picture, ...]), ...]); a picture is a tutorial art name (wide ones end
# in "+") or "hud:NAME", and "|" stands between alternatives.
MESSAGES = [
    ("Accelerate and brake", "加速与刹车",
     "W or Up drives forward. S or Down brakes, and held at a standstill it reverses.",
     "W 或上方向键前进。S 或下方向键刹车，停稳后按住则倒车。",
     [("Keys", ["key:Throttle:0", "key:Throttle:1", "|", "key:BrakeReverse:0", "key:BrakeReverse:1"]), ("Gamepad", ["pad:Throttle:0", "|", "pad:BrakeReverse:0"]), ("On screen", ["hud:pedal_gas", "|", "hud:pedal_brake"])]),
    ("Steer", "转向",
     "A or Left steers left, D or Right steers right. On a gamepad, push the left stick.",
     "A 或左方向键向左转，D 或右方向键向右转。手柄上推动左摇杆。",
     [("Keys", ["key:SteerLeft:0", "key:SteerLeft:1", "|", "key:SteerRight:0", "key:SteerRight:1"]), ("Gamepad", ["pad:SteerLeft:0", "|", "pad:SteerRight:0"]), ("On screen", ["hud:steer_left", "|", "hud:steer_right"])]),
    ("Handbrake", "手刹",
     "Hold Space for the handbrake in tight turns, or B on a gamepad. On a touch screen, hold Brake.",
     "急弯时按住空格键拉手刹，手柄上按住 B。触屏上请按住刹车。",
     [("Keys", ["key:Handbrake:0+", "key:Handbrake:1"]), ("Gamepad", ["pad:Handbrake:0"]), ("On screen", ["hud:pedal_brake"])]),
    ("Change the camera", "切换视角",
     "C switches between the chase, far, hood and top views.",
     "按 C 在跟随、远景、引擎盖和俯视视角之间切换。",
     [("Keys", ["key:Camera:0", "key:Camera:1"]), ("Gamepad", ["pad:Camera:0"]), ("On screen", ["hud:camera"])]),
    ("Stuck? Respawn", "卡住了？重置",
     "Caught on a rock? R lifts the car 3 m. On its roof? Pause, then Retry.",
     "卡在石头上？按 R 把车抬起 3 米。翻车了？暂停后点“重试”。",
     [("Keys", ["key:Respawn:0", "key:Respawn:1"]), ("Gamepad", ["pad:Respawn:0"]), ("On screen", ["hud:respawn"])]),
    ("Pause", "暂停",
     "P pauses the game. Resume carries on where you left off.",
     "按 P 暂停游戏。点“继续”从暂停处接着玩。",
     [("Keys", ["key:Pause:0", "key:Pause:1"]), ("Gamepad", ["pad:Pause:0"]), ("On screen", ["hud:pause"])]),
    ("Find the finish", "找到终点",
     "Follow the yellow arrows up the track and drive into the green finish zone at the top.",
     "沿着黄色箭头开上山路，开进山顶的绿色终点区。",
     [("Arrow", ["cue_arrow"]), ("Finish", ["cue_finish"])]),
]

# The Chinese of the messages' fixed words, carried by each text's ItemTransalte.
ZH = {"Keys": "键盘", "Gamepad": "手柄", "On screen": "屏幕按钮", "Arrow": "箭头", "Finish": "终点", "/": "/", "OK": "知道了", "or tap OK": "或点按钮"}

PANEL_W, PANEL_H = 440, 304
WHITE = [1, 1, 1, 1]
INK = [0.1, 0.1, 0.1, 1]


def _rt(pos, size, amin=(0, 0), amax=(0, 0), pivot=(0, 0)):
    return {"type": "RectTransform", "fields": {"anchorMin": list(amin), "anchorMax": list(amax), "pivot": list(pivot),
                                                 "anchoredPosition": list(pos), "sizeDelta": list(size)}}


def _text(name, pos, size, text, font, color=WHITE, align="UpperLeft", zh=None):
    zh = ZH[text] if zh is None else zh
    return {"name": name, "components": [_rt(pos, size), {"type": "Text", "fields": {"text": text, "fontSize": font, "color": color, "alignment": align}},
                                         {"type": "ItemTransalte", "fields": {"transstr": zh}}]}


# The pictures of the default bindings; the game shows what the player bound in their place.
DEFAULT_ART = {
    "key:Throttle:0": "key_w", "key:Throttle:1": "key_up", "key:BrakeReverse:0": "key_s", "key:BrakeReverse:1": "key_down",
    "key:SteerLeft:0": "key_a", "key:SteerLeft:1": "key_left", "key:SteerRight:0": "key_d", "key:SteerRight:1": "key_right",
    "key:Handbrake:0": "key_space", "key:Camera:0": "key_c", "key:Respawn:0": "key_r", "key:Pause:0": "key_p",
    "pad:Throttle:0": "pad_rt", "pad:BrakeReverse:0": "pad_lt", "pad:SteerLeft:0": "pad_stick", "pad:SteerRight:0": "pad_stick",
    "pad:Handbrake:0": "pad_b", "pad:Camera:0": "pad_y", "pad:Respawn:0": "pad_x", "pad:Pause:0": "pad_start",
}


def _picture(name, pos, size, sprite):
    # "hud:NAME" is the HUD's own picture of an on-screen button, so the message shows what the player sees;
    # "key:ACTION:SLOT" and "pad:ACTION:SLOT" show the key or pad control bound there.
    extra = []
    if sprite.startswith(("key:", "pad:")):
        kind, action, slot = sprite.split(":")
        extra = [{"type": "BoundKeyPicture", "fields": {"action": action, "slot": int(slot), "pad": kind == "pad"}}]
        art = DEFAULT_ART.get(sprite)
        path = ART + art if art else None
    else:
        path = "ui/hud/" + sprite[4:] + ".png" if sprite.startswith("hud:") else ART + sprite
    fields = {"sprite": path, "raycastTarget": False, "preserveAspect": True}
    if path is None:
        fields = {"raycastTarget": False, "preserveAspect": True, "color": [1, 1, 1, 0]}
    return {"name": name, "components": [_rt(pos, size), {"type": "Image", "fields": fields}] + extra}


# What each message's words say once the player has rebound a control: "{ACTION}" is the action's
# keys, "{pad:ACTION}" its pad controls (BoundKeyText); with the defaults the words above stand.
BOUND_TEXTS = [
    ('{Throttle} drives forward. {BrakeReverse} brakes, and held at a standstill it reverses.',
     '{Throttle} 前进。{BrakeReverse} 刹车，停稳后按住则倒车。'),
    ('{SteerLeft} steers left, {SteerRight} steers right. On a gamepad, {pad:SteerLeft} and {pad:SteerRight}.',
     '{SteerLeft} 向左转，{SteerRight} 向右转。手柄上：{pad:SteerLeft}、{pad:SteerRight}。'),
    ('Hold {Handbrake} for the handbrake in tight turns, or {pad:Handbrake} on a gamepad. On a touch screen, hold Brake.',
     '急弯时按住 {Handbrake} 拉手刹，手柄上按住 {pad:Handbrake}。触屏上请按住刹车。'),
    ('{Camera} switches between the chase, far, hood and top views.',
     '按 {Camera} 在跟随、远景、引擎盖和俯视视角之间切换。'),
    ('Caught on a rock? {Respawn} lifts the car 3 m. On its roof? Pause, then Retry.',
     '卡在石头上？按 {Respawn} 把车抬起 3 米。翻车了？暂停后点“重试”。'),
    ('{Pause} pauses the game. Resume carries on where you left off.',
     '按 {Pause} 暂停游戏。点“继续”从暂停处接着玩。'),
]


def _message(k, title, title_zh, text, text_zh, rows):
    body = _text("Body", (18, 42), (PANEL_W - 36, 56), text, 20, zh=text_zh)
    if k <= len(BOUND_TEXTS):
        en, zh = BOUND_TEXTS[k - 1]
        body["components"].append({"type": "BoundKeyText", "fields": {"english": en, "chinese": zh}})
    kids = [
        _text("Title", (18, 10), (PANEL_W - 36, 30), f"{k}/{len(MESSAGES)}  {title}", 26, color=[1, 0.8, 0.3, 1], zh=f"{k}/{len(MESSAGES)}  {title_zh}"),
        body,
    ]
    y = 102
    for r, (label, pics) in enumerate(rows):
        tall = 48 if rows[0][1][0].startswith("cue") else 40
        kids.append(_text(f"Label{r + 1}", (18, y), (92, tall), label, 20, color=[0.8, 0.85, 0.9, 1], align="MiddleLeft"))
        x = 114
        for i, p in enumerate(pics):
            if p == "|":
                kids.append(_text(f"Or{r + 1}_{i}", (x, y), (22, tall), "/", 22, color=[0.8, 0.85, 0.9, 1], align="MiddleCenter"))
                x += 24
                continue
            wide = p.endswith("+")
            w = tall * (2.5 if wide else 1)
            kids.append(_picture(f"Pic{r + 1}_{i + 1}", (x, y), (w, tall), p.rstrip("+")))
            x += w + 6
        y += tall + 6
    # The dismiss control: a button reached by focus (Enter / gamepad A) or by a click or tap.
    kids.append({"name": "DismissButton", "components": [
        _rt((-16, -12), (140, 44), amin=(1, 1), amax=(1, 1), pivot=(1, 1)),
        {"type": "Image", "fields": {"color": [0.95, 0.62, 0.1, 1]}},
        # The arrows drive while a message shows: they must not carry the focus off to the HUD's buttons.
        {"type": "Button", "fields": {"navigation": "None", "onClick": [{"target": {"ref": TUTORIAL_PATH}, "component": "GameTutorial", "method": "ShowInstruction",
                                                    "argument": "Int", "intArgument": k}]}}],
        "children": [{"name": "Text", "components": [
            _rt((0, 0), (0, 0), amax=(1, 1)), {"type": "Text", "fields": {"text": "OK", "fontSize": 26, "color": INK, "alignment": "MiddleCenter"}},
            {"type": "ItemTransalte", "fields": {"transstr": ZH["OK"]}}]}]})
    kids.append(_picture("EnterKey", (18, PANEL_H - 12 - 40), (80, 36), "key_enter"))
    kids.append(_picture("PadA", (104, PANEL_H - 12 - 40), (36, 36), "pad_a"))
    kids.append(_text("Hint", (146, PANEL_H - 12 - 40), (130, 36), "or tap OK", 20, color=[0.8, 0.85, 0.9, 1], align="MiddleLeft"))
    return {"name": f"Message{k}", "active": False,
            "components": [_rt((0, 0), (0, 0), amax=(1, 1)),
                           {"type": "FocusOnEnable", "fields": {"target": {"ref": f"{TUTORIAL_PATH}/MsgPanel/Message{k}/DismissButton"}, "onlyWhenFree": True}}],
            "children": kids}


def tutorial():
    """The tutorial object for level 1's course: its own canvas under the level canvas, the panel and the messages."""
    messages = [_message(k + 1, *m) for k, m in enumerate(MESSAGES)]
    panel = {"name": "MsgPanel", "active": False,
             "components": [_rt((20, 142), (PANEL_W, PANEL_H)), {"type": "Image", "fields": {"color": [0.05, 0.07, 0.1, 0.78]}}],
             "children": messages}
    return {"name": "Tutorial",
            "components": [{"type": "Canvas", "fields": {"sortingOrder": -1}}, _rt((0, 0), (0, 0), amax=(1, 1)),
                           {"type": "GameTutorial", "fields": {
                               "Instruction": [{"ref": f"{TUTORIAL_PATH}/MsgPanel/Message{k + 1}"} for k in range(len(MESSAGES))],
                               "MsgPanel": {"ref": f"{TUTORIAL_PATH}/MsgPanel"}}}],
            "children": [panel]}
