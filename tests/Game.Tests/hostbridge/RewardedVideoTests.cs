/*
 * Drives ADManager's rewarded-video requests from both ends: a test asks for a video, plays the
 * host by sending messages to the bridge object, then reads what the requester, the host and the
 * engine log received. Bridge builds a world holding one bridge, and HostSays delivers a single
 * message per frame, so results arrive in the order the test writes them. showVideo is used in two
 * forms, one taking a receiver with an index, the other a success and a failure action. The
 * remaining tests cover the exit callback, the game centre and host calls that throw.
 */
using Engine;

namespace Game.Tests;

public class RewardedVideoTests
{
    /// <summary>A requester that notes every result it hears, with the index that came with it.</summary>
    private sealed class Receiver : ADCallback
    {
        public List<string> Heard { get; } = new();
        public void onVideoComplete(int index) => Heard.Add("complete " + index);
        public void onVideoFailed(int index) => Heard.Add("failed " + index);
        public void onVideoClose(int index) => Heard.Add("close " + index);
        public void onVideoShow(int index) => Heard.Add("show " + index);
    }

    /// <summary>
    /// The frame has to run before _instance is read, because the bridge must have started by then.
    /// Game time is frozen, so nothing here depends on it advancing.
    /// </summary>
    private static (GameWorld w, ADManager bridge) Bridge(ADManager.gnhw region = ADManager.gnhw.CN, int policy = 1)
    {
        var w = new GameWorld(policy: policy);
        w.Engine.Add(BridgeFixture.Build(region));
        w.Engine.Time.TimeScale = 0;
        w.Frames(1);
        return (w, ADManager._instance!);
    }

    /// <summary>
    /// The message is the name of the bridge method to run, such as "onVideoShow". Running a frame
    /// afterwards lets callers assert straight away.
    /// </summary>
    private static void HostSays(GameWorld w, string message)
    {
        GameServices.Android.SendMessage(HostActivityContract.BridgeObject, message);
        w.Frames(1);
    }

    private static List<string> Toasts(GameWorld w) => w.Host.Calls.Where(c => c.call == "androidToast").Select(c => c.arg!).ToList();

    [Theory]
    [InlineData(ADManager.gnhw.CN, "onVideoComplete", "成功获得奖励")]
    [InlineData(ADManager.gnhw.CN, "onVideoFailed", "暂时无广告")]
    [InlineData(ADManager.gnhw.CN, "onVideoClose", "未观看完整视频无法获得奖励")]
    [InlineData(ADManager.gnhw.EN, "onVideoComplete", "Reward for success")]
    [InlineData(ADManager.gnhw.EN, "onVideoFailed", "No advertising for the time being")]
    [InlineData(ADManager.gnhw.EN, "onVideoClose", "No reward for not watching full video")]
    public void BothForms_ShowThenResult_NotifyTheRequester_WithTheRegionsToasts(ADManager.gnhw region, string result, string toast)
    {
        string showToast = region == ADManager.gnhw.CN ? "观看完整视频可获得奖励" : "Watch the full video for a reward";
        // Cuts the seven characters of "onVideo": "onVideoFailed" becomes "failed", the word
        // Receiver writes before the index.
        string outcome = result["onVideo".Length..].ToLowerInvariant();

        var (w, bridge) = Bridge(region);
        var receiver = new Receiver();
        bridge.showVideo(receiver, 7);
        Assert.Equal(1, w.Host.Count("showVideo"));
        HostSays(w, "onVideoShow");
        HostSays(w, result);
        // The host's messages carry no index, so the 7 can only come from what the bridge stored
        // at showVideo.
        Assert.Equal(["show 7", outcome + " 7"], receiver.Heard);
        Assert.Equal([showToast, toast], Toasts(w));
        Assert.Equal(["==showVideo==", "==onVideoShow==", "==" + result + "=="],
            w.Engine.Log.Lines.Where(l => l.StartsWith("==showVideo", StringComparison.Ordinal) || l.StartsWith("==onVideo", StringComparison.Ordinal)));

        // A fresh world keeps the first form's receiver, calls and toasts out of these counts. No
        // onVideoShow is sent this time, hence one toast instead of two.
        var (w2, bridge2) = Bridge(region);
        var ran = new List<string>();
        bridge2.showVideo(() => ran.Add("success"), () => ran.Add("failure"));
        Assert.Equal(1, w2.Host.Count("showVideo"));
        HostSays(w2, result);
        // The action form has two outcomes for three results: a closed video runs the failure
        // action, just as a failed one does, though its toast differs.
        Assert.Equal([outcome == "complete" ? "success" : "failure"], ran);
        Assert.Equal([toast], Toasts(w2));
        Assert.Contains("==showVideo==", w2.Engine.Log.Lines);
    }

