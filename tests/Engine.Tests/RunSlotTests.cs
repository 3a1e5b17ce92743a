namespace Engine.Tests;

/// <summary>A per-run value is the current engine's: a frame makes its engine current, the
/// current engine follows the flow of work into the tasks it starts, and a reset brings back the
/// first value.</summary>
public class RunSlotTests
{
    private static readonly RunSlot<List<string>> Notes = new(static () => ["first"]);

    [Fact]
    public void EachEngine_HasItsOwnCopy_TheFrameDecidesWhose_AResetBringsTheFirstBack()
    {
        var a = new GameEngine();
        var b = new GameEngine();
        a.Frame(1f / 60f);
        Notes.Value.Add("a");
        b.Frame(1f / 60f);
        Assert.Equal(["first"], Notes.Value);
        Notes.Value = ["b"];
        a.Frame(1f / 60f);
        Assert.Equal(["first", "a"], Notes.Value);
        Assert.Equal(["b"], Notes.Of(b));

        a.Reset();
        Assert.Equal(["first"], Notes.Of(a));
        Assert.Equal(["b"], Notes.Of(b));
    }

    [Fact]
    public async Task TheCurrentEngine_FollowsItsFlowIntoTasks_AnotherFlowsChoiceStaysThere()
    {
        var a = new GameEngine();
        var b = new GameEngine();
        a.MakeCurrent();
        Assert.Same(a, await Task.Run(() => GameEngine.Current));
        await Task.Run(b.MakeCurrent);
        Assert.Same(a, GameEngine.Current);
        // A thread that never ran an engine has none, and a slot read there says why.
        GameEngine? seen = a;
        string? error = null;
        var t = new Thread(() =>
        {
            seen = GameEngine.Current;
            try { _ = Notes.Value; }
            catch (InvalidOperationException e) { error = e.Message; }
        });
        using (ExecutionContext.SuppressFlow()) t.Start();
        t.Join();
        Assert.Null(seen);
        Assert.Contains("no engine runs here", error);
    }
}
