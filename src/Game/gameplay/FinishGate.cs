using Engine;

/// <summary>
/// On a finish zone whose course is a lap: the zone stays shut (its trigger off, its glow hidden)
/// until every checkpoint under <see cref="checkpoints"/> has been collected, so the finish cannot
/// be reached backwards or by a short cut past the lap.
/// </summary>
public sealed class FinishGate : Behaviour
{
    public GameObject? checkpoints;

    [NonSerialized] private bool open;

    protected override void Start() => Apply(Remaining() == 0);

    protected override void Update()
    {
        if (!open && Remaining() == 0) Apply(true);
    }

    private int Remaining()
    {
        if (checkpoints is null) return 0;
        // Counted every frame until it opens: by index, so nothing is allocated.
        var t = checkpoints.Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject is { IsDestroyed: false, ActiveSelf: true }) n++;
        return n;
    }

    private void Apply(bool isOpen)
    {
        open = isOpen;
        foreach (var c in GameObject.GetComponents<Collider>()) c.Enabled = isOpen;
        Transform.Find("Glow")?.GameObject.SetActive(isOpen);
        if (isOpen) Log.Info($"{Name}: every checkpoint collected, the finish is open");
    }
}
