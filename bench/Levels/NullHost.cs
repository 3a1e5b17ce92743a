namespace Bench.Levels;

/// <summary>A host activity that answers and shows nothing: the levels run without the simulated host's overlays.</summary>
public sealed class NullHost : IHostActivity
{
    public void ShowInsert() { }
    public void ShowBanner() { }
    public void ShowVideo() { }
    public void Yszc() { }
    public void More() { }
    public void ExitGame() { }
    public void EnterVivoGameCenter() { }
    public void AndroidToast(string text) { }
    public int GetGGtype() => 1;
    public int GetLanguageType() => 2;
}
