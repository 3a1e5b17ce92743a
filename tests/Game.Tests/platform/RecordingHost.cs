/*
 * Takes the place of the host activity in tests. The action methods pass their contract name to
 * Rec, which appends it to one list in order of arrival, while the two queries return settable
 * values and leave no entry.
 */
using Engine;

namespace Game.Tests;

/// <summary>A host activity that answers a set policy and language code and records every call with the real time it arrived.</summary>
public sealed class RecordingHost(GameEngine engine) : IHostActivity
{
    public int Policy { get; set; } = 1;
    public int LanguageCode { get; set; }
    public List<(string call, double realTime, string? arg)> Calls { get; } = new();

    public IEnumerable<double> TimesOf(string call) => Calls.Where(c => c.call == call).Select(c => c.realTime);
    public int Count(string call) => Calls.Count(c => c.call == call);

    /// <summary>
    /// The stamp is the engine's unscaled time and not the machine's clock, so it advances with the
    /// frames a test runs. The argument stays null for calls that carry no text.
    /// </summary>
    private void Rec(string call, string? arg = null) => Calls.Add((call, engine.Time.UnscaledTime, arg));

    public void ShowInsert() => Rec(HostActivityContract.ShowInsert);
    public void ShowBanner() => Rec(HostActivityContract.ShowBanner);
    public void ShowVideo() => Rec(HostActivityContract.ShowVideo);
    public void Yszc() => Rec(HostActivityContract.Yszc);
    public void More() => Rec(HostActivityContract.More);
    public void ExitGame() => Rec(HostActivityContract.ExitGame);
    public void EnterVivoGameCenter() => Rec(HostActivityContract.EnterVivoGameCenter);
    public void AndroidToast(string text) => Rec(HostActivityContract.AndroidToast, text);
    public int GetGGtype() => Policy;
    public int GetLanguageType() => LanguageCode;
}
