using Engine;

/// <summary>The tap-to-play screen: an interstitial shortly after it opens, and the tap opens the main menu.</summary>
// Spelling kept on purpose: scene files and callers use this name.
public sealed class TaptoPlayScript : Behaviour
{
    protected override void Start()
    {
        Invoke(nameof(showad), ADManager._instance!.isads ? 0.5f : 3.5f);
        Log.Info("===================");
    }

    public void showad() => ADManager._instance!.showInsert();

    public void LoadMenuScene()
    {
        Engine.Scenes.LoadScene(GameBootstrap.MainMenuScene);
        ADManager._instance!.insertdelay1 = 1;
    }
}
