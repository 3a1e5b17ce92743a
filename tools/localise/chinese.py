"""
Gives every text of the scenes and templates its Chinese: each Text component with a text gets an
ItemTransalte right after it holding the Chinese (updated when it is there already), each screen's
root "Canvas" a TranslateObject_enable (the manager then gives its texts the font and swaps its
pictures for the same-named Chinese ones), and the level instruction a LocalisedText with each
level's instruction in Chinese. The files are edited as text, so their own layout stays.
Texts that are only numbers, and texts that already have an ItemTransalte written by another tool
(level 1's tutorial), are left alone. Fails naming any text without a Chinese.

    python3 tools/localise/chinese.py
"""
import glob, json, os, re, sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")

TEXTS = {
    # gameplay: HUD, panels
    "W/S or arrows: drive   A/D: steer   Space: handbrake\nP: pause   C: camera   R: respawn": "W/S 或方向键：驾驶   A/D：转向   空格：手刹\nP：暂停   C：视角   R：重置",
    "Paused": "已暂停",
    "Resume": "继续",
    "Retry": "重试",
    "Main Menu": "主菜单",
    "Your Task": "你的任务",
    "Start": "开始",
    "Level Complete": "关卡完成",
    "Next Level": "下一关",
    "All Levels Complete": "全部关卡完成",
    "Level Failed": "关卡失败",
    "Leave this level?": "离开本关？",
    "No": "否",
    "Yes": "是",
    "Loading...": "加载中……",
    # level selection
    "Select a level": "选择关卡",
    **{f"Level {n}": f"第{n}关" for n in range(1, 9)},
    "Back": "返回",
    "Settings": "设置",
    "Quit": "退出",
    "Loading level...": "正在加载关卡……",
    "Tip: ease off the throttle before the downhill bends.": "提示：下坡转弯前请松开油门。",
    # main menu and dialogs
    "Play": "开始游戏",
    "More Games": "更多游戏",
    "Rate Us": "给我们评分",
    "Exit": "退出",
    "Enjoying the game?": "喜欢这款游戏吗？",
    "If you like driving the mountain roads, please rate us. It only takes a moment.": "如果你喜欢在山路上驾驶，请给我们评分，只需片刻。",
    "Rate now": "立即评分",
    "Later": "以后再说",
    "No thanks": "不用了",
    "Leave the game?": "退出游戏？",
    "More games from us: tap the picture to have a look.": "我们的更多游戏：点击图片看看。",
    "Stay": "留下",
    # start-up screens
    "Tap, click or press Enter to play": "轻触、点击或按回车键开始游戏",
    "Starting...": "正在启动……",
    "Loading the mountains...": "正在加载山区……",
    # the host bridge's test panels
    "Interstitial": "插屏广告",
    "Timed call": "定时回调",
    "Banner": "横幅广告",
    "Video": "视频",
    "Video (actions)": "视频（回调）",
    "Game centre": "游戏中心",
}

