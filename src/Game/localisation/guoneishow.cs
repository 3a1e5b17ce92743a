using Engine;

/// <summary>
/// Shown only in Chinese; the first one that starts in the run with a <see cref="loading"/>
/// object also shows that object, once.
/// </summary>
public sealed class guoneishow : Behaviour
{
    public GameObject? loading;
    private static readonly RunSlot<bool> hasshow = new();

    protected override void Start()
    {
        if (LanguageManager.getLanguageType() == 1)
        {
            GameObject.SetActive(true);
            if (loading != null && !hasshow.Of(Engine))
            {
                hasshow.Set(Engine, true);
                loading.SetActive(true);
            }
        }
        else
        {
            GameObject.SetActive(false);
            loading?.SetActive(false);
        }
    }
}
