/*
 * Checks how ChineseWriter puts Chinese into scene JSON, using small in-memory tables and scenes
 * instead of the real content. Each test builds a writer from Tables, hands Apply a path, the JSON
 * text and a list for missing texts, then compares the returned string. The expectations are exact
 * substrings, so spacing and component order in the output matter as much as the values.
 * Successful scene runs are repeated on their own output, which must come back unchanged.
 */
using ContentTools;

namespace Tools.Tests;

public class ChineseWriterTests
{
    /// <summary>
    /// "Mystery" is in no table, and "Keys" is only among the tutorial words, not the screen texts;
    /// the menu test relies on both gaps. Instruction pairs vary by test, so they are passed in.
    /// </summary>
    private static TextTables Tables(params (string English, string Chinese)[] instructions) => new()
    {
        Screen = new Dictionary<string, string> { ["Paused"] = "已暂停", ["Resume"] = "继续" },
        Places = new Dictionary<string, string>(),
        Instructions = instructions,
        WeatherNotes = new Dictionary<string, (string, string)> { ["Rain"] = ("Wet roads.", "路面湿滑。") },
        MechanicLine = [("The mechanic is aboard", "修理工已上车")],
        Distances = [("Finish {0} m", "终点 {0} 米")],
        TestResults = [],
        Tutorial = [new TutorialMessage("Steer", "转向", "A steers left.", "A 向左转。", null, null, [("Keys", ["key_a"])])],
        TutorialWords = new Dictionary<string, string> { ["Keys"] = "键盘", ["OK"] = "知道了" },
        DefaultArt = new Dictionary<string, string>(),
    };

    private const string Menu = """
        {
          "objects": [
            {
              "name": "Canvas",
              "components": [{"type": "Canvas"}],
              "children": [
                {"name": "Title", "components": [{"type": "Text", "fields": {"text": "Paused"}}]},
                {"name": "Clock", "components": [{"type": "Text", "fields": {"text": "12:30"}}]},
                {"name": "Tip", "components": [{"type": "Text", "fields": {"text": "Keys"}}, {"type": "ItemTransalte", "fields": {"transstr": "键盘"}}]},
                {"name": "Again", "components": [{"type": "Text", "fields": {"text": "Resume"}}, {"type": "ItemTransalte", "fields": {"transstr": "旧"}}]},
                {"name": "Odd", "components": [{"type": "Text", "fields": {"text": "Mystery"}}]}
              ]
            }
          ]
        }
        """;

    [Fact]
    public void Apply_WritesEachTextsChineseOnce_AndNamesTheTextsWithout()
    {
        var writer = new ChineseWriter(Tables());
        var missing = new List<string>();
        var once = writer.Apply("content/scenes/Menu.json", Menu, missing);

        Assert.Contains("{\"type\": \"Text\", \"fields\": {\"text\": \"Paused\"}}, {\"type\": \"ItemTransalte\", \"fields\": {\"transstr\": \"已暂停\"}}", once);
        Assert.Contains("\"transstr\": \"继续\"", once);                // an old translation replaced in place
        Assert.DoesNotContain("旧", once);
        Assert.Contains("[{\"type\": \"Canvas\"}, {\"type\": \"TranslateObject_enable\"}]", once);
        // The closing bracket straight after the component shows that nothing was appended to it.
        Assert.Contains("{\"text\": \"12:30\"}}]", once);              // numbers, and the tutorial's own words, left alone
        Assert.Contains("{\"transstr\": \"键盘\"}}]", once);
        // Comparing the whole list also proves that "12:30" and "Keys" are not reported.
        Assert.Equal(["content/scenes/Menu.json: no Chinese for \"Mystery\"; add it to tools/content/data/texts.json"], missing);

        var twice = writer.Apply("content/scenes/Menu.json", once, []);
        Assert.Equal(once, twice);
    }

    [Fact]
    public void Apply_LeavesAFileWithCommentsAsItIs()
    {
        var text = "{\n  // a physics template\n  \"name\": \"rock\", \"components\": [{\"type\": \"Text\", \"fields\": {\"text\": \"Mystery\"}}]\n}\n";
        var missing = new List<string>();
        // Same compares references: the input string itself must come back, not an equal rewrite.
        // "Mystery" would be reported if the texts were looked up, so the empty list shows they
        // were not.
        Assert.Same(text, new ChineseWriter(Tables()).Apply("content/templates/rock.json", text, missing));
        Assert.Empty(missing);
    }

    [Fact]
    public void Apply_FailsNamingTheLineOfAFileThatIsNotJson()
    {
        // Dropping the comma after "Clock" breaks the eighth line of Menu, counted from its
        // opening brace.
        var e = Assert.Throws<ContentException>(() => new ChineseWriter(Tables()).Apply("content/scenes/Menu.json", Menu.Replace("\"Clock\",", "\"Clock\"", StringComparison.Ordinal), []));
        Assert.StartsWith("content/scenes/Menu.json: bad JSON (line 8: ", e.Message);
    }

    /// <summary>
    /// Three dollar signs make only triple braces interpolate, so the JSON's single and double
    /// braces stay literal.
    /// </summary>
    private static string Gameplay(string instruction) => $$$"""
        {
          "objects": [
            {"name": "Manager", "components": [{"type": "LevelManager", "fields": {"Levels": [{"Instruction": "{{{instruction}}}"}]}}]},
            {"name": "InstructionText", "components": [{"type": "Text", "fields": {"text": ""}}, {"type": "LocalisedText", "fields": {"english": ["old"], "chinese": ["旧"]}}]},
            {"name": "Label", "components": [{"type": "Text", "fields": {"text": ""}}]},
            {"name": "Sign", "components": [{"type": "LocalisedText", "fields": {"english": ["by hand"], "chinese": ["手写"]}}]}
          ]
        }
        """;

    [Fact]
    public void Apply_OnTheGameplayScene_GivesTheInstructionAndLabelTheirLinesAndKeepsHandWrittenOnes()
    {
        var writer = new ChineseWriter(Tables(("Drive.", "开车。")));
        // "Drive." comes from the instruction pairs and "Wet roads." from the weather notes; the
        // Chinese halves join without a space.
        var once = writer.Apply("content/scenes/Gameplay.json", Gameplay("Drive. Wet roads."), []);

        // The weather's sentence is joined to the level's own instruction.
        Assert.Contains("{\"type\": \"LocalisedText\", \"fields\": {\"english\": [\"Drive. Wet roads.\"], \"chinese\": [\"开车。路面湿滑。\"]}}", once);
        // Label started without a LocalisedText, so this one was added from the distance lines.
        Assert.Contains("{\"english\": [\"Finish {0} m\"], \"chinese\": [\"终点 {0} 米\"]}", once);
        Assert.DoesNotContain("\"old\"", once);
        Assert.Contains("\"by hand\"", once);
        Assert.Equal(once, writer.Apply("content/scenes/Gameplay.json", once, []));
    }

    [Fact]
    public void Apply_OnTheGameplayScene_FailsNamingTheLevelWhoseInstructionHasNoChinese()
    {
        // An instruction without Chinese throws instead of joining the missing list. The message
        // counts levels from one, so the first entry is level 1.
        var e = Assert.Throws<ContentException>(() => new ChineseWriter(Tables(("Drive.", "开车。"))).Apply("content/scenes/Gameplay.json", Gameplay("Fly."), []));
        Assert.Contains("level 1: \"Fly.\"", e.Message);
        Assert.StartsWith("content/scenes/Gameplay.json: ", e.Message);
    }
}
