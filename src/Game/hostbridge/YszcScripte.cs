/// <summary>The privacy-policy button of a domestic build; removes itself in an overseas build.</summary>
// Spelling kept on purpose: scene files and callers use this name.
public sealed class YszcScripte : Engine.Behaviour
{
    protected override void Start()
    {
        if (!ADManager._instance!.isGuoNei) GameObject.SetActive(false);
    }

    public void clickMore() => ADManager._instance!.yizc();
}
