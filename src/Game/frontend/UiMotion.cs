using System.Numerics;
using Engine;

/// <summary>
/// Keeps a screen element moving so a waiting screen never looks frozen: it slides its rectangle
/// by up to <see cref="travel"/> over <see cref="period"/> seconds (wrapping round, or back and
/// forth), and pulses its graphic's opacity by <see cref="pulse"/>. Real time, so it moves at any
/// time scale.
/// </summary>
public sealed class UiMotion : Behaviour
{
    public Vector2 travel;
    public float period = 2f;
    public bool pingPong;
    public float pulse;

    private RectTransform? rect;
    private Graphic? graphic;
    private Vector2 home;
    private float alpha = 1f;
    private float t;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        graphic = GetComponent<Graphic>();
        if (rect != null) home = rect.anchoredPosition;
        if (graphic != null) alpha = graphic.color.a;
    }

    protected override void Update()
    {
        if (period <= 0) return;
        t = (t + Time.UnscaledDeltaTime / period) % 1f;
        float phase = pingPong ? 1f - MathF.Abs(2f * t - 1f) : t;
        if (rect != null) rect.anchoredPosition = home + travel * phase;
        if (graphic != null && pulse > 0)
        {
            graphic.color = graphic.color with { a = alpha * (1f - pulse * 0.5f * (1f + MathF.Cos(2f * MathF.PI * t))) };
        }
    }
}
