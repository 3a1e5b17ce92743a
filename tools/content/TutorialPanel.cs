using static ContentTools.Course;

namespace ContentTools;

/// <summary>
/// Level 1's tutorial: the messages teaching the controls (tools/content/data/tutorial.json), each
/// showing the keys, pad buttons and on-screen buttons it names as pictures from tools/art
/// (ui/tutorial), the keys and pad controls as the player bound them, with its own dismiss button.
/// The messages sit in a panel at the left edge between the top-left HUD row and the touch pedals,
/// on a canvas drawn under the level's own canvas, so they cover neither the road ahead nor the
/// instruction, pause and result panels.
/// </summary>
public sealed class TutorialPanel(TextTables texts)
{
    private const string Art = "ui/tutorial/";
    private const string TutorialPath = "Levels/Level1/Tutorial";
    private const int PanelW = 440, PanelH = 304;
    private static readonly Num[] White = [1, 1, 1, 1];
    private static readonly Num[] Ink = [0.1, 0.1, 0.1, 1];
    private static readonly Num[] Grey = [0.8, 0.85, 0.9, 1];

    /// <summary>Every English text the tutorial writes with its own Chinese beside it.</summary>
    public IEnumerable<string> OwnTexts() =>
        texts.TutorialWords.Keys.Concat(texts.Tutorial.Select(m => m.Text)).Concat(texts.Tutorial.Select((m, k) => Title(k + 1, m.Title)));

    private string Title(int k, string title) => $"{k}/{texts.Tutorial.Count}  {title}";

    private static Map Rt(Num[] pos, Num[] size, Num[]? amin = null, Num[]? amax = null, Num[]? pivot = null) =>
        new()
        {
            ["type"] = "RectTransform",
            ["fields"] = new Map
            {
                ["anchorMin"] = List(amin ?? [0, 0]), ["anchorMax"] = List(amax ?? [0, 0]), ["pivot"] = List(pivot ?? [0, 0]),
                ["anchoredPosition"] = List(pos), ["sizeDelta"] = List(size),
            },
        };

    private static Map Fields(string type, Map fields) => new() { ["type"] = type, ["fields"] = fields };

    private Map Text(string name, Num[] pos, Num[] size, string text, int font, Num[]? color = null, string align = "UpperLeft", string? zh = null)
    {
        zh ??= texts.TutorialWords.TryGetValue(text, out var w) ? w : throw new ContentException($"tools/content/data/tutorial.json: no Chinese in \"words\" for \"{text}\"");
        return new Map
        {
            ["name"] = name,
            ["components"] = List(Rt(pos, size),
                Fields("Text", new Map { ["text"] = text, ["fontSize"] = font, ["color"] = List(color ?? White), ["alignment"] = align }),
                Fields("ItemTransalte", new Map { ["transstr"] = zh })),
        };
    }

