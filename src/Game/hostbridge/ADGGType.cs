/// <summary>Hides its object shortly after it is enabled when the advertising policy is 0 (no advertising).</summary>
public sealed class ADGGType : Engine.Behaviour
{
    protected override void OnEnable() => Invoke(nameof(iv), 0.01f);

    public void iv()
    {
        if (ADManager._instance!.ggtype == 0) GameObject.SetActive(false);
    }
}
