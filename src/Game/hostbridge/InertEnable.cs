using System.Globalization;

/// <summary>Logs each time its object is enabled, with the count of all such enables in the run.</summary>
// Spelling kept on purpose: scene files and callers use this name.
public sealed class InertEnable : Engine.Behaviour
{
    public bool isdelay;

    private static readonly Engine.RunSlot<int> enables = new();

    public static int intime
    {
        get => enables.Value;
        set => enables.Value = value;
    }

    protected override void OnEnable()
    {
        intime += 1;
        if (isdelay) Invoke(nameof(iv), 0.01f);
        else iv();
    }

    public void iv() => Log.Info(Name + "==onenable" + intime.ToString(CultureInfo.InvariantCulture));
}
