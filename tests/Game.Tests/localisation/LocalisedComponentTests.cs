/*
 * Runs the components that translate or hide UI elements in a small engine and checks what the
 * player would see under a host language code: 1 is Chinese, 0 English, and 9 a further language
 * that gets fonts and pictures but not texts. Most tests create the world with its code, start the
 * manager, and only then add the UI, so the manager is already there when the elements arrive.
 * Build supplies the shared canvas for the element, visibility and panel tests. The last two tests
 * use a GameWorld instead, for the real level instructions and the notice of a failed save.
 */
using Engine;

namespace Game.Tests;

public class LocalisedComponentTests
{
    private sealed record Objects(Text Text, Image Image, RawImage Raw, Sprite Original, GameObject ChineseOnly, GameObject EnglishOnly,
        GameObject Guonei, GameObject Loading, GameObject Panel, Text PanelText, Image PanelLogo);

    /// <summary>One element of each kind with its own translation, one object for each language, a
    /// Chinese-only object with a one-time loading object, and a panel translated when shown.</summary>
    private static Objects Build(LocalisationWorld l, Font? ownFont = null)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var item = LocalisationWorld.Child(root, "Title");
        var text = item.AddComponent<Text>();
        text.text = "Main menu";
        text.font = ownFont;
        var image = item.AddComponent<Image>();
        var original = LocalisationWorld.Sprite("title");
        image.sprite = original;
        var alt = LocalisationWorld.Sprite("title_zh");
        // A RawImage shows a texture and not a sprite, so the alternative needs a named texture
        // for the Picture element to be checked.
        alt.Texture = new Texture { Name = "title_zh", Width = 64, Height = 64 };
        var t = item.AddComponent<ItemTransalte>();
        t.transstr = "主菜单";
        t.trancsprite = alt;
        var rawObj = LocalisationWorld.Child(root, "Picture");
        var raw = rawObj.AddComponent<RawImage>();
        var rawItem = rawObj.AddComponent<ItemTransalte>();
        // No transstr here: this object has no Text, only a picture to replace.
        rawItem.trancsprite = alt;

        var zh = LocalisationWorld.Child(root, "ChineseOnly");
        zh.AddComponent<Chinese_show>().chinaShow = Chinese_show.showType.chinese_show;
        var en = LocalisationWorld.Child(root, "EnglishOnly");
        en.AddComponent<Chinese_show>().chinaShow = Chinese_show.showType.english_show;

        var loading = LocalisationWorld.Child(root, "Loading");
        // Starts hidden, so finding it active later shows that guoneishow turned it on.
        loading.SetActive(false);
        var guonei = LocalisationWorld.Child(root, "Guonei");
        guonei.AddComponent<guoneishow>().loading = loading;

