using Engine;

/// <summary>
/// The saved progress: the highest unlocked level and two rating entries, kept in the engine's
/// settings store. Every change through a property is written and flushed at once, so the progress
/// on the device is current after each change.
/// </summary>
public sealed class Preferences
{
    private static readonly RunSlot<Preferences> _instance = new(static () =>
    {
        var p = new Preferences();
        p.Load();
        return p;
    });

    private int _level = 1;
    private int _rateUs = 1;
    private int _isRate;

    public const string IsRateKey = "israte";
    public const string LevelKey = "level";
    public const string RateUsKey = "rateUs";

    public static Preferences Instance => _instance.Value;

    /// <summary>The highest unlocked level number; levels 1 to Level can be played.</summary>
    public int Level
    {
        get => _level;
        set { _level = value; Save(); }
    }

    public int RateUs
    {
        get => _rateUs;
        set { _rateUs = value; Save(); }
    }

    public int isRate
    {
        get => _isRate;
        set { _isRate = value; Save(); }
    }

    private static GameEngine Engine => GameServices.Engine;

    public void Load()
    {
        var store = Engine.Settings;
        // Another game on the same folder may have unlocked more meanwhile: a save never lowers it.
        store.KeepHighest(LevelKey);
        _isRate = store.GetInt(IsRateKey, 0);
        _level = store.GetInt(LevelKey, 1);
        _rateUs = store.GetInt(RateUsKey, 1);
        // No level below 1 exists; a stored one would lock even the first level.
        if (_level < 1)
        {
            Engine.Log.Error($"Preferences: stored \"{LevelKey}\" is {_level}, not a level number; playing from level 1.");
            _level = 1;
        }
    }

    public void Save()
    {
        var store = Engine.Settings;
        store.SetInt(IsRateKey, _isRate);
        store.SetInt(LevelKey, _level);
        store.SetInt(RateUsKey, _rateUs);
        // A failed save is told to the player by SaveFailureNotice.
        if (!store.Save()) return;
        // The save merged what another game wrote meanwhile; show the level it unlocked too.
        _level = Math.Max(_level, store.GetInt(LevelKey, _level));
    }
}
