/*
 * Checks the main menu and its exit dialog: what the menu resets on arrival, where its buttons and
 * the held back key lead, and how the dialog draws an entry whenever it is enabled. Menu and
 * Dialog each build a FrontEndWorld and open one component in the MainMenu scene, with its
 * references filled in before the first frame. The tests then call the handlers directly and read
 * the outcome from the engine's settings, the opened links, the host's calls and the active scene.
 */
using Engine;

namespace Game.Tests;

public class MenuTests
{
    private static (FrontEndWorld w, MainMenu menu, GameObject dialog) Menu(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var w = new FrontEndWorld();
        w.Engine.Application.Platform = platform;
        GameObject? dialog = null;
        var menu = w.Open<MainMenu>("MainMenu", o =>
        {
            dialog = new GameObject("ExitDialog");
            // The dialog starts hidden, so finding it active later means the menu opened it.
            dialog.SetActive(false);
            dialog.Transform.SetParent(o.Transform, false);
            o.GetComponent<MainMenu>()!.ExitDialog = dialog;
        });
        return (w, menu, dialog!);
    }

    [Fact]
    public void Start_UndoesAFrozenLevel_CapsAt60_LoadsTheSavedProgress()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(Preferences.LevelKey, 4);
        var w = new FrontEndWorld(settings: store);
        // Sets up what a paused level leaves behind, stopped time and a silent listener, plus a
        // frame rate that is not 60, so each assertion below sees a value the menu had to change.
        w.Engine.Time.TimeScale = 0;
        w.Engine.Audio.ListenerPaused = true;
        w.Engine.Application.TargetFrameRate = 0;
        store.SetInt(Preferences.LevelKey, 5);   // the record reads the store when the menu first asks for it
        w.Open<MainMenu>("MainMenu");
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.False(w.Engine.Audio.ListenerPaused);
        Assert.Equal(60, w.Engine.Application.TargetFrameRate);
        Assert.Equal(5, Preferences.Instance.Level);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void BackKeyHeld_OpensTheExitDialogOnAndroidOnly_AgainEveryFrameItIsDown(RuntimePlatform platform, bool opens)
    {
        var (w, _, dialog) = Menu(platform);
        w.Engine.Input.SetKey(Key.Escape, true);
        w.Frames(1);
        Assert.Equal(opens, dialog.ActiveSelf);
        // Closes the dialog while the key is still down. On Android it is open again one frame
        // later, because the menu reacts to the key being held and not to the moment it is
        // pressed.
        dialog.SetActive(false);
        w.Frames(1);
        Assert.Equal(opens, dialog.ActiveSelf);
        w.Engine.Input.SetKey(Key.Escape, false);
        dialog.SetActive(false);
        w.Frames(1);
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void Buttons_PlayOpensLevelSelectWithADelayedInterstitial_ExitGoesToTheHost_MoreGamesOpensTheServiceLink()
    {
        var (w, menu, _) = Menu();
        menu.MoreFunBtn();
        Assert.Equal([GameServices.Mediation.MoreGamesLink], w.Engine.Application.OpenedUrls);
        menu.Exit();
        Assert.Equal(1, w.Host.Count(HostActivityContract.ExitGame));
        // Comes last because it leaves the menu: the scene changes in the next frame, and the
        // one-second interstitial delay is carried over by the bridge.
        menu.PlayBtn();
        Assert.Equal(1f, w.Bridge.insertdelay1);
        w.Frames(1);
        Assert.Equal("LevelSelect", w.Scene);
    }

    private static (FrontEndWorld w, ExitDialog dialog) Dialog(int entries)
    {
        var w = new FrontEndWorld();
        var dialog = w.Open<ExitDialog>("MainMenu", o =>
        {
            var d = o.GetComponent<ExitDialog>()!;
            d._adsImage = o.AddComponent<Image>();
            // Picture, link and bundle id all carry the entry's index, so a dialog that mixed the
            // parts of two entries would be caught.
            d.adsArray = Enumerable.Range(0, entries)
                .Select(i => new Ads { _image = new Sprite { Name = "app" + i }, _url = $"https://apps.example.org/{i}", BundleId = "org.example.app" + i })
                .ToArray();
        });
        return (w, dialog);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ExitDialog_EachOpeningDrawsAnEntry_EveryPositionIncludingTheLast_AndShowsItsPicture(int k)
    {
        var (w, dialog) = Dialog(k);
        var seen = new HashSet<int>();
        // With four entries and even draws, the chance that a given one is missing after 200
        // openings is 0.75 to the power 200, about 1 in 10^25. A draw that could not reach the
        // last position would therefore fail the set comparison below.
        for (int i = 0; i < 200; i++)
        {
            // Switching the object off and on is what triggers a new draw.
            dialog.GameObject.SetActive(false);
            dialog.GameObject.SetActive(true);
            Assert.InRange(dialog.random, 0, k - 1);
            Assert.Same(dialog.adsArray[dialog.random]._image, dialog._adsImage!.sprite);
            seen.Add(dialog.random);
        }
        Assert.Equal(Enumerable.Range(0, k), seen.Order());
        dialog.OnAdsButtonClick();
        // Assert.Single also shows that the 200 openings opened no link; the click alone did.
        Assert.Equal(dialog.adsArray[dialog.random]._url, Assert.Single(w.Engine.Application.OpenedUrls));
        Assert.Equal(dialog.adsArray[dialog.random].BundleId, GameServices.Mediation.Screens[^1]);
    }
}
