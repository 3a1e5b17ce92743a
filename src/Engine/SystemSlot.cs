namespace Engine;

/// <summary>
/// Where a system runs among the others in each phase of a frame, first to last. Physics marks
/// its transforms stale and steps; the UI then turns pointer and keys into presses; the host
/// bridge delivers the host's messages; the host (the player's simulated phone) ticks its
/// overlays; tools and probes come last.
/// </summary>
public enum SystemSlot
{
    Physics,
    Ui,
    HostBridge,
    Host,
    Other,
}
