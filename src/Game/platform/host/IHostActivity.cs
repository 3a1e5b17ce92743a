/// <summary>
/// The host activity as a program implements it: one operation per named call of
/// <see cref="HostActivityContract"/>. <see cref="HostActivityClass"/> turns the bridge's calls by
/// name into these.
/// </summary>
public interface IHostActivity
{
    void ShowInsert();
    void ShowBanner();
    void ShowVideo();
    void Yszc();
    void More();
    void ExitGame();
    void EnterVivoGameCenter();
    void AndroidToast(string text);

    /// <summary>The advertising policy.</summary>
    int GetGGtype();

    /// <summary>The host's language code.</summary>
    int GetLanguageType();
}
