"""
Level 1's tutorial: the messages teaching the controls, each showing the keyboard keys, gamepad
buttons and on-screen buttons it names as pictures from tools/art (ui/tutorial), with its own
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
     [("Keys", ["key_w", "key_up", "|", "key_s", "key_down"]), ("Gamepad", ["pad_rt", "|", "pad_lt"]), ("On screen", ["hud:pedal_gas", "|", "hud:pedal_brake"])]),
    ("Steer", "转向",
     "A or Left steers left, D or Right steers right. On a gamepad, push the left stick.",
     "A 或左方向键向左转，D 或右方向键向右转。手柄上推动左摇杆。",
     [("Keys", ["key_a", "key_left", "|", "key_d", "key_right"]), ("Gamepad", ["pad_stick"]), ("On screen", ["hud:steer_left", "|", "hud:steer_right"])]),
    ("Handbrake", "手刹",
     "Hold Space for the handbrake in tight turns, or B on a gamepad. On a touch screen, hold Brake.",
     "急弯时按住空格键拉手刹，手柄上按住 B。触屏上请按住刹车。",
     [("Keys", ["key_space+"]), ("Gamepad", ["pad_b"]), ("On screen", ["hud:pedal_brake"])]),
    ("Change the camera", "切换视角",
     "C switches between the chase, far, hood and top views.",
     "按 C 在跟随、远景、引擎盖和俯视视角之间切换。",
     [("Keys", ["key_c"]), ("Gamepad", ["pad_y"]), ("On screen", ["hud:camera"])]),
    ("Stuck? Respawn", "卡住了？重置",
     "Caught on a rock? R lifts the car 3 m. On its roof? Pause, then Retry.",
     "卡在石头上？按 R 把车抬起 3 米。翻车了？暂停后点“重试”。",
     [("Keys", ["key_r"]), ("Gamepad", ["pad_x"]), ("On screen", ["hud:respawn"])]),
    ("Pause", "暂停",
     "P pauses the game. Resume carries on where you left off.",
     "按 P 暂停游戏。点“继续”从暂停处接着玩。",
     [("Keys", ["key_p"]), ("Gamepad", ["pad_start"]), ("On screen", ["hud:pause"])]),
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


def _picture(name, pos, size, sprite):
    # "hud:NAME" is the HUD's own picture of an on-screen button, so the message shows what the player sees.
    path = "ui/hud/" + sprite[4:] + ".png" if sprite.startswith("hud:") else ART + sprite
    return {"name": name, "components": [_rt(pos, size), {"type": "Image", "fields": {"sprite": path, "raycastTarget": False, "preserveAspect": True}}]}


def _message(k, title, title_zh, text, text_zh, rows):
    kids = [
        _text("Title", (18, 10), (PANEL_W - 36, 30), f"{k}/{len(MESSAGES)}  {title}", 26, color=[1, 0.8, 0.3, 1], zh=f"{k}/{len(MESSAGES)}  {title_zh}"),
        _text("Body", (18, 42), (PANEL_W - 36, 56), text, 20, zh=text_zh),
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
