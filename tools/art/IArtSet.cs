namespace Art;

/// <summary>One set of pictures the tool makes, in its own file; the tool finds every set by reflection.</summary>
public interface IArtSet
{
    /// <summary>The name given on the command line to make only this set.</summary>
    string Name { get; }

    void Make(ArtContext art);
}
