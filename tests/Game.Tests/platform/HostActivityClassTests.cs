/*
 * Checks the route by which game code calls the host activity by class and method name, and the
 * messages that come back to the bridge object. The tests call through GameServices.Android and
 * read w.Host.Calls, where a call that got through leaves its name. An unknown class, method or
 * argument list must raise HostCallException to the caller; inside a component, the guard logs it
 * and the frames go on.
 */
using Engine;

namespace Game.Tests;

public class HostActivityClassTests
{
    [Fact]
    public void CallsByName_ReachTheHost_UnknownOrMalformedOnesRaiseToTheCaller()
    {
        var w = new GameWorld();
        var android = GameServices.Android;
        var path = HostActivityContract.DefaultClassPath;
        // androidToast needs a text, so it is called separately afterwards. The comparison below
        // is in order and therefore holds only while androidToast is the last entry of
        // StaticMethods.
        foreach (var m in HostActivityContract.StaticMethods)
            if (m != HostActivityContract.AndroidToast) android.CallStatic(path, m);
        android.CallStatic(path, "androidToast", "Hello");
        Assert.Equal([.. HostActivityContract.StaticMethods], w.Host.Calls.Select(c => c.call));

        foreach (var (method, args, says) in new (string, object?[], string)[]
                 {
                     ("deleteEverything", [], "no static method 'deleteEverything'"),
                     ("androidToast", [], "takes one text, got no arguments"),
                     ("androidToast", [3], "takes one text, got 1 argument(s) (Int32)"),
                     ("showInsert", [1], "takes no arguments, got 1 argument(s)"),
                 })
        {
            var e = Assert.Throws<HostCallException>(() => android.CallStatic(path, method, args));
            Assert.Contains(says, e.Message);
        }
        // The count has not grown, so none of the refused calls reached the host.
        Assert.Equal(HostActivityContract.StaticMethods.Count, w.Host.Calls.Count);
    }

    [Fact]
    public void FailedHostCall_InAComponent_IsLoggedByItsGuard_TheLoopGoesOn_UnknownMessagesAreIgnored()
    {
        var w = new GameWorld();
        // With this off, a component's exception ends up in the log, where the test looks for it,
        // instead of leaving w.Frames.
        w.Engine.RethrowComponentExceptions = false;
        w.Engine.Add(BridgeFixture.Build(ADManager.gnhw.CN));
        w.Frames(1);
        var bridge = ADManager._instance!;
        // Changed after the first frame, so the bridge may already have shown its banner through
        // the real class. The last assertion allows for that.
        bridge.calssl = "com.truckgame.host.Missing";
        // A button's operation and the bridge's own per-frame work both reach the missing class.
        var button = new GameObject("more");
        button.AddComponent<RectTransform>();
        button.AddComponent<MoreScript>();
        button.AddComponent<Button>().onClick.Add(new ButtonCall { target = button, component = nameof(MoreScript), method = nameof(MoreScript.clickMore) });
        w.Engine.Add(button);
        w.Frames(1);
        button.GetComponent<Button>()!.Press();
        // Half a second fits inside the one second run below, so the showInsert attempt falls
        // within the test.
        bridge.insertdelay1 = 0.5f;
        GameServices.Android.SendMessage(HostActivityContract.BridgeObject, "grantEverything");
        w.Seconds(1);
        var errors = w.Engine.Log.Lines.Where(l => l.Contains("HostCallException") && l.Contains("com.truckgame.host.Missing")).ToList();
        // One error from the button and one from the bridge: a repeated attempt or a swallowed
        // failure would change the count.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, l => l.Contains("(calling more)"));
        Assert.Contains(errors, l => l.Contains("(calling showInsert)"));
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("'grantEverything'") && l.EndsWith("ignored.", StringComparison.Ordinal));
        Assert.True(w.Engine.Time.FrameCount > 60);
        Assert.DoesNotContain(w.Host.Calls, c => c.call != "showBanner");
    }

    [Fact]
    public void Queries_AnswerFromTheHost_UnknownQueryOrClassFails()
    {
        // Policy 2 and language code 1 differ, so an answer taken from the wrong query would show.
        var w = new GameWorld(policy: 2);
        w.Host.LanguageCode = 1;
        var android = GameServices.Android;
        Assert.Equal(2, android.CallActivityInt("getGGtype"));
        Assert.Equal(1, android.CallActivityInt("getLanguageType"));
        Assert.Throws<HostCallException>(() => android.CallActivityInt("getSecret"));
        var e = Assert.Throws<HostCallException>(() => android.CallStatic("com.other.Activity", "showInsert"));
        Assert.Contains("com.other.Activity", e.Message);
    }
}
