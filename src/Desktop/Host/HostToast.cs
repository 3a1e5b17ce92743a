namespace Desktop.Host;

/// <summary>A toast: its text and how long it has been up; it shows fully, then fades out.</summary>
public sealed class HostToast(string text)
{
    public const float ShowSeconds = 2.5f;
    public const float FadeSeconds = 0.5f;

    public string Text { get; } = text;
    public float Age { get; internal set; }
    public bool Gone => Age >= ShowSeconds + FadeSeconds;

    /// <summary>1 while shown, falling to 0 over the fade.</summary>
    public float Opacity => Age <= ShowSeconds ? 1f : Math.Clamp(1f - (Age - ShowSeconds) / FadeSeconds, 0f, 1f);
}
