/// <summary>The eight levels of the gameplay scene: vehicle, course length, countdown and instruction.</summary>
public static class LevelTable
{
    /// <summary>
    /// Vehicle is the name of a LevelManager template field, such as "towTruck". Time is in whole
    /// seconds, and is 0 where Timed is false.
    /// </summary>
    public sealed record Entry(string Vehicle, float FinishDistance, bool Timed, float Time, string Instruction);

    /// <summary>
    /// The position gives the level number: the first entry is level 1. Each Vehicle must agree
    /// with the template LevelManager.SpawnPlayer creates for that number, so reordering entries
    /// means changing its branches too. An instruction that states a time must follow Time by hand:
    /// level 7 has 125, which its text gives as 2 minutes and 5 seconds.
    /// </summary>
    public static readonly IReadOnlyList<Entry> Levels =
    [
        new("suv", 120, false, 0,
            "Drive the SUV along the track and stop in the green finish zone. There is no countdown in this level: take your time to learn the controls."),
        new("towTruck", 180, true, 150,
            "Take the tow truck to the finish zone before the countdown at the top of the screen runs out."),
        new("towTruck", 220, true, 180,
            "Your tow truck carries a load. Drive carefully to the finish zone: if the load falls onto the ground, the level is lost."),
        new("flatbed", 200, false, 0,
            "Drive the flatbed truck over the mountain road to the finish zone. Keep away from the water and the cliff edges."),
        new("passied", 240, true, 200,
            "Leave the parked flatbed where it stands and drive the car to the finish zone before the time runs out."),
        new("flatbed", 220, true, 160,
            "The flatbed carries cargo today. Bring it to the finish zone in one piece before the countdown ends."),
        new("suv", 200, true, 125,
            "Beat the clock: reach the finish zone within 2 minutes and 5 seconds."),
        new("towTruck", 300, true, 240,
            "The last delivery: tow the load along the longest road to the finish zone before the time runs out."),
    ];
}
