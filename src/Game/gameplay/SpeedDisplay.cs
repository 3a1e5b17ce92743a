using Engine;
using Vehicles;

/// <summary>Shows the player's speed on the driving HUD, in km/h or in mph as the player chose.</summary>
[Presentation]
public sealed class SpeedDisplay : Behaviour
{
    public Text? label;

    private GameObject? car;
    /// <summary>
    /// Below any speed shown, so the first value is written even at 0.
    /// </summary>
    private int shown = int.MinValue;

    internal const float MetresPerSecondToMph = 2.236936f;

    protected override void Update()
    {
        if (label is null) return;
        if (car is null || car.IsDestroyed || !car.ActiveInHierarchy) car = Engine.FindWithTag(VehicleTags.Player);
        bool mph = GameSettings.SpeedInMph;
        float metres = car is null ? 0f : MathF.Abs(VehiclePackage.Speed(car));
        int value = (int)MathF.Round(metres * (mph ? MetresPerSecondToMph : 3.6f));
        // The unit in the sign, so a change of unit at the same number still shows.
        int key = mph ? -1 - value : value;
        if (key == shown) return;
        shown = key;
        label.text = mph ? HudNumbers.SpeedMph(value) : HudNumbers.Speed(value);
    }
}
