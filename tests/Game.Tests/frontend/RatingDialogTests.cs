/*
 * Checks how RatingDialog counts the game's starts, when the count falls back to zero for each
 * stored answer, how an answer is stored and how text is escaped. StartOnce stands for one run of
 * the game: it builds a new world over the given store, opens the menu scene with the component
 * and reads the count back. Calling it again with the same store plays the next run, as only the
 * store carries over.
 */
using Engine;

namespace Game.Tests;

public class RatingDialogTests
{
    /// <summary>
    /// A null leaves its key unset, as on a fresh install, which is not the same as storing a zero.
    /// </summary>
    private static SettingsStore Store(int? played, int? response)
    {
        var s = SettingsStore.InMemory();
        if (played is int n) s.SetInt(RatingDialog.PREF_NO_OF_TIMES_PLAYED, n);
        if (response is int r) s.SetInt(RatingDialog.PREF_RATING_RESPONSE, r);
        return s;
    }

    private static int StartOnce(SettingsStore store)
    {
        var w = new FrontEndWorld(settings: store);
        w.Open<RatingDialog>("MainMenu");
        // A result of -1 would mean that the start wrote no count at all.
        return store.GetInt(RatingDialog.PREF_NO_OF_TIMES_PLAYED, -1);
    }

    [Fact]
    public void FreshInstall_IsDueAtTheThirdStart_ThenCountsAgainFromZero()
    {
        var store = Store(null, null);
        // With no answer stored the threshold is three: the count goes 1, 2, and the third start
        // sets it back to 0. Coming due does not store an answer by itself.
        Assert.Equal([1, 2, 0, 1, 2, 0], Enumerable.Range(0, 6).Select(_ => StartOnce(store)));
        Assert.False(store.HasKey(RatingDialog.PREF_RATING_RESPONSE));
    }

    [Fact]
    public void TwoGamesStartedAtOnce_BothStartsAreCounted()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rating-two-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both stores are opened before either start is counted, so each one goes from nothing
            // to 1. The second save has to add its start to the one already on disk; writing its
            // own value over it would leave 1.
            var first = SettingsStore.Open(dir);
            var second = SettingsStore.Open(dir);
            StartOnce(first);
            StartOnce(second);
            Assert.True(first.Save());
            Assert.True(second.Save());
            Assert.Equal(2, SettingsStore.Open(dir).GetInt(RatingDialog.PREF_NO_OF_TIMES_PLAYED));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The start is added first and the sum compared for equality, with 10 for answer 1, 3 for
    /// answer 2 and 6 for answer 3. So 9 with answer 1 becomes 10 and resets to 0, while 11 with
    /// answer 2 becomes 12, misses 3 and is kept.
    /// </summary>
    [Theory]
    [InlineData(9, 1, 0)]     // rate: due at exactly 10
    [InlineData(2, 1, 3)]
    [InlineData(5, 1, 6)]
    [InlineData(5, 3, 0)]     // no: due at exactly 6
    [InlineData(2, 3, 3)]
    [InlineData(9, 3, 10)]
    [InlineData(2, 2, 0)]     // later: due at exactly 3
    [InlineData(11, 2, 12)]   // past the threshold after the answer changed: never due again
    [InlineData(9, 7, 10)]    // an answer that is none of the three is never due
    public void Start_CountsAndResetsOnlyAtTheThresholdOfTheAnswer(int played, int response, int after) =>
        Assert.Equal(after, StartOnce(Store(played, response)));

    [Theory]
    [InlineData("no", 3)]
    [InlineData("yes", 1)]
    [InlineData("later", 2)]
    [InlineData("Yes", 3)]
    [InlineData("LATER", 3)]
    [InlineData("", 3)]
    [InlineData(null, 3)]
    public void EventHandler_StoresTheAnswerOfAnExactTagOnly(string? tag, int stored)
    {
        // Answer 3 is stored beforehand, so a tag that matches nothing, such as "Yes", must end at
        // 3, while "yes" and "later" have to change it.
        var store = Store(null, 3);
        var w = new FrontEndWorld(settings: store);
        var rating = w.Open<RatingDialog>("MainMenu");
        rating.eventHandler(tag!);
        Assert.Equal(stored, store.GetInt(RatingDialog.PREF_RATING_RESPONSE));
    }

    /// <summary>
    /// A plus in the input becomes %2B and a space %20, so no plus may remain in the result; form
    /// encoding would have written the space as one.
    /// </summary>
    [Theory]
    [InlineData("rate this game", "rate%20this%20game")]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("https://x.example/?q=1 2", "https%3A%2F%2Fx.example%2F%3Fq%3D1%202")]
    public void MyEscapeURL_WritesSpacesAsPercent20AndNoPlus(string input, string expected)
    {
        var escaped = RatingDialog.MyEscapeURL(input);
        Assert.Equal(expected, escaped);
        Assert.DoesNotContain("+", escaped, StringComparison.Ordinal);
    }
}
