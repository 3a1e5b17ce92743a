using System.Text;
using Engine;
using Vehicles;

/// <summary>
/// A text naming controls (the tutorial's): while every key and pad control is the default the
/// scene's own words stay; after a rebinding the text is <see cref="english"/> or
/// <see cref="chinese"/> with "{ACTION}" standing for the action's bound keys ("W or Up") and
/// "{pad:ACTION}" for its pad controls.
/// </summary>
public sealed class BoundKeyText : Behaviour
{
    public string english = "";
    public string chinese = "";

    private Text? text;
    private string? own;
    private int shown = -1;

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (shown != ControlBindings.Version) Show();
    }

    private void Show()
    {
        text ??= GetComponent<Text>();
        if (text is null) return;
        // The scene's words in the game's language, once its own translation has run.
        own ??= text.text;
        shown = ControlBindings.Version;
        text.text = ControlBindings.AllDefaults ? own : Fill(Translated.Chinese ? chinese : english, Translated.Chinese);
    }

    public static string Fill(string template, bool chinese)
    {
        var s = new StringBuilder(template.Length + 32);
        int at = 0;
        while (at < template.Length)
        {
            int open = template.IndexOf('{', at);
            int close = open < 0 ? -1 : template.IndexOf('}', open);
            if (close < 0)
            {
                s.Append(template, at, template.Length - at);
                break;
            }
            s.Append(template, at, open - at);
            var name = template[(open + 1)..close];
            bool pad = name.StartsWith("pad:", StringComparison.Ordinal);
            var action = pad ? name[4..] : name;
            if (ControlBindings.Actions.Contains(action)) s.Append(Names(action, pad, chinese));
            else s.Append(template, open, close - open + 1);
            at = close + 1;
        }
        return s.ToString();
    }

    private static string Names(string action, bool pad, bool chinese)
    {
        var names = pad
            ? ControlBindings.Pad(action).Where(c => c != PadControl.None).Select(ControlBindings.PadName)
            : ControlBindings.Keys(action).Where(k => k != Key.None).Select(ControlBindings.KeyName);
        var list = names.ToArray();
        return list.Length == 0 ? "-" : string.Join(chinese ? " 或 " : " or ", list);
    }
}
