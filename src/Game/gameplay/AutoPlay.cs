using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// Plays a level as a player would, for headless runs and demos: it dismisses the level's
/// instruction with the instruction panel's own button (and each tutorial message with its own
/// dismiss control as it shows), then hands the player's vehicle to the
/// vehicle package's waypoint driver along the level's route (the course's "Route" children in
/// order, else its "Finish"), at the speed its <see cref="CourseRoute"/> asks for. It lives across scene loads, so a retried or next level is driven too.
/// With <see cref="onKeys"/> the package's keyboard driver drives instead, pressing the bound driving keys
/// with a person's reaction time: the judge of whether a level can be played by hand. Either way it logs
/// the driving time when the level is won ("Autodrive: level N finished after S s"). Where someone waits
/// to be picked up (<see cref="MechanicPickup"/>) it stops beside him, then drives on once he is aboard.
/// </summary>
public sealed class AutoPlay : Behaviour
{
    /// <summary>Drive on the keys, as a person at the keyboard does.</summary>
    public bool onKeys;

    private LevelManager? level;
    private Behaviour? driver;
    private GameTutorial? tutorial;
    private MechanicPickup? pickup;
    /// <summary>The route beyond the pick-up, driven once the one waiting there is aboard.</summary>
    private List<Vector3>? rest;
    private float speed;
    private double startedAt;
    private bool reported;

    protected override void Update()
    {
        var current = Engine.FindWithTag("GameController")?.GetComponent<LevelManager>();
        if (current is null) return;
        if (current != level)
        {
            level = current;
            driver = null;
            reported = false;
            var course = current.Current >= 1 && current.Current <= current.Levels.Length ? current.Levels[current.Current - 1].LevelObject : null;
            tutorial = course?.GetComponentInChildren<GameTutorial>(includeInactive: true);
            pickup = course?.GetComponentInChildren<MechanicPickup>();
            rest = null;
        }
        var panel = current.Game_Elements.Instruction_Panel;
        if (panel is { ActiveInHierarchy: true })
        {
            PressOwnButton(panel, nameof(LevelManager.HideInstruction));
            return;
        }
        DismissTutorialMessage();
        ReportFinish(current);
        if (rest != null && pickup is { Aboard: true } && current.PlayerMain is { } player)
        {
            Log.Info($"Autodrive: {pickup.Name} is aboard, driving on");
            driver = onKeys ? VehiclePackage.DriveRouteOnKeys(player, rest, speed) : VehiclePackage.DriveRoute(player, rest, speed);
            rest = null;
        }
        if (driver != null || Time.TimeScale <= 0 || current.PlayerMain is null || current.Current < 1 || current.Current > current.Levels.Length) return;
        var route = Route(current.Levels[current.Current - 1]);
        if (route.Count == 0)
        {
            Log.Error($"Autodrive: level {current.Current} has no \"Route\" or \"Finish\" in its course; not driving.");
            driver = this;
            return;
        }
        speed = current.Levels[current.Current - 1].LevelObject?.Transform.Find("Route")?.GameObject.GetComponent<CourseRoute>()?.speed ?? 12f;
        if (pickup is { Aboard: false })
        {
            // Up to the route's point beside the one waiting, a stop there, then on.
            var at = pickup.Transform.Position;
            int stop = 0;
            for (int i = 1; i < route.Count; i++)
                if (Vector3.DistanceSquared(route[i] with { Y = at.Y }, at) < Vector3.DistanceSquared(route[stop] with { Y = at.Y }, at)) stop = i;
            rest = route.GetRange(stop, route.Count - stop);
            route = route.GetRange(0, stop + 1);
        }
        driver = onKeys ? VehiclePackage.DriveRouteOnKeys(current.PlayerMain, route, speed) : VehiclePackage.DriveRoute(current.PlayerMain, route, speed);
        startedAt = Time.Time;
        Log.Info($"Autodrive: level {current.Current}, {route.Count} waypoint(s){(onKeys ? ", on the keys" : "")}");
    }

    private void ReportFinish(LevelManager current)
    {
        if (reported || driver is null || driver == this || current.Objectives > 0 || GameManager.Instance.GameStatus == LevelManager.LooseStatus) return;
        reported = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autodrive: level {current.Current} finished after {Time.Time - startedAt:F2} s"));
    }

    private void PressOwnButton(GameObject panel, string operation)
    {
        foreach (var button in panel.GetComponentsInChildren<Button>())
            if (button.onClick.Any(c => c.method == operation) && button.IsSelectable)
            {
                Log.Info($"Autodrive: pressing '{button.Name}'");
                button.Press();
                return;
            }
    }

    /// <summary>Presses the dismiss control of the tutorial message on show: the button bound to the tutorial with that message's number.</summary>
    private void DismissTutorialMessage()
    {
        if (tutorial is not { nextMsg: true } || tutorial.x < 1 || tutorial.x > tutorial.Instruction.Length) return;
        var message = tutorial.Instruction[tutorial.x - 1];
        if (message is not { ActiveInHierarchy: true }) return;
        foreach (var button in message.GetComponentsInChildren<Button>())
            if (button.IsSelectable && button.onClick.Any(c => c.method == nameof(GameTutorial.ShowInstruction) && c.intArgument == tutorial.x))
            {
                Log.Info($"Autodrive: pressing '{button.Name}' of tutorial message {tutorial.x}");
                button.Press();
                return;
            }
    }

    private static List<Vector3> Route(Level_Data record)
    {
        var list = new List<Vector3>();
        var course = record.LevelObject?.Transform;
        if (course is null) return list;
        var route = course.Find("Route");
        if (route != null)
            foreach (var point in route.Children) list.Add(point.Position);
        if (list.Count == 0 && course.Find("Finish") is { } finish) list.Add(finish.Position);
        return list;
    }
}
