using System.Globalization;

/// <summary>Logs each time its object is enabled, with the count of all such enables in the process.</summary>
// Spelling kept on purpose: scene files and callers use this name.
public sealed class InertEnable : Engine.Behaviour
{
    public bool isdelay;

    public static int intime;

    internal static void ResetShared() => intime = 0;

    protected override void OnEnable()
    {
        intime += 1;
        if (isdelay) Invoke(nameof(iv), 0.01f);
        else iv();
    }

    public void iv() => Log.Info(Name + "==onenable" + intime.ToString(CultureInfo.InvariantCulture));
}