# Each level's instruction (as the level records say it, written by tools/courses/make_courses.py) and its Chinese.
INSTRUCTIONS = {
    "Drive the off-road car from the quarry to the top of the mountain: left onto the main road, left onto the pass road, then right up the dirt track to the summit. Take the two hairpins slowly and collect the yellow checkpoints; the green finish zone at the top wins. Past it the summit ends in a cliff: going over the edge loses the level. There is no countdown here: take your time.":
        "驾驶越野车从采石场开到山顶：左转上主路，再左转上山口公路，然后右转上通往山顶的土路。两个回头弯请慢行，并收集黄色检查点；进入山顶的绿色终点区即获胜。终点后方是悬崖：冲出边缘则本关失败。本关没有倒计时，慢慢来。",
    "A car has broken down by the lake and two tow trucks want the job. Race the rival tow truck along the main road to the garage at the north end of the lake: entering the green finish zone first wins. You lose if the rival gets there first or the countdown runs out.":
        "湖边有辆车抛锚了，两辆拖车都想接这单活。沿主路与对手拖车比赛，开到湖北端的修理厂：先进入绿色终点区即获胜。如果对手先到达或倒计时结束，你就输了。",
    "Tow the broken-down car from the farm to the garage at the north end of the lake. The east road is closed: follow the lake shore and turn right onto the main road. Above 40 km/h a panic stop or a crash breaks the tow hitch: brake gently and early. Entering the green finish zone at the garage wins; the level is lost if the hitch breaks, you drive into the lake or the countdown runs out.":
        "把抛锚的汽车从农场拖到湖北端的修理厂。东路已封闭：沿湖岸行驶，然后右转上主路。车速超过40公里/小时时，急刹车或碰撞会拉断拖车挂钩：请提前轻踩刹车。进入修理厂的绿色终点区即获胜；挂钩断裂、开进湖里或倒计时结束则本关失败。",
    "Deliver the two crates of hay on your flatbed to the farm: follow the gravel road east, over the hill and along the river. The stake rail at the tail holds the loose crates when you pull away; braking hard, sharp turns at speed, rough ground or a roll slide them off the open sides, and one on the ground loses the level, as does driving into the river. Entering the green finish zone at the farm wins. There is no countdown.":
        "把平板车上的两箱干草送到农场：沿碎石路向东，翻过山丘，再沿河行驶。起步时车尾的护栏能挡住没有固定的箱子；急刹车、高速急转弯、颠簸路面或翻车会让它们从敞开的两侧滑落，有一箱掉到地上或开进河里本关即失败。进入农场的绿色终点区即获胜。本关没有倒计时。",
    "The flatbed has broken down in the quarry: fetch the mechanic in the small car, keeping clear of the rocks falling onto the quarry road. He waits by the main road at the lake, under the blue beacon: stop beside him and he gets in. Then on to the farm: the finish opens once he is aboard and the three yellow checkpoints are collected. You lose when the countdown runs out.":
        "平板车在采石场抛锚了：开小车去接修理工，注意避开砸到采石场道路上的落石。他在湖边的主路旁、蓝色光柱下等候：在他身旁停车，他就会上车。然后开往农场：他上车并收集3个黄色检查点后终点才会开启。倒计时结束则本关失败。",
    "Take the crate on your flatbed over the mountain pass to the village in the west, past falling rocks and across a deep ravine. The stake rail holds it as you pull away; hard braking, sharp turns at speed or rough ground throw it off. Reach the green finish zone to win; you lose if the crate falls off, you fall into the ravine or time runs out.":
        "把平板车上的箱子运过山口，送到西边的村庄，途中有落石，还要穿过一道深谷。起步时车尾的护栏能挡住箱子；急刹车、高速急转弯或颠簸路面会把它甩下去。进入绿色终点区即获胜；箱子掉落、掉进深谷或时间用完则失败。",
    "Time trial: drive the off-road car once round the valley, east along the river, west along the lake and back south down the main road to the finish zone near the start. The finish opens once you have collected all four yellow checkpoints; entering it then wins. The level is lost if the countdown runs out or you drive into the river.":
        "计时赛：驾驶越野车绕山谷一圈，向东沿河、向西沿湖，再沿主路向南回到起点附近的终点区。收集全部四个黄色检查点后终点才会开启，此时进入即获胜。倒计时结束或开进河里则本关失败。",
    "The last job: tow the broken-down car the long way round, over the mountain pass, across the ravine and under the rockfall cliff, to the garage by the lake. The finish opens once the three yellow checkpoints on the pass are collected. You lose if the tow hitch breaks (a crash or a panic stop above 40 km/h), you fall into the ravine or time runs out.":
        "最后一单：拖着抛锚的汽车绕远路，翻过山口，穿过深谷，经过落石悬崖，送到湖边的修理厂。收集山口上3个黄色检查点后终点才会开启。拖车挂钩断裂（碰撞或车速超过40公里/小时时急刹车）、掉进深谷或倒计时结束则本关失败。",
}

# The mechanic's HUD line on level 5, as MechanicPickup sets it.
PICKUP = {
    "Pick up the mechanic: stop beside him": "接上修理工：在他身旁停车",
    "The mechanic is aboard": "修理工已上车",
}

