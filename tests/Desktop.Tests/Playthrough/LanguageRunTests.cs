/*
 * Runs the player inside the test process with a chosen language and reads the screen's texts back
 * from the dump it writes. ActiveTexts does one such run and returns the visible texts by object
 * path; the tests run it once in Chinese and once in English with the same arguments and compare
 * the results with expected wording. The Chinese screens are also searched for leftover English.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Desktop.Host;

namespace Desktop.Tests.Playthrough;

/// <summary>Headless runs of the player with --lang: the screens' texts come out in that language.</summary>
public partial class LanguageRunTests
{
    /// <summary>
    /// The dump's name carries a fresh GUID, so runs never read each other's dump, while the data
    /// folder is shared by the runs of one test. Inactive objects and null or empty texts are left
    /// out; if two objects share a path, the later one wins.
    /// </summary>
    private static Dictionary<string, string> ActiveTexts(TempDir dir, string lang, params string[] args)
    {
        var dump = Path.Combine(dir.Path, $"{lang}-{Guid.NewGuid():N}.json");
        var (code, _, stderr) = InProcess.Run(new HostedGameSetup(),
            [.. args, "--headless", "--lang", lang, "--dump", dump, "--data-dir", Path.Combine(dir.Path, "data")]);
        Assert.True(code == 0, stderr);
        var texts = new Dictionary<string, string>();
        foreach (var o in JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("active").GetBoolean() && o.TryGetProperty("text", out var t) && t.GetString() is { Length: > 0 } s)
                texts[o.GetProperty("path").GetString()!] = s;
        return texts;
    }

    /// <summary>
    /// Three Latin letters in a row count as English, so "Play" is caught while a short label such
    /// as "OK" passes.
    /// </summary>
    [GeneratedRegex("[A-Za-z]{3,}")]
    private static partial Regex EnglishWord();

    /// <summary>
    /// Each row holds a name for messages, the player's arguments, and paths with the opening words
    /// expected there; an opening is enough because the texts are compared with StartsWith.
    /// </summary>
    public static TheoryData<string, string[], (string path, string zh, string en)[]> Screens => new()
    {
        { "splash", ["--scene", "0", "--frames", "5"], [("Canvas/LoadingText", "正在加载山区", "Loading the mountains")] },
        { "tap to play", ["--scene", "Sample", "--frames", "5"], [("Canvas/TapArea/TapText", "轻触、点击或按回车键开始游戏", "Tap, click or press Enter to play")] },
        { "main menu", ["--scene", "1", "--frames", "5"], [("Canvas/PlayButton/PlayText", "开始游戏", "Play"), ("Canvas/ExitButton/ExitText", "退出", "Exit")] },
        { "level selection", ["--scene", "2", "--frames", "5"], [("Canvas/TitleText", "选择关卡", "Select a level"), ("Canvas/Levels/Level1Button/LevelText", "第1关", "Level 1")] },
        { "instruction", ["--scene", "3", "--level", "3", "--frames", "5"],
            [("Canvas/Instruction_Panel/Title", "你的任务", "Your Task"), ("Canvas/Instruction_Panel/OkButton/Text", "开始", "Start"),
             ("Canvas/Instruction_Panel/InstructionText", "把抛锚的汽车从农场拖到湖北端的修理厂。", "Tow the broken-down car from the farm")] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screen_ShowsItsTextsInTheHostsLanguage(string screen, string[] args, (string path, string zh, string en)[] expected)
    {
        using var dir = new TempDir();
        var zh = ActiveTexts(dir, "zh", args);
        var en = ActiveTexts(dir, "en", args);
        foreach (var (path, chinese, english) in expected)
        {
            // A path that is missing, inactive or empty fails here too, and the message then shows
            // an empty text.
            Assert.True(zh.TryGetValue(path, out var z) && z.StartsWith(chinese, StringComparison.Ordinal), $"{screen}, zh: {path} shows '{z}'");
            Assert.True(en.TryGetValue(path, out var e) && e.StartsWith(english, StringComparison.Ordinal), $"{screen}, en: {path} shows '{e}'");
        }
        // Looks through every visible text of the screen, not just the listed paths, so a new
        // label without a translation is caught.
        var left = zh.Where(kv => EnglishWord().IsMatch(kv.Value)).Select(kv => $"{kv.Key}: {kv.Value}").ToList();
        Assert.True(left.Count == 0, $"{screen} in Chinese still shows English:\n{string.Join("\n", left)}");
    }

    [Fact]
    public void ResultPanel_InBothLanguages()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "wait.txt");
        // Dismisses the instruction and then touches no control, so that the level is lost by
        // waiting.
        File.WriteAllText(script, "0.5 button OkButton\n");
        // The time trial's countdown runs out while the car waits at the start.
        string[] args = ["--scene", "3", "--level", "7", "--script", script, "--seconds", "100"];
        // The lookup throws if the title is not visible, so this also proves that the failed panel
        // is up.
        Assert.Equal("关卡失败", ActiveTexts(dir, "zh", args)["Canvas/LevelFailed/Title"]);
        Assert.Equal("Level Failed", ActiveTexts(dir, "en", args)["Canvas/LevelFailed/Title"]);
    }
}
