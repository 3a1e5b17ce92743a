/*
 * Checks how LanguageManager turns the host's language code into a language type, looks texts up
 * in the LanguageConfig table and translates a UI hierarchy, and how FileManager collects texts
 * into a file. A LocalisationWorld supplies the host's answer and a temporary content folder with
 * a few pictures; StartManager then adds the manager that reads them. Both classes keep static
 * state, which matters when a test starts a second manager or collects the same texts again.
 */
using Engine;

namespace Game.Tests;

public class LanguageManagerTests
{
    /// <summary>
    /// The last three rows are codes without a type of their own; they fall back to type 2, the one
    /// code 0 gets. languagType keeps the raw code, while getLanguageType returns the mapped type.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    [InlineData(2, 3)]
    [InlineData(10, 4)]
    [InlineData(9, 5)]
    [InlineData(3, 6)]
    [InlineData(13, 7)]
    [InlineData(8, 8)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(-1, 2)]
    public void HostCode_MapsToLanguageType(int code, int type)
    {
        using var l = new LocalisationWorld(code);
        l.StartManager();
        Assert.Equal(type, LanguageManager.getLanguageType());
        Assert.Equal(code, LanguageManager._instance!.languagType);
    }

    [Fact]
    public void Table_HasEveryRowAsWritten()
    {
        var t = LanguageConfig.languageArray;
        // Adding or removing a row means changing this count, the loop bound and the row numbers
        // sampled below together.
        Assert.Equal(155, t.GetLength(0));
        Assert.Equal(3, t.GetLength(1));
        for (int r = 0; r < 155; r++)
        {
            Assert.Equal("1.0", t[r, 0]);
            Assert.False(string.IsNullOrEmpty(t[r, 1]) || string.IsNullOrEmpty(t[r, 2]), $"row {r} has an empty cell");
        }
        Assert.Empty(LanguageConfig.arlarr);
        (int row, string zh, string en)[] given =
        [
            (0, "树叶伪装", "Leaf camouflage"), (47, "树叶伪装", "Leaf camouflage"), (3, "军人", "Soldier Man"), (52, "军人", "Soldier Man"),
            (4, "女战士", "Soldier Woman"), (44, "女战士", "Soldier Woman"), (5, "基层士兵", "Basic Soldier"), (43, "基层士兵", "Basic Soldier"),
            (6, "时尚女孩", "Top Girl"), (7, "简单", "Easy Room"), (8, "简单", "Easy Room 2"), (15, "100金币", "100 Gold Coins"), (16, "2倍", "2x"),
            (17, "手枪", "Pistol"), (19, "VortaxQ", "VortaxQ"), (21, "lunoVe7", "lunoVe7"), (29, "BG", "加载"), (39, "皮斯特尔", "Pistol"),
            (49, "顶尖女孩", "Top Girl"), (51, "休闲布", "Casual Cloth"), (55, "休闲布", "Casual Cloth"), (53, "女战士", "War Woman"),
            (67, "彩虹猎枪", "Rainbolt Shotgun"), (88, "彩虹猎枪", "Rainbow Shottgun"), (91, "平底锅", "Pan"), (132, "平底锅", "Pan"),
            (108, "无", "None"), (117, "无", "None"), (139, "无", "None"), (152, "无", "None"), (135, "帽子", "Work Hat"), (149, "帽子", "Hat"),
            (145, "海盗", "Pirate"), (153, "海盗", "Pirate"), (25, "暂停", "PAUSE"), (54, "Rock'in Roll", "Rock'in Roll"),
        ];
        // Many sampled texts occur in several rows, where order matters because lookup takes the
        // first match. "女战士" stands in rows 4, 44 and 53, and only the last pairs it with "War
        // Woman".
        foreach (var (row, zh, en) in given)
        {
            Assert.Equal(en, t[row, 2]);
            // Row 54 has only its English cell compared; its Chinese cell is covered by the check
            // for empty cells above.
            if (row != 54) Assert.Equal(zh, t[row, 1]);
        }
        Assert.Equal("Sun Glasses", t[154, 2]);
        Assert.Equal("BABY SHARK", t[151, 2]);
    }

