/*
 * Keeps hold of the tagged player vehicle, looking it up again once destroyed or inactive, and
 * rewrites the label only when the rounded speed changes.
 */
using Engine;
using Vehicles;

/// <summary>Shows the player's speed in km/h on the driving HUD.</summary>
public sealed class SpeedDisplay : Behaviour
{
    public Text? label;

    private GameObject? car;
    /// <summary>
    /// Below any speed shown, so the first value is written even at 0.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Update()
    {
        if (label is null) return;
        if (car is null || car.IsDestroyed || !car.ActiveInHierarchy) car = Engine.FindWithTag(VehicleTags.Player);
        // Reversing counts as positive: -10 m/s gives 36; without a car it is 0.
        int kmh = car is null ? 0 : (int)MathF.Round(MathF.Abs(VehiclePackage.Speed(car)) * 3.6f);
        if (kmh == shown) return;
        shown = kmh;
        label.text = HudNumbers.Speed(kmh);
    }
}
