/*
 * Checks engine.SendMessage, which calls a method by name on the behaviours of an object. Fixture
 * puts a Host and an Other on one object; they share the names Win and Fail, which shows that a
 * message goes to both. Host records calls as text and Other counts them, and the engine's log is
 * read for warnings and errors.
 */
using Engine;

namespace Engine.Tests.Objects;

public class SendMessageTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Got = new();
        public void Win() => Got.Add("Win");
        private void Lose() => Got.Add("Lose");
        public void SetLevel(int n) => Got.Add($"SetLevel {n}");
        public void SetSpeed(float v) => Got.Add($"SetSpeed {v}");
        public void Say(string s) => Got.Add($"Say {s}");
        public void Reward(int coins = 5) => Got.Add($"Reward {coins}");
        public void Fail() => throw new InvalidOperationException("no");
    }

    private sealed class Other : Behaviour
    {
        public int Wins;
        public void Win() => Wins++;
        /// <summary>
        /// Adds 100 where Win adds 1, so the total tells which method was called.
        /// </summary>
        public void Fail() => Wins += 100;
    }

    private static (GameEngine engine, Host host, Other other) Fixture()
    {
        // RethrowComponentExceptions is not set here, unlike in the other lifecycle tests: an
        // exception from a called method has to end up in the log, where the last test looks for
        // it.
        var engine = new GameEngine();
        var obj = engine.CreateObject("Controller");
        // Tuple elements are evaluated left to right, so Host is added before Other. The Fail test
        // builds on this: the one that throws comes first, and the second must still be reached.
        return (engine, obj.AddComponent<Host>(), obj.AddComponent<Other>());
    }

    /// <summary>
    /// A null argument stands for no argument: "Reward" with null gives its default 5 and not an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("Win", null, "Win")]
    [InlineData("Lose", null, "Lose")]              // private methods answer too
    [InlineData("SetLevel", 3, "SetLevel 3")]
    [InlineData("SetSpeed", 2, "SetSpeed 2")]       // an int argument widens to float
    [InlineData("Say", "hello", "Say hello")]
    [InlineData("Reward", null, "Reward 5")]        // an optional parameter takes its default
    [InlineData("Reward", 9, "Reward 9")]
    public void SendMessage_CallsTheMethodByNameWithItsArgument(string name, object? argument, string expected)
    {
        var (engine, host, _) = Fixture();
        Assert.True(engine.SendMessage(host.GameObject, name, argument));
        Assert.Equal([expected], host.Got);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void SendMessage_ReachesEveryBehaviourThatHasIt_EvenDisabledOnes()
    {
        var (engine, host, other) = Fixture();
        other.Enabled = false;
        engine.SendMessage(host.GameObject, "Win");
        Assert.Equal(["Win"], host.Got);
        Assert.Equal(1, other.Wins);
    }

    [Theory]
    [InlineData("Missing", null)]
    [InlineData("Say", 3)]                          // no method takes that argument
    public void SendMessage_NoSuchOperation_LogsAWarningAndCallsNothing(string name, object? argument)
    {
        var (engine, host, other) = Fixture();
        Assert.False(engine.SendMessage(host.GameObject, name, argument));
        // Assert.Single fails unless there is exactly one line and then returns it, so this checks
        // both the count and the text.
        Assert.Equal($"No component of GameObject 'Controller' has an operation '{name}'.", Assert.Single(engine.Log.Lines));
        Assert.Empty(host.Got);
        Assert.Equal(0, other.Wins);
    }

    [Fact]
    public void SendMessage_MethodThrows_IsLoggedAndTheNextStillCalled()
    {
        var (engine, host, other) = Fixture();
        // True although Host's method threw: the result says that a method was found, not that it
        // succeeded.
        Assert.True(engine.SendMessage(host.GameObject, "Fail"));
        Assert.Equal(100, other.Wins);
        Assert.Equal("InvalidOperationException in Host on 'Controller'.Fail: no", Assert.Single(engine.Log.Lines));
    }
}