        var panel = LocalisationWorld.Child(root, "Panel");
        // Hidden before the component is added, so nothing in the panel is translated until a test
        // shows it.
        panel.SetActive(false);
        panel.AddComponent<TranslateObject_enable>();
        var panelText = LocalisationWorld.Child(panel, "Label").AddComponent<Text>();
        panelText.text = "PAUSE";
        var panelLogo = LocalisationWorld.Child(panel, "Logo").AddComponent<Image>();
        // The name matches logo.png among the alternative art that LocalisationWorld writes; the
        // picture is found by that name.
        panelLogo.sprite = LocalisationWorld.Sprite("logo");
        // The tree joins the engine in one go once all fields are set, so no component runs with
        // half its translation. The frame after it lets them act before the caller looks.
        l.W.Engine.Add(root);
        l.W.Frames(1);
        return new Objects(text, image, raw, original, zh, en, guonei, loading, panel, panelText, panelLogo);
    }

    /// <summary>
    /// The rows follow one rule: the element changes when the player's language being Chinese
    /// differs from the scenes being Chinese. Code 9 counts as not Chinese, so with English scenes
    /// it changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]   // Chinese, English scenes
    [InlineData(0, false, false)]  // English, English scenes
    [InlineData(9, false, false)]  // a further language: not Chinese
    [InlineData(0, true, true)]    // English, Chinese scenes: the element's own translation applies
    public void ItemTransalte_ReplacesTextFontAndPicture_WhenTheLanguageIsNotTheScenes(int code, bool chineseScenes, bool replaced)
    {
        using var l = new LocalisationWorld(code);
        l.StartManager(isChinese: chineseScenes);
        var o = Build(l);
        Assert.Equal(replaced ? "主菜单" : "Main menu", o.Text.text);
        Assert.Equal(replaced ? l.Font : null, o.Text.font);
        Assert.Equal(replaced ? "title_zh" : "title", o.Image.sprite!.Name);
        Assert.Equal(replaced ? "title_zh" : null, o.Raw.texture?.Name);
    }

    [Fact]
    public void ItemTransalte_WithoutAManagerFont_KeepsTheElementsFont()
    {
        using var l = new LocalisationWorld(1);
        // The font is cleared after the manager is added but before the elements exist, so they
        // meet a manager without one. The text must still be translated, as it does not depend on
        // the font.
        l.StartManager().font = null;
        var own = new Font { Name = "own" };
        var o = Build(l, own);
        Assert.Same(own, o.Text.font);
        Assert.Equal("主菜单", o.Text.text);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(9, false)]
    public void ShowByLanguage_AndTheOneTimeLoadingObject(int code, bool chinese)
    {
        using var l = new LocalisationWorld(code);
        l.StartManager();
        var o = Build(l);
        Assert.Equal(chinese, o.ChineseOnly.ActiveSelf);
        Assert.Equal(!chinese, o.EnglishOnly.ActiveSelf);
        Assert.Equal(chinese, o.Guonei.ActiveSelf);
        Assert.Equal(chinese, o.Loading.ActiveSelf);
        // Shown again, the check runs again.
        o.EnglishOnly.SetActive(true);
        // Both objects are now switched on whatever the language, so the one that does not suit it
        // must be hidden again by its own component.
        o.ChineseOnly.SetActive(true);
        l.W.Frames(1);
        Assert.Equal(chinese, o.ChineseOnly.ActiveSelf);
        Assert.Equal(!chinese, o.EnglishOnly.ActiveSelf);

        // A later screen's guoneishow leaves its loading object as the scene has it (Chinese), or hides it.
        o.Loading.SetActive(false);
        // A second canvas in the same engine stands for the later screen: the one-time showing was
        // used up by the first and must not happen again.
        var second = Build(l);
        Assert.Equal(chinese, second.Guonei.ActiveSelf);
        Assert.False(second.Loading.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "暂停", "chinese/UI 2.0/2.0/logo.png")]
    [InlineData(0, "PAUSE", "")]
    [InlineData(9, "PAUSE", "chinese/UI 2.0/2.0/logo.png")]   // fonts and pictures, not texts
    public void TranslateObject_enable_TranslatesItsHierarchyEachTimeItIsShown(int code, string label, string logoPath)
    {
        using var l = new LocalisationWorld(code);
        l.StartManager();
        var o = Build(l);
        // Still English although the manager runs and a frame has passed, because the panel has
        // not been shown yet.
        Assert.Equal("PAUSE", o.PanelText.text);
        o.Panel.SetActive(true);
        // No frame runs between showing the panel and this check, so the translation has to happen
        // within SetActive itself.
        Assert.Equal(label, o.PanelText.text);
        Assert.Equal(logoPath, o.PanelLogo.sprite!.Path);
        Assert.Equal(code == 0 ? null : l.Font, o.PanelText.font);
        o.Panel.SetActive(false);
        // Puts the English back while the panel is hidden; without this the last check would pass
        // on the text left from the first showing.
        o.PanelText.text = "PAUSE";
        o.Panel.SetActive(true);
        Assert.Equal(label, o.PanelText.text);
    }

    [Theory]
    [InlineData(1, "Finish 120 m", "终点 120 米")]
    [InlineData(1, "Checkpoint 30 m", "检查点 30 米")]
    [InlineData(1, "Drive on", "开下去")]
    [InlineData(1, "Finish x m", "Finish x m")]   // a hole takes whole numbers only
    [InlineData(1, "Finish  m", "Finish  m")]
    [InlineData(1, "Other", "Other")]
    [InlineData(0, "Finish 120 m", "Finish 120 m")]
    [InlineData(9, "Drive on", "Drive on")]
    public void LocalisedText_GivesTheChineseOfTextsCodeSets_OnlyInChinese(int code, string set, string shown)
    {
        using var l = new LocalisationWorld(code);
        l.StartManager();
        var o = new GameObject("Label");
        var text = o.AddComponent<Text>();
        var loc = o.AddComponent<LocalisedText>();
        // The two arrays pair up by index, so their order and length must agree. "Finish 120 m"
        // fits the third pattern with 120 in the hole, and the third Chinese entry takes that
        // number: "终点 120 米".
        loc.english = ["Drive on", "Checkpoint {0} m", "Finish {0} m"];
        loc.chinese = ["开下去", "检查点 {0} 米", "终点 {0} 米"];
        l.W.Engine.Add(o);
        // Set after the object has joined the engine, as game code would do it, and read only
        // after the next frame.
        text.text = set;
        l.W.Frames(1);
        Assert.Equal(shown, text.text);
        // Set again later (the distance changes): translated again.
        text.text = "Finish 90 m";
        l.W.Frames(1);
        Assert.Equal(code == 1 ? "终点 90 米" : "Finish 90 m", text.text);
    }

    [Fact]
    public void EveryLevelInstruction_HasItsChinese()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(1);
        var loc = lm.Game_Elements.InstructionText!.GetComponent<LocalisedText>()!;
        // One started level gives access to the records of all of them, and each instruction goes
        // straight through Translate. A null or empty result fails, and so does any ASCII letter,
        // which catches an instruction left partly in English. The index plus one is the level
        // number for the message.
        foreach (var (record, n) in lm.Levels.Select((r, i) => (r, i + 1)))
            Assert.True(loc.Translate(record.Instruction) is { Length: > 0 } zh && !zh.Any(char.IsAsciiLetter),
                $"level {n}'s instruction has no Chinese: add it to tools/content/data/texts.json and run dotnet run --project tools/content");
    }

    [Theory]
    [InlineData(1, SaveFailureNotice.ChinesePrefix)]
    [InlineData(0, SaveFailureNotice.Prefix)]
    public void AFailedSave_IsToldInThePlayersLanguage(int code, string prefix)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var w = new GameWorld(SettingsStore.Open(data));
        w.Host.LanguageCode = code;
        var o = new GameObject("LanguageManager");
        o.AddComponent<LanguageManager>();
        w.Engine.Add(o);
        // A file can't be written where a folder of that name exists, so the folder goes first if
        // opening the store has made one.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "not a folder");   // the store's folder is gone: its next save fails
        // Changing the level triggers the save, which now fails because a plain file stands where
        // the folder should be.
        Preferences.Instance.Level = 3;
        // Single also demands that the failure is told once and not repeated.
        var toast = Assert.Single(w.Host.Calls, c => c.call == HostActivityContract.AndroidToast);
        // Only the start is compared, since the rest of the message may vary with the error.
        Assert.StartsWith(prefix, toast.arg);
    }
}
