using Engine;

/// <summary>
/// The host bridge's test panels ("InsertTest", "bannerTest", "videoTest", "gameCenterDialog",
/// children of this object): a developer's controls for the round trips through the host. They stay
/// hidden unless the developer option asks for them; then this component shows them, registers an
/// exit callback, and each control reports its results in the log and in its panel's result text.
/// The bridge itself never shows them.
/// </summary>
public sealed class ADTestPanels : Behaviour, ADCallback
{
    public static readonly string[] Panels = ["InsertTest", "bannerTest", "videoTest", "gameCenterDialog"];

    /// <summary>Set by the launch's developer option before the first scene loads.</summary>
    public static bool shownForDeveloper
    {
        get => shown.Value;
        set => shown.Value = value;
    }

    private static readonly RunSlot<bool> shown = new();

    private int videoRequests;

    protected override void Start()
    {
        if (!shownForDeveloper) return;
        foreach (var name in Panels) Transform.Find(name)?.GameObject.SetActive(true);
        ADManager._instance!.reigstExitCb(exitCallback);
        Log.Info("ADTest: test panels shown");
    }

    public void testInsert() => ADManager._instance!.showInsert();

    public void testBanner() => ADManager._instance!.showBanner();

    /// <summary>A rewarded video, callback form: this panel hears the results with the request's number.</summary>
    public void testVideo() => ADManager._instance!.showVideo(this, ++videoRequests);

    /// <summary>A rewarded video, action form.</summary>
    public void testVideoActions() =>
        ADManager._instance!.showVideo(() => Report("videoTest", "video action: success"), () => Report("videoTest", "video action: failure"));

    public void testGameCenter() => ADManager._instance!.enterVivoGameCenter(() => Report("gameCenterDialog", "game centre: success"));

    /// <summary>A timed callback two real seconds later; pressed again while it is pending, the bridge refuses it.</summary>
    public void testTimeOut()
    {
        try
        {
            ADManager._instance!.setTimeOut(timeOutDone, 2f);
            Report("InsertTest", "timed callback: pending");
        }
        catch (ArgumentException) { Report("InsertTest", "timed callback: already pending"); }
    }

    public void onVideoComplete(int index) => Report("videoTest", $"video {index}: complete");

    public void onVideoFailed(int index) => Report("videoTest", $"video {index}: failed");

    public void onVideoClose(int index) => Report("videoTest", $"video {index}: closed");

    public void onVideoShow(int index) => Report("videoTest", $"video {index}: showing");

    private void timeOutDone() => Report("InsertTest", "timed callback: done");

    private void exitCallback() => Report("gameCenterDialog", "exit callback");

    private void Report(string panel, string what)
    {
        Log.Info("ADTest: " + what);
        var text = Transform.Find(panel + "/Result")?.GameObject.GetComponent<Text>();
        if (text != null) text.text = what;
    }
}
