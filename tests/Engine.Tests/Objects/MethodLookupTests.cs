/*
 * Checks how MethodLookup.Find picks a method by name and argument, and that the engine's calls by
 * name follow suit. Base and Derived supply the cases: a private method on the base class, one
 * with a required parameter and one with an optional parameter. The second test sends the same
 * names through SendMessage and Invoke and reads the results from Calls.
 */
using Engine;

namespace Engine.Tests.Objects;

public class MethodLookupTests
{
    private class Base : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// .NET reflection on a derived type does not return private methods of its base, so
        /// finding this one from Derived means searching the base types too.
        /// </summary>
        private void Hidden() => Calls.Add("hidden");
        public void Speed(float v) => Calls.Add($"speed {v}");
    }

    private sealed class Derived : Base
    {
        public void Optional(int times = 2) => Calls.Add($"optional {times}");
    }

    [Fact]
    public void Find_OneRuleForEveryCaller()
    {
        Assert.NotNull(MethodLookup.Find(typeof(Derived), "Hidden"));                     // a base's private method, for timed calls
        Assert.Null(MethodLookup.Find(typeof(Derived), "Hidden", publicOnly: true));      // not for an outside caller
        Assert.Null(MethodLookup.Find(typeof(Derived), "Speed"));                         // needs its argument
        Assert.NotNull(MethodLookup.Find(typeof(Derived), "Speed", 3));                   // an int for a float
        Assert.Null(MethodLookup.Find(typeof(Derived), "Speed", "fast"));
        Assert.NotNull(MethodLookup.Find(typeof(Derived), "Optional"));                   // its parameter has a default
    }

    [Fact]
    public void SendMessage_ConvertsTheArgument_AndFillsADefault()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var d = engine.CreateObject("D").AddComponent<Derived>();
        Assert.True(engine.SendMessage(d.GameObject, "Speed", 3));
        Assert.True(engine.SendMessage(d.GameObject, "Optional"));
        // The frame that follows gives a timed call with delay 0 its chance to run before the list
        // is checked.
        d.Invoke("Hidden", 0);
        engine.Frame(1f / 60);
        Assert.Equal(["speed 3", "optional 2", "hidden"], d.Calls);
    }
}
