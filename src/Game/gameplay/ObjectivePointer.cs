using System.Globalization;
using System.Numerics;
using Engine;
using Vehicles;

/// <summary>
/// The HUD's pointer to the next objective: the nearest checkpoint still to collect (tag
/// "checkpoint"), else the finish (tag "Indicator"). Its image turns to one of 16 arrows
/// (ui/hud/pointer_00 straight ahead, then clockwise) by the objective's bearing from the
/// player's heading, and its label names the objective and its distance, so it reads without
/// relying on colour.
/// </summary>
public sealed class ObjectivePointer : Behaviour
{
    public Image? arrow;
    public Text? label;
    public string spritePath = "ui/hud/pointer_";

    private readonly Sprite?[] sprites = new Sprite?[16];
    private bool looked;
    private List<GameObject>? checkpoints;
    private GameObject? finish, car;
    private double nextLookup;
    private int shownSprite = -1, shownMetres = -1;
    private bool shownFinish;

    /// <summary>The sprite index shown now (0 ahead, 4 right, 8 behind, 12 left), or -1 with no objective.</summary>
    public int Direction => shownSprite;

    /// <summary>Which of the 16 arrows points from a heading towards a target, both flat on the ground (forward -Z).</summary>
    public static int DirectionIndex(Vector3 forward, Vector3 toTarget)
    {
        float heading = MathF.Atan2(forward.X, -forward.Z);
        float bearing = MathF.Atan2(toTarget.X, -toTarget.Z);
        float rel = bearing - heading;
        int k = (int)MathF.Round(rel / (MathF.PI / 8));
        return ((k % 16) + 16) % 16;
    }

    protected override void Update()
    {
        if (Time.UnscaledTime >= nextLookup)
        {
            nextLookup = Time.UnscaledTime + 0.5;
            if (car is null || car.IsDestroyed || !car.ActiveInHierarchy) car = Engine.FindWithTag(VehicleTags.Player);
            if (finish is null || finish.IsDestroyed || !finish.ActiveInHierarchy) finish = Engine.FindWithTag("Indicator");
            if (checkpoints is null || checkpoints.TrueForAll(c => c.IsDestroyed)) Engine.FindGameObjectsWithTag("checkpoint", checkpoints ??= new());
        }
        var target = NextObjective(out bool isFinish);
        bool visible = car != null && target != null;
        if (arrow != null) arrow.Enabled = visible;
        if (label != null) label.Enabled = visible;
        if (GetComponent<Image>() is { } back) back.Enabled = visible;
        if (!visible) { shownSprite = -1; return; }

        var pos = car!.Transform.Position;
        var to = target!.Transform.Position - pos;
        var fwd = car.Transform.Forward;
        int k = DirectionIndex(new Vector3(fwd.X, 0, fwd.Z), new Vector3(to.X, 0, to.Z));
        if (k != shownSprite && arrow != null)
        {
            // All at the first turn, not each at its first showing mid-drive; a missing picture is not looked for again.
            if (!looked)
            {
                looked = true;
                for (int i = 0; i < sprites.Length; i++)
                    sprites[i] = Engine.Resources.Load<Sprite>(spritePath + i.ToString("00", CultureInfo.InvariantCulture));
            }
            arrow.sprite = sprites[k];
        }
        shownSprite = k;
        int metres = (int)MathF.Round(new Vector2(to.X, to.Z).Length() / 10f) * 10;
        if (label != null && (metres != shownMetres || isFinish != shownFinish))
            label.text = HudNumbers.Distance(isFinish, metres);
        shownMetres = metres;
        shownFinish = isFinish;
    }

    private GameObject? NextObjective(out bool isFinish)
    {
        isFinish = false;
        GameObject? best = null;
        float bestD = float.MaxValue;
        if (checkpoints != null && car != null)
            foreach (var c in checkpoints)
            {
                if (c.IsDestroyed || !c.ActiveInHierarchy) continue;
                float d = Vector3.DistanceSquared(c.Transform.Position, car.Transform.Position);
                if (d < bestD) { bestD = d; best = c; }
            }
        if (best != null) return best;
        isFinish = finish != null;
        return finish;
    }
}
