/*
 * Checks how InputScript turns text into timed actions and what it reports when it can't. One
 * theory expects a single exact action from each good line, the other an InputScriptException
 * naming the file, the line and the offending piece for each bad one. The facts cover what a lone
 * line can't show: order, line numbers and end time over a whole script, and a file that can't be
 * loaded.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// The third argument is the source line, 1 throughout because each text is a single line. The
    /// last row mixes tabs, an exponent and a carriage return: 5e-1 must read as 0.5.
    /// </summary>
    public static TheoryData<string, ScriptAction> Good => new()
    {
        { "2.0 key Enter", new ScriptAction(2.0, ScriptActionKind.Key, 1) { Key = Key.Enter } },
        { "0 key return", new ScriptAction(0, ScriptActionKind.Key, 1) { Key = Key.Enter } },
        { "1 KEY esc", new ScriptAction(1, ScriptActionKind.Key, 1) { Key = Key.Escape } },
        { "1 key space", new ScriptAction(1, ScriptActionKind.Key, 1) { Key = Key.Space } },
        { "1 key UpArrow", new ScriptAction(1, ScriptActionKind.Key, 1) { Key = Key.Up } },
        { "1 key left", new ScriptAction(1, ScriptActionKind.Key, 1) { Key = Key.Left } },
        { "1 key 7", new ScriptAction(1, ScriptActionKind.Key, 1) { Key = Key.Alpha7 } },
        { "1 key f11", new ScriptAction(1, ScriptActionKind.Key, 1) { Key = Key.F11 } },
        { "1.0 hold W 2.5", new ScriptAction(1.0, ScriptActionKind.Hold, 1) { Key = Key.W, Duration = 2.5 } },
        { "3.0 click 640 360", new ScriptAction(3.0, ScriptActionKind.Click, 1) { Point = new Vector2(640, 360) } },
        { "3 click 1280 0", new ScriptAction(3, ScriptActionKind.Click, 1) { Point = new Vector2(1280, 0) } },
        { "4.0 button Play", new ScriptAction(4.0, ScriptActionKind.Button, 1) { Button = "Play" } },
        { "0 await OkButton", new ScriptAction(0, ScriptActionKind.AwaitButton, 1) { Button = "OkButton" } },
        { "4 button   Play Again  ", new ScriptAction(4, ScriptActionKind.Button, 1) { Button = "Play Again" } },
        { "4 button \"开始 游戏\"", new ScriptAction(4, ScriptActionKind.Button, 1) { Button = "开始 游戏" } },
        { "4 button Play # the menu's", new ScriptAction(4, ScriptActionKind.Button, 1) { Button = "Play" } },
        { "5.0 pad A", new ScriptAction(5.0, ScriptActionKind.Pad, 1) { Pad = GamepadButton.A } },
        { "5 pad start", new ScriptAction(5, ScriptActionKind.Pad, 1) { Pad = GamepadButton.Start } },
        { "\t5e-1  pad  dpadup\r", new ScriptAction(0.5, ScriptActionKind.Pad, 1) { Pad = GamepadButton.DpadUp } },
    };

    [Theory, MemberData(nameof(Good))]
    public void Parse_GoodLine_GivesAction(string line, ScriptAction expected)
    {
        var script = InputScript.Parse(line, "s.txt");
        // Expected is a separate object, so this compares by value: whatever a row leaves unset
        // must also be unset in the parsed action.
        Assert.Equal(expected, Assert.Single(script.Actions));
    }

    /// <summary>
    /// The second value is text the message must contain: the wanted form when words are missing or
    /// left over, or else the rejected word. X may be 1280, as a good line shows, but not 1281.
    /// </summary>
    [Theory]
    [InlineData("key Enter", "time")]
    [InlineData("-1 key Enter", "time")]
    [InlineData("1,5 key Enter", "time")]
    [InlineData("inf key Enter", "time")]
    [InlineData("1", "action")]
    [InlineData("1 press Enter", "press")]
    [InlineData("1 key", "key NAME")]
    [InlineData("1 key Enter now", "key NAME")]
    [InlineData("1 key Foo", "Foo")]
    [InlineData("1 key 12", "12")]
    [InlineData("1 key Count", "Count")]
    [InlineData("1 key None", "None")]
    [InlineData("1 hold W", "hold NAME SECONDS")]
    [InlineData("1 hold W long", "long")]
    [InlineData("1 hold W -2", "-2")]
    [InlineData("1 click 640", "click X Y")]
    [InlineData("1 click 1281 0", "1281")]
    [InlineData("1 click 0 -1", "-1")]
    [InlineData("1 click x 5", "'x'")]
    [InlineData("1 button", "button NAME")]
    [InlineData("1 button \"\"", "button NAME")]
    [InlineData("1 pad Z", "Z")]
    [InlineData("0.2 key Slash,F12", "Slash,F12")]   // a comma list once or'ed two keys into a third
    [InlineData("1 key A,B", "A,B")]
    [InlineData("1 hold W,S 1", "W,S")]
    [InlineData("1 pad A,B", "A,B")]
    [InlineData("1 pad 3", "3")]
    public void Parse_BadLine_NamesFileAndLine(string line, string named)
    {
        // The comment, the blank line and the good line put the bad one at 4, so skipped lines
        // must be counted too.
        var text = "# a comment\n\n0.5 key Enter\n" + line + "\n9 key Enter\n";
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt"));
        Assert.StartsWith("run.txt:4: ", e.Message);
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Parse_CommentsBlankLinesAndOrder_SortsByTimeKeepingFileOrderForTies()
    {
        // Two pairs tie, at 1 and at 3, so an unstable sort could swap A with B or C with D.
        var script = InputScript.Parse("""
            # start
            3 key C   # trailing comment
               
            1 key A
            3 key D
            1 hold B 4
            """, "s.txt");
        Assert.Equal(["A", "B", "C", "D"], script.Actions.Select(a => a.Key.ToString()));
        Assert.Equal([4, 6, 2, 5], script.Actions.Select(a => a.Line));
        // The hold on B ends last, at 1 + 4 = 5, though the latest start is 3.
        Assert.Equal(5.0, script.EndTime);
    }

    [Fact]
    public void Load_MissingFile_NamesIt()
    {
        // The failed read must surface as the parser's own exception type, with the path where a
        // parse error has path and line.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/nonexistent/dir/s.txt"));
        Assert.StartsWith("/nonexistent/dir/s.txt: ", e.Message);
    }
}
