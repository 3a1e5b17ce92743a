using Engine;

namespace Vehicles;

/// <summary>One hand on a pair of opposed keys: -1, 0 or 1, whose share of the time follows an analog
/// value (the error summed and fed back), each press lasting at least <see cref="KeyboardDriver.MinimumHold"/>.</summary>
internal sealed class KeyPulses
{
    private float owed;
    private int state;
    private double since = double.NegativeInfinity;

    public int Next(float wanted, float dt, double now)
    {
        wanted = Math.Clamp(wanted, -1f, 1f);
        owed = Math.Clamp(owed + (wanted - state) * dt, -KeyboardDriver.MinimumHold, KeyboardDriver.MinimumHold);
        float level = wanted + owed / KeyboardDriver.MinimumHold;
        int next = level > 0.5f ? 1 : level < -0.5f ? -1 : 0;
        if (next != state && (state == 0 || now - since >= KeyboardDriver.MinimumHold - GameClock.DueTolerance))
        {
            state = next;
            since = now;
        }
        return state;
    }
}