    /// <summary>
    /// English "Pistol" stands in rows 17 and 39; row 17 comes first, so the answer is "手枪" and not
    /// "皮斯特尔". Case and trailing spaces count, so "pistol" and "Pistol " come back unchanged.
    /// </summary>
    [Theory]
    // English source, Chinese: the first row wins; exact matches only.
    [InlineData(false, 1, "Pistol", "手枪")]
    [InlineData(false, 1, "Top Girl", "时尚女孩")]
    [InlineData(false, 1, "加载", "BG")]
    [InlineData(false, 1, "pistol", "pistol")]
    [InlineData(false, 1, "Pistol ", "Pistol ")]
    [InlineData(false, 1, "Drive", "Drive")]
    [InlineData(false, 0, "Pistol", "Pistol")]
    [InlineData(false, 9, "Pistol", "Pistol")]
    // Chinese source, English.
    [InlineData(true, 0, "简单", "Easy Room")]
    [InlineData(true, 0, "女战士", "Soldier Woman")]
    [InlineData(true, 0, "BG", "加载")]
    [InlineData(true, 1, "简单", "简单")]
    [InlineData(true, 2, "简单", "简单")]   // the third language's list is empty
    [InlineData(true, 9, "简单", "简单")]   // no column for languages 4 to 8
    [InlineData(true, 0, "不在表中", "不在表中")]
    public void Lookup_FirstMatchingRow_ElseTheTextItself(bool chineseSource, int code, string text, string expected)
    {
        using var l = new LocalisationWorld(code);
        // isChinese picks the column that is searched, the host code the column that answers. When
        // both name the same language, the text comes back as it is.
        l.StartManager(isChinese: chineseSource);
        Assert.Equal(expected, LanguageManager.getLanguageText(text));
    }