    private Map Picture(string name, Num[] pos, Num[] size, string sprite)
    {
        // "hud:NAME" is the HUD's own picture of an on-screen button, so the message shows what the player sees;
        // "key:ACTION:SLOT" and "pad:ACTION:SLOT" show the key or pad control bound there, the default's picture until then.
        var extra = new List<object?>();
        string? path;
        if (sprite.StartsWith("key:", StringComparison.Ordinal) || sprite.StartsWith("pad:", StringComparison.Ordinal))
        {
            var parts = sprite.Split(':');
            extra.Add(Fields("BoundKeyPicture", new Map { ["action"] = parts[1], ["slot"] = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), ["pad"] = parts[0] == "pad" }));
            path = texts.DefaultArt.TryGetValue(sprite, out var art) ? Art + art : null;
        }
        else path = sprite.StartsWith("hud:", StringComparison.Ordinal) ? "ui/hud/" + sprite[4..] + ".png" : Art + sprite;
        var fields = path != null
            ? new Map { ["sprite"] = path, ["raycastTarget"] = false, ["preserveAspect"] = true }
            : new Map { ["raycastTarget"] = false, ["preserveAspect"] = true, ["color"] = List(1, 1, 1, 0) };
        return new Map { ["name"] = name, ["components"] = List([Rt(pos, size), Fields("Image", fields), .. extra]) };
    }

    private Map Message(int k, TutorialMessage m)
    {
        var body = Text("Body", [18, 42], [PanelW - 36, 56], m.Text, 20, zh: m.TextChinese);
        if (m.BoundText != null)
            body.ListAt("components").Add(Fields("BoundKeyText", new Map { ["english"] = m.BoundText, ["chinese"] = m.BoundTextChinese }));
        var kids = new List<object?>
        {
            Text("Title", [18, 10], [PanelW - 36, 30], Title(k, m.Title), 26, color: [1, 0.8, 0.3, 1], zh: $"{k}/{texts.Tutorial.Count}  {m.TitleChinese}"),
            body,
        };
        Num y = 102;
        for (int r = 0; r < m.Rows.Count; r++)
        {
            var (label, pics) = m.Rows[r];
            Num tall = m.Rows[0].Pictures[0].StartsWith("cue", StringComparison.Ordinal) ? 48 : 40;
            kids.Add(Text($"Label{r + 1}", [18, y], [92, tall], label, 20, color: Grey, align: "MiddleLeft"));
            Num x = 114;
            for (int i = 0; i < pics.Count; i++)
            {
                var p = pics[i];
                if (p == "|")
                {
                    kids.Add(Text($"Or{r + 1}_{i}", [x, y], [22, tall], "/", 22, color: Grey, align: "MiddleCenter"));
                    x += 24;
                    continue;
                }
                bool wide = p.EndsWith('+');
                Num w = wide ? tall * 2.5 : tall * 1;
                kids.Add(Picture($"Pic{r + 1}_{i + 1}", [x, y], [w, tall], p.TrimEnd('+')));
                x = x + w + 6;
            }
            y = y + tall + 6;
        }
        // The dismiss control: a button reached by focus (Enter / gamepad A) or by a click or tap.
        kids.Add(new Map
        {
            ["name"] = "DismissButton",
            ["components"] = List(
                Rt([-16, -12], [140, 44], amin: [1, 1], amax: [1, 1], pivot: [1, 1]),
                Fields("Image", new Map { ["color"] = List(0.95, 0.62, 0.1, 1) }),
                // The arrows drive while a message shows: they must not carry the focus off to the HUD's buttons.
                Fields("Button", new Map
                {
                    ["navigation"] = "None",
                    ["onClick"] = List(new Map { ["target"] = Ref(TutorialPath), ["component"] = "GameTutorial", ["method"] = "ShowInstruction", ["argument"] = "Int", ["intArgument"] = k }),
                })),
            ["children"] = List(new Map
            {
                ["name"] = "Text",
                ["components"] = List(Rt([0, 0], [0, 0], amax: [1, 1]),
                    Fields("Text", new Map { ["text"] = "OK", ["fontSize"] = 26, ["color"] = List(Ink), ["alignment"] = "MiddleCenter" }),
                    Fields("ItemTransalte", new Map { ["transstr"] = texts.TutorialWords["OK"] })),
            }),
        });
        kids.Add(Picture("EnterKey", [18, PanelH - 12 - 40], [80, 36], "key_enter"));
        kids.Add(Picture("PadA", [104, PanelH - 12 - 40], [36, 36], "pad_a"));
        kids.Add(Text("Hint", [146, PanelH - 12 - 40], [130, 36], "or tap OK", 20, color: Grey, align: "MiddleLeft"));
        return new Map
        {
            ["name"] = $"Message{k}",
            ["active"] = false,
            ["components"] = List(Rt([0, 0], [0, 0], amax: [1, 1]),
                Fields("FocusOnEnable", new Map { ["target"] = Ref($"{TutorialPath}/MsgPanel/Message{k}/DismissButton"), ["onlyWhenFree"] = true })),
            ["children"] = kids,
        };
    }

    /// <summary>The tutorial object for level 1's course: its own canvas under the level canvas, the panel and the messages.</summary>
    public Map Build()
    {
        var messages = texts.Tutorial.Select((m, k) => (object?)Message(k + 1, m)).ToList();
        var panel = new Map
        {
            ["name"] = "MsgPanel",
            ["active"] = false,
            ["components"] = List(Rt([20, 142], [PanelW, PanelH]), Fields("Image", new Map { ["color"] = List(0.05, 0.07, 0.1, 0.78) })),
            ["children"] = messages,
        };
        return new Map
        {
            ["name"] = "Tutorial",
            ["components"] = List(Fields("Canvas", new Map { ["sortingOrder"] = -1 }), Rt([0, 0], [0, 0], amax: [1, 1]),
                Fields("GameTutorial", new Map
                {
                    ["Instruction"] = texts.Tutorial.Select((_, k) => (object?)Ref($"{TutorialPath}/MsgPanel/Message{k + 1}")).ToList(),
                    ["MsgPanel"] = Ref($"{TutorialPath}/MsgPanel"),
                })),
            ["children"] = List(panel),
        };
    }
}
