namespace Vehicles;

/// <summary>The tags the scenes, templates and game code find the player's vehicle and camera by.</summary>
public static class VehicleTags
{
    public const string Player = "MyCar";

    /// <summary>The follow camera's tag; the spelling is kept on purpose, the scene files carry it.</summary>
    public const string Camera = "TarvoCamera";
}