    [Theory]
    [InlineData(ADManager.gnhw.CN, "成功获得奖励")]
    [InlineData(ADManager.gnhw.EN, "Reward for success")]
    public void PolicyZero_BothFormsGrantAtOnce_WithoutTheHostsVideo(ADManager.gnhw region, string toast)
    {
        // Overseas builds always get policy 3, so only a domestic one can have policy 0 from the host.
        var (w, bridge) = Bridge(region, policy: 0);
        // Needed for the EN row, where the policy given to the world does not decide the bridge's
        // value.
        bridge.ggtype = 0;
        var receiver = new Receiver();
        bridge.showVideo(receiver, 3);
        Assert.Equal(["complete 3"], receiver.Heard);
        var lines = w.Engine.Log.Lines;
        int at = lines.IndexOf("==showVideo==");
        Assert.Equal(["==showVideo==", "==ggtype=0=", "==onVideoComplete=="], lines.Skip(at).Take(3));

        bool granted = false;
        // The log list is live, so its length now separates the second request's lines from the
        // first's.
        int before = lines.Count;
        bridge.showVideo(() => granted = true, () => Assert.Fail("no failure at policy 0"));
        Assert.True(granted);
        Assert.Equal(["==onVideoComplete=="], lines.Skip(before));   // nothing logged before the completion
        Assert.Equal(["complete 3"], receiver.Heard);   // the action form's success action runs instead
        Assert.Equal(0, w.Host.Count("showVideo"));
        Assert.Equal([toast, toast], Toasts(w));
    }

    [Fact]
    public void EachFormKeepsWhatTheOtherStored()
    {
        var (w, bridge) = Bridge();
        var receiver = new Receiver();
        var ran = new List<string>();
        // This request is left unanswered, so the next one arrives while its receiver is still
        // stored.
        bridge.showVideo(receiver, 1);
        bridge.showVideo(() => ran.Add("success A"), () => ran.Add("failure A"));
        HostSays(w, "onVideoFailed");
        Assert.Equal(["failed 1"], receiver.Heard);       // the earlier receiver hears the failure...
        Assert.Equal(["failure A"], ran);                  // ...and the new failure action runs
        HostSays(w, "onVideoComplete");
        Assert.Equal(["failed 1"], receiver.Heard);       // a completion runs the success action only
        Assert.Equal(["failure A", "success A"], ran);

        bridge.showVideo(receiver, 2);                     // drops success A, keeps failure A
        HostSays(w, "onVideoComplete");
        HostSays(w, "onVideoClose");
        HostSays(w, "onVideoClose");                       // a repeated callback notifies again
        Assert.Equal(["failed 1", "complete 2", "close 2", "close 2"], receiver.Heard);
        // The first "failure A" belongs to onVideoFailed and the last two to the repeated close.
        // The completion for index 2 added no second "success A", because the receiver request had
        // dropped that action.
        Assert.Equal(["failure A", "success A", "failure A", "failure A"], ran);
    }

    [Fact]
    public void Completion_WhileNoBridgeObjectIsInTheScene_GrantsNothing()
    {
        var (w, bridge) = Bridge();
        var receiver = new Receiver();
        bridge.showVideo(receiver, 5);
        bridge.GameObject.SetActive(false);
        // Called on the reference because the object is now inactive; the completion is expected
        // to stop before it reaches the receiver or shows a toast.
        bridge.onVideoComplete();
        Assert.Empty(receiver.Heard);
        Assert.Empty(Toasts(w));
        Assert.Equal("ADManager", w.Engine.Log.Lines[^1]);
    }

    [Fact]
    public void ExitCallback_RunsOnTheHostsCall_LatestRegistrationWins_AndStays()
    {
        var (w, bridge) = Bridge();
        HostSays(w, "kivraExitGame");   // none registered yet
        var ran = new List<string>();
        bridge.reigstExitCb(() => ran.Add("first"));
        bridge.reigstExitCb(() => ran.Add("second"));
        HostSays(w, "kivraExitGame");
        HostSays(w, "kivraExitGame");
        Assert.Equal(["second", "second"], ran);
        // Three messages give three log lines but two runs: the first came before any registration
        // and was logged without failing.
        Assert.Equal(3, w.Engine.Log.Lines.Count(l => l == "==kivraExitGame=="));
    }

    [Fact]
    public void GameCentre_CallsTheHost_SuccessCallbackRunsOnItsAnswer()
    {
        var (w, bridge) = Bridge();
        int successes = 0;
        bridge.enterVivoGameCenter(() => successes++);
        Assert.Equal(1, w.Host.Count("enterVivoGameCenter"));
        Assert.Equal(0, successes);
        // The three c's belong to the message name, which must match the bridge's method letter
        // for letter.
        HostSays(w, "enterVivoGameCenterSucccess");
        HostSays(w, "enterVivoGameCenterSucccess");
        Assert.Equal(2, successes);
    }

    [Fact]
    public void FailedHostCall_ReachesTheCaller()
    {
        var (w, bridge) = Bridge();
        // With a class name the host does not have, its calls throw, and the bridge must pass the
        // exception on instead of swallowing it.
        bridge.calssl = "com.truckgame.host.Missing";
        Assert.Throws<HostCallException>(() => bridge.showVideo(new Receiver(), 1));
        Assert.Throws<HostCallException>(() => bridge.showVideo(() => { }, () => { }));
        Assert.Throws<HostCallException>(() => bridge.enterVivoGameCenter(() => { }));
        Assert.Throws<HostCallException>(() => bridge.onVideoShow());   // its toast
        // showBanner was recorded while the bridge started, before the class name changed; none of
        // the failed calls was recorded.
        Assert.Equal(["showBanner"], w.Host.Calls.Select(c => c.call));
    }
}
