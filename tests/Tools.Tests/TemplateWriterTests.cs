/*
 * Checks TemplateWriter.Update on the committed suv template: null means the text needs no change,
 * otherwise the whole new text comes back.
 */
using ContentTools;

namespace Tools.Tests;

public class TemplateWriterTests
{
    private static string Suv() => File.ReadAllText(Path.Combine(ContentFiles.FindRoot(), "content/templates/suv.json"));

    [Fact]
    public void Update_LeavesAFileThatHoldsEverythingAsItIs() => Assert.Null(TemplateWriter.Update("suv", Suv()));

    [Fact]
    public void Update_PutsBackWhatTheBuilderMakes_KeepingTheGamesOwnComponents()
    {
        var file = Suv();
        var edited = file.Replace("\"mass\": 1600", "\"mass\": 900", StringComparison.Ordinal)
                         .Replace("\"topSpeed\": 32,", "", StringComparison.Ordinal);
        // Replace returns the text unchanged when its pattern is absent, so this stops the test
        // passing on a file that was never edited.
        Assert.NotEqual(file, edited);

        var updated = TemplateWriter.Update("suv", edited)!;
        Assert.Contains("\"mass\": 1600", updated);
        Assert.Contains("\"topSpeed\": 32", updated);
        Assert.Contains("\"type\": \"EngineSound\"", updated);       // not made by the builder: kept
        Assert.Contains("\"squealClip\": \"sounds/tyre_squeal\"", updated);
        // Feeding the result back must give null: one pass restores everything, and a second finds
        // nothing to do.
        Assert.Null(TemplateWriter.Update("suv", updated));
    }

    [Fact]
    public void Update_WritesAMissingFileWhole() => Assert.Contains("\"name\": \"suv\"", TemplateWriter.Update("suv", null));

    [Fact]
    public void Update_RefusesAFileItCannotRead()
    {
        // The JSON ends where the value of the name should start.
        var e = Assert.Throws<ContentException>(() => TemplateWriter.Update("suv", "{ \"name\": "));
        Assert.StartsWith("content/templates/suv.json: ", e.Message);
    }
}