# Texts code sets while the game runs, with "{0}" for a whole number.
DYNAMIC = {
    "Checkpoint {0} m": "检查点 {0} 米",
    "Mechanic {0} m": "修理工 {0} 米",
    "Finish {0} m": "终点 {0} 米",
    "Checkpoint {0} ft": "检查点 {0} 英尺",
    "Mechanic {0} ft": "修理工 {0} 英尺",
    "Finish {0} ft": "终点 {0} 英尺",
    "Checkpoint {0} mi": "检查点 {0} 英里",
    "Mechanic {0} mi": "修理工 {0} 英里",
    "Finish {0} mi": "终点 {0} 英里",
}

# What the bridge's test panels report (their "Result" lines).
TEST_RESULTS = {
    "video action: success": "视频回调：成功",
    "video action: failure": "视频回调：失败",
    "game centre: success": "游戏中心：成功",
    "timed callback: pending": "定时回调：等待中",
    "timed callback: already pending": "定时回调：已在等待",
    "timed callback: done": "定时回调：完成",
    "video {0}: complete": "视频 {0}：看完",
    "video {0}: failed": "视频 {0}：失败",
    "video {0}: closed": "视频 {0}：关闭",
    "video {0}: showing": "视频 {0}：播放中",
    "exit callback": "退出回调",
}


# Level 1's tutorial carries its own Chinese, written by tools/courses/tutorial.py.
sys.path.insert(0, os.path.join(ROOT, "tools", "courses"))
from tutorial import MESSAGES, ZH as TUTORIAL_ZH   # noqa: E402
from splice import match_bracket as match   # noqa: E402
from weather import NOTES_ZH as WEATHER_ZH   # noqa: E402
TUTORIAL_TEXTS = set(TUTORIAL_ZH) | {m[2] for m in MESSAGES} | {f"{k}/{len(MESSAGES)}  {m[0]}" for k, m in enumerate(MESSAGES, 1)}


def enclosing_brace(s, i):
    """Index of the '{' that opens the object containing position i (outside strings, by counting back)."""
    # Walk forward from the start keeping a stack; cheap enough for scene files.
    stack, instr, esc = [], False, False
    for k in range(i):
        c = s[k]
        if instr:
            if esc: esc = False
            elif c == "\\": esc = True
            elif c == '"': instr = False
        elif c == '"': instr = True
        elif c == "{": stack.append(k)
        elif c == "}": stack.pop()
    return stack[-1]


def jstr(v):
    return json.dumps(v, ensure_ascii=False)


NAME = re.compile(r'"name"\s*:\s*"[^"]*"')
TYPE = re.compile(r'"type"\s*:\s*"(Text|ItemTransalte|Canvas|TranslateObject_enable|LocalisedText)"')


def components(s):
    """(type, start, end) of every component object of interest, in file order."""
    out = []
    for m in TYPE.finditer(s):
        a = enclosing_brace(s, m.start())
        b = match(s, a, "{", "}") + 1
        out.append((m.group(1), a, b))
    return out


def numeric(t):
    return re.fullmatch(r"[+-]?\d*[.]?\d*", t) is not None or re.fullmatch(r"[\d: ]+(km/h)?", t) is not None


