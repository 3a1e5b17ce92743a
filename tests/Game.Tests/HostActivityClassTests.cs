/*
 * Tests the by-name calls the game makes to its Android host: what reaches the host, what is
 * logged and ignored, and what throws.
 */
using Engine;

namespace Game.Tests;

public class HostActivityClassTests
{
    [Fact]
    public void CallsByName_ReachTheHost_UnknownOrMalformedOnesAreLoggedAndIgnored()
    {
        var w = new GameWorld();
        var android = GameServices.Android;
        var path = HostActivityContract.DefaultClassPath;
        // The toast is skipped here because it needs a text; it is called with one below.
        foreach (var m in HostActivityContract.StaticMethods)
            if (m != HostActivityContract.AndroidToast) android.CallStatic(path, m);
        android.CallStatic(path, "androidToast", "Hello");
        android.CallStatic(path, "androidToast");
        android.CallStatic(path, "showInsert", 1);
        android.CallStatic(path, "deleteEverything");
        // Order counts as well, and the refused calls must leave no trace.
        Assert.Equal([.. HostActivityContract.StaticMethods], w.Host.Calls.Select(c => c.call));
        // The three are the toast without text, showInsert with an argument, and the unknown name.
        Assert.Equal(3, w.Engine.Log.Lines.Count(l => l.StartsWith("Host:", StringComparison.Ordinal) && l.EndsWith("ignored.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Queries_AnswerFromTheHost_UnknownQueryOrClassFails()
    {
        // Policy 2 and language 1 differ, so swapped answers would fail.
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
