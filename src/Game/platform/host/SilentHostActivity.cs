/// <summary>
/// A host activity that shows nothing and answers policy 1 and English: for headless tools and
/// benchmarks that play levels without the simulated host's overlays.
/// </summary>
public sealed class SilentHostActivity : IHostActivity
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
