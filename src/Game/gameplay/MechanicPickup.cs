using System.Numerics;
using Engine;
using Vehicles;

/// <summary>
/// Someone waiting at the roadside to be picked up (level 5's mechanic): once the player's vehicle
/// stands still within <see cref="radius"/> metres of him he gets in, his object goes (it sits among
/// the course's checkpoints, so a gated finish waits for him too) and <see cref="hudLine"/> says so.
/// Until then it asks the player to stop beside him.
/// </summary>
public sealed class MechanicPickup : Behaviour
{
    public float radius = 9f;
    /// <summary>Metres a second: slower than this the vehicle counts as stopped.</summary>
    public float stopSpeed = 1f;
    public Text? hudLine;
    public string waitingText = "Pick up the mechanic: stop beside him";
    public string aboardText = "The mechanic is aboard";

    /// <summary>Whether he got in (kept once true).</summary>
    [NonSerialized] public bool Aboard;

    private GameObject? car;

    protected override void Start()
    {
        if (hudLine != null) hudLine.text = waitingText;
    }

    protected override void FixedUpdate()
    {
        if (Aboard || GameManager.Instance.GameStatus != null) return;
        if (car is null || car.IsDestroyed || !car.ActiveInHierarchy) car = Engine.FindWithTag(VehicleTags.Player);
        if (car is null || MathF.Abs(VehiclePackage.Speed(car)) >= stopSpeed) return;
        var here = Transform.Position;
        var there = car.Transform.Position;
        if (Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(there.X, there.Z)) > radius) return;
        Aboard = true;
        if (hudLine != null) hudLine.text = aboardText;
        Log.Info($"{Name}: picked up");
        GameObject.SetActive(false);
    }
}
