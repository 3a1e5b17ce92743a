using Engine;

/// <summary>
/// On a result panel: when it opens, its backdrop dims the view gradually, from clear to its own
/// colour over <see cref="seconds"/> of real time (the game may be paused behind it). Only the
/// picture changes: no clock, time scale or timing of the level.
/// </summary>
public sealed class PanelFade : Behaviour
{
    public float seconds = 0.35f;

    private Image? backdrop;
    private float alpha = -1f, elapsed;

    protected override void OnEnable()
    {
        backdrop ??= GetComponent<Image>();
        if (backdrop is null) return;
        if (alpha < 0) alpha = backdrop.color.a;
        elapsed = 0f;
        backdrop.color = backdrop.color with { a = 0f };
    }

    protected override void Update()
    {
        if (backdrop is null || alpha < 0 || elapsed >= seconds) return;
        elapsed += Time.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / MathF.Max(seconds, 1e-3f), 0f, 1f);
        backdrop.color = backdrop.color with { a = alpha * t * (2f - t) };
    }

    protected override void OnDisable()
    {
        if (backdrop != null && alpha >= 0) backdrop.color = backdrop.color with { a = alpha };
    }
}
