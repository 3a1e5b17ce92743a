namespace Engine;

/// <summary>
/// How a settings entry is joined with the value another game saved meanwhile, and which value a
/// file that names it twice keeps. Set per key with <see cref="SettingsStore.SetRule"/>.
/// </summary>
public enum MergeRule
{
    /// <summary>This game's change replaces the file's value; of two entries in one file the first counts.</summary>
    Latest,

    /// <summary>Only rises (the unlocked level): a save keeps the higher value, a file naming it twice its highest.</summary>
    Highest,

    /// <summary>Only falls (a best time): a save keeps the lower value, a file naming it twice its lowest.</summary>
    Lowest,

    /// <summary>A counter that adds (starts played): a save adds this game's change to the file's value, so
    /// two games counting at once both count.</summary>
    Adds,
}