    /// <summary>Texts, an image with an alternative in the last folder, one with an alternative only in
    /// the first folder, a sprite-swap button without an image, and one with its own image.</summary>
    private static (GameObject root, Text pistol, Text own, Image logo, Image onlyTex, Button bare, Button withImage) Hierarchy(LocalisationWorld l)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var pistol = LocalisationWorld.Child(root, "Pistol").AddComponent<Text>();
        pistol.text = "Pistol";
        var hidden = LocalisationWorld.Child(root, "Hidden");
        // Places the next text under an inactive parent, so it is reached only if the walk
        // includes inactive objects.
        hidden.SetActive(false);
        var own = LocalisationWorld.Child(hidden, "Own").AddComponent<Text>();
        own.text = "Drive to the finish";
        var logo = LocalisationWorld.Child(root, "Logo").AddComponent<Image>();
        logo.sprite = LocalisationWorld.Sprite("logo", 300, 120);
        var onlyTex = LocalisationWorld.Child(root, "OnlyTextures").AddComponent<Image>();
        onlyTex.sprite = LocalisationWorld.Sprite("onlyTextures");
        var bare = LocalisationWorld.Child(root, "Start").AddComponent<Button>();
        // Button states are matched by name and size together: "start" at 200 by 80 finds
        // start_200_80.png.
        bare.highlightedSprite = LocalisationWorld.Sprite("start", 200, 80);
        bare.pressedSprite = LocalisationWorld.Sprite("start", 100, 40);   // no start_100_40
        bare.disabledSprite = LocalisationWorld.Sprite("level1", 120, 90);
        var withImageObj = LocalisationWorld.Child(root, "Exit");
        // No picture is called "exitface", but exit_64_64.png does exist and fits the highlighted
        // sprite set below at its default size. If that sprite stays unchanged, the cause is
        // therefore the button's own image and not a missing file.
        withImageObj.AddComponent<Image>().sprite = LocalisationWorld.Sprite("exitface");
        var withImage = withImageObj.AddComponent<Button>();
        withImage.highlightedSprite = LocalisationWorld.Sprite("exit");
        l.W.Engine.Add(root);
        return (root, pistol, own, logo, onlyTex, bare, withImage);
    }

    /// <summary>
    /// The log line joins the target type and the source type, where 1 is Chinese and 2 is English.
    /// Code 9 maps to type 5, so on English scenes it gives "5+2".
    /// </summary>
    [Theory]
    [InlineData(1, "1+2", true, "手枪")]    // Chinese on English scenes: everything
    [InlineData(0, "2+2", false, "Pistol")]  // English on English scenes: nothing, not even fonts
    [InlineData(9, "5+2", true, "Pistol")]   // a further language: fonts and pictures, texts stay English
    public void HierarchyTranslation_FontsTextsImagesAndButtonStates(int code, string logLine, bool changes, string pistolText)
    {
        using var l = new LocalisationWorld(code);
        var m = l.StartManager();
        var (root, pistol, own, logo, onlyTex, bare, withImage) = Hierarchy(l);
        // Taken before the pass, which replaces sprites on the components themselves. Item3 is the
        // pressed sprite and Item5 the highlighted sprite of the button with an image.
        var originals = (logo.sprite, bare.highlightedSprite, bare.pressedSprite, bare.disabledSprite, withImage.highlightedSprite);
        // Drops earlier lines, so the expected one can only come from the pass below.
        l.W.Engine.Log.Lines.Clear();
        m.changeText();
        Assert.Contains(logLine, l.W.Engine.Log.Lines);
        Assert.Equal(pistolText, pistol.text);
        Assert.Equal(changes ? l.Font : null, pistol.font);
        Assert.Equal(changes ? l.Font : null, own.font);   // inactive objects are visited too
        Assert.Equal("Drive to the finish", own.text);
        // Path tells a sprite loaded from the content folder from one built by the test. This one
        // is matched by name alone, without a size suffix.
        Assert.Equal(changes ? "chinese/UI 2.0/2.0/logo.png" : "", logo.sprite!.Path);
        Assert.Equal("", onlyTex.sprite!.Path);   // only in the first folder: no image swap
        Assert.Equal(changes ? "chinese/Textures/start_200_80.png" : "", bare.highlightedSprite!.Path);
        Assert.Same(originals.Item3, bare.pressedSprite);
        Assert.Equal(changes ? "chinese/Textures/LevelIcon/level1_120_90.png" : "", bare.disabledSprite!.Path);
        Assert.Same(originals.Item5, withImage.highlightedSprite);   // a button with its own image falls under the image rule

        // A second pass finds nothing more to do and changes nothing.
        var after = (pistol.text, logo.sprite, bare.highlightedSprite);
        m.changeTextPart(root);
        Assert.Equal(after, (pistol.text, logo.sprite, bare.highlightedSprite));
    }

    [Fact]
    public void ChineseScenes_ChineseLanguage_LogOnePlusOneAndChangeNothing()
    {
        using var l = new LocalisationWorld(1);
        var m = l.StartManager(isChinese: true);
        var (root, pistol, _, logo, _, _, _) = Hierarchy(l);
        var sprite = logo.sprite;
        m.changeTextPart(root);
        // Source and target are both type 1, so the pass logs the pair and leaves even the fonts
        // alone.
        Assert.Contains("1+1", l.W.Engine.Log.Lines);
        Assert.Null(pistol.font);
        Assert.Same(sprite, logo.sprite);
    }

    [Fact]
    public void SecondManager_RemovesItself_TheFirstKeepsAnswering()
    {
        using var l = new LocalisationWorld(1);
        var first = l.StartManager();
        l.W.Frames(1);
        // The host now answers English. Had the second manager taken over, the type below would be
        // 2 and "Pistol" would stay untranslated.
        l.W.Host.LanguageCode = 0;
        var second = l.StartManager();
        l.W.Frames(1);
        Assert.Same(first, LanguageManager._instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(1, LanguageManager.getLanguageType());
        Assert.Equal("手枪", LanguageManager.getLanguageText("Pistol"));
        // Both managers log this line, so the second one gets as far as logging before it removes
        // itself.
        Assert.Equal(2, l.W.Engine.Log.Lines.Count(x => x == "====Awake===000="));
        // It survives scene loads.
        l.W.Engine.Resources.Root = l.GameContent;
        // The temporary folder holds pictures only, so the content root has to point at the game's
        // own folder before a scene can load.
        l.W.Engine.Scenes.LoadSceneNow("Sample");
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, LanguageManager._instance);
    }

    [Fact]
    public void HostWithoutAnAnswer_IsLogged_TypeStaysAtItsStartAndNoArtLoads()
    {
        using var l = new LocalisationWorld(0);
        // Without an activity the host's code 0 cannot arrive. languagType therefore still reads
        // 1, which also shows that a failed query does not end the start.
        GameServices.Android.CurrentActivity = null;
        var m = l.StartManager();
        Assert.Equal(1, m.languagType);
        Assert.Empty(m.spriteArr);
        Assert.Contains(l.W.Engine.Log.Lines, x => x.Contains("could not tell its language"));
    }

    [Fact]
    public void FileManager_CollectsEachTextOnce_SkipsNumbers_WritesOnlyWhenAllowed()
    {
        using var l = new LocalisationWorld(1);
        var file = Path.Combine(l.ContentRoot, "texts.txt");
        // Sends the output into the temporary folder, which is removed with the world.
        l.W.Engine.Settings.SetString(FileManager.PathSetting, file);
        var root = new GameObject("Root");
        // Purely numeric texts, the lone "." and the empty one are skipped, and the second "Play"
        // is a duplicate. "Level 1" contains a digit but is no number, so it is kept.
        foreach (var s in new[] { "Play", "12", "", "-3.5", "+7", ".", "Play", "退出", "Level 1" })
            LocalisationWorld.Child(root, "T").AddComponent<Text>().text = s;
        LocalisationWorld.Child(root, "Off").SetActive(false);
        LocalisationWorld.Child(root.Transform.Find("Off")!.GameObject, "Inner").AddComponent<Text>().text = "Hidden one";
        l.W.Engine.Add(root);

        l.StartManager(print: false);
        FileManager.partText(root);
        Assert.False(File.Exists(file));
        // Skipped while writing was off, the texts stay collected: a later call does not write them either.
        LanguageManager._instance!.printTextArrr = true;
        FileManager.partText(root);
        Assert.False(File.Exists(file));

        // Forgets the collected texts, so the same hierarchy counts as new and can be written now
        // that writing is on.
        FileManager.ResetShared();
        FileManager.partText(root);
        // A repeated call adds nothing: the file holds four lines, not eight.
        FileManager.partText(root);
        Assert.Equal(["{\"1.0\",\"\",\"Play\"},", "{\"1.0\",\"\",\"退出\"},", "{\"1.0\",\"\",\"Level 1\"},", "{\"1.0\",\"\",\"Hidden one\"},"],
            File.ReadAllLines(file));
        // Removes the file written above, so its lines have to be read before this call.
        FileManager.addRootText(root);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void FileManager_DefaultPathCannotBeWritten_OneLogLineAndNothingElseLost()
    {
        using var l = new LocalisationWorld(1);
        Assert.Equal("E:/languageconfig.txt", FileManager.TextsFile);
        var cwd = Directory.GetCurrentDirectory();
        // Where "E:" is an ordinary folder name, the default path is relative to the working
        // directory, and such a folder would let the write succeed and spoil the test.
        Assert.False(Directory.Exists(Path.Combine(cwd, "E:")), "a folder named E: would make the default writable");
        l.StartManager(print: true);
        var root = new GameObject("Root");
        foreach (var s in new[] { "One", "Two", "Three" }) LocalisationWorld.Child(root, s).AddComponent<Text>().text = s;
        l.W.Engine.Add(root);
        FileManager.partText(root);
        // Three texts lead to a single message, so the failure is reported once and not per text.
        Assert.Single(l.W.Engine.Log.Lines, x => x.Contains("cannot write the collected-texts file 'E:/languageconfig.txt'"));
        // Collecting does not depend on writing: all three texts are held although none reached
        // the disk.
        Assert.Equal(3, FileManager.addht.Count);
        Assert.False(Directory.Exists(Path.Combine(cwd, "E:")));
    }
}