def apply(path, missing):
    s = open(path, encoding="utf-8").read()
    try:
        json.loads(s)
    except ValueError:
        return   # a file with comments (a physics template): no texts in those
    orig = s
    # Work from the end so earlier offsets stay valid.
    comps = components(s)
    edits = []
    for idx, (kind, a, b) in enumerate(comps):
        if kind != "Text": continue
        fields = json.loads(s[a:b]).get("fields", {})
        text = fields.get("text", "")
        if numeric(text) or not re.search("[A-Za-z]", text): continue   # numbers, and texts already in Chinese
        nxt = comps[idx + 1] if idx + 1 < len(comps) else None
        following = nxt is not None and nxt[0] == "ItemTransalte" and s[b:nxt[1]].strip() == ","
        if text in TUTORIAL_TEXTS: continue
        if text not in TEXTS:
            missing.append(f"{os.path.relpath(path, ROOT)}: no Chinese for {text!r}")
            continue
        block = '{"type": "ItemTransalte", "fields": {"transstr": ' + jstr(TEXTS[text]) + '}}'
        if following: edits.append((nxt[1], nxt[2], block))
        else: edits.append((b, b, ", " + block))
    for kind, a, b in comps:
        if kind != "Canvas": continue
        obj = enclosing_brace(s, a)   # the object whose components list holds the canvas
        head = s[obj:a]
        if not re.search(r'"name"\s*:\s*"Canvas"', head): continue
        lb = s.index("[", s.index('"components"', obj))
        comp_end = match(s, lb, "[", "]")
        if "TranslateObject_enable" in s[obj:comp_end]: continue
        edits.append((comp_end, comp_end, ', {"type": "TranslateObject_enable"}'))
    for a, b, text in sorted(edits, key=lambda e: e[0], reverse=True):
        s = s[:a] + text + s[b:]
    if path.endswith("Gameplay.json"):
        s = instructions(s)
    if path.endswith("ADManager.json"):
        s = localised(s, {'"name": "Result"': (list(TEST_RESULTS), list(TEST_RESULTS.values()))})
    json.loads(s)
    if s != orig:
        open(path, "w", encoding="utf-8").write(s)
        print("wrote", os.path.relpath(path, ROOT))


def instructions(s):
    """The level instruction's LocalisedText (each record's English with its Chinese) and the HUD
    objective label's (its distances)."""
    scene = json.loads(s)
    records = next(c["fields"]["Levels"] for o in scene["objects"] for c in o.get("components", []) if c["type"] == "LevelManager")
    english = [r["Instruction"] for r in records]
    missing = [f"level {n}: {e!r}" for n, e in enumerate(english, 1) if instruction_zh(e) is None]
    if missing:
        sys.exit("chinese.py: no Chinese for the instruction of\n" + "\n".join(missing))
    return localised(s, {
        '"name": "InstructionText"': (english, [instruction_zh(e) for e in english]),
        '"name": "Label"': (list(DYNAMIC), list(DYNAMIC.values())),
        '"name": "MechanicLine"': (list(PICKUP), list(PICKUP.values())),
    })


def instruction_zh(e):
    """The Chinese of an instruction: its own, or its own and the weather's sentence at its end."""
    if e in INSTRUCTIONS: return INSTRUCTIONS[e]
    for en, zh in WEATHER_ZH.items():
        if e.endswith(" " + en) and e[:-len(en) - 1] in INSTRUCTIONS: return INSTRUCTIONS[e[:-len(en) - 1]] + zh
    return None


def localised(s, blocks):
    """A LocalisedText with its English and Chinese on each object named in blocks (old ones replaced)."""
    # The targets' old blocks go first, then each target gets its own; a LocalisedText on any other
    # object was written by hand with the screen and stays as it is.
    targets = {t.replace(" ", "") for t in blocks}
    for kind, a, b in reversed(components(s)):
        if kind == "LocalisedText":
            name = NAME.search(s, enclosing_brace(s, a))
            if name is None or name.group(0).replace(" ", "") not in targets:
                continue
            start = s.rfind(",", 0, a)
            s = s[:start] + s[b:]
    for target, (english, chinese) in blocks.items():
        block = '{"type": "LocalisedText", "fields": {"english": ' + jstr(english) + ', "chinese": ' + jstr(chinese) + '}}'
        for m in reversed(list(re.finditer(re.escape(target), s))):
            obj = enclosing_brace(s, m.start())
            lb = s.index("[", s.index('"components"', obj))
            rb = match(s, lb, "[", "]")
            s = s[:rb] + ", " + block + s[rb:]
    return s


def main():
    missing = []
    files = sorted(glob.glob(os.path.join(ROOT, "content", "scenes", "*.json"))) + sorted(glob.glob(os.path.join(ROOT, "content", "templates", "*.json")))
    for f in files:
        apply(os.path.normpath(f), missing)
    if missing:
        sys.exit("\n".join(missing))


if __name__ == "__main__":
    main()
