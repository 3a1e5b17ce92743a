using Desktop;

namespace Desktop.Tests;

/// <summary>A test that needs an X display; skipped, with the reason, when there is none
/// (.ci/run starts an Xvfb for the test run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is string problem)
            Skip = $"needs a display ({problem})";
    }
}
