using Engine;

/// <summary>A loading overlay that hides itself 2 seconds after it is first shown; shown again later, it stays.</summary>
public sealed class loadingEnable : Behaviour
{
    protected override void Start() => Invoke(nameof(dispear), 2f);

    // Spelling kept on purpose: scene files and callers use this name.
    public void dispear() => GameObject.SetActive(false);
}
