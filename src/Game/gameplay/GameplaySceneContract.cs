using Engine;

/// <summary>
/// What the gameplay scene must hold before it may replace the current scene: the level
/// controller with a level table whose records each have their course and spawn point, the
/// vehicle templates the levels spawn (each with its controller and body), and the ground (the
/// mountain world that makes the terrain tiles, or the tiles themselves). A scene without them
/// would load half and then drive over nothing.
/// </summary>
public static class GameplaySceneContract
{
    /// <summary>Binds the contract to the gameplay scene's own source (a stand-in scene a test
    /// registers under the same name keeps none).</summary>
    public static void Register(SceneManager scenes, ISceneSource gameplay) => scenes.AddContract(gameplay, Problem);

    public static string? Problem(IReadOnlyList<GameObject> roots)
    {
        var managers = roots.SelectMany(r => r.GetComponentsInChildren<LevelManager>(includeInactive: true)).ToList();
        if (managers.Count == 0) return "no LevelManager; the gameplay scene needs its level controller";
        var m = managers[0];
        if (m.Levels.Length == 0) return "LevelManager.Levels is empty; expected a record for each level";
        for (int i = 0; i < m.Levels.Length; i++)
        {
            int level = i + 1;
            var record = m.Levels[i];
            if (record is null) return $"LevelManager.Levels[{i}] is null; expected level {level}'s record";
            if (record.LevelObject is null) return $"LevelManager.Levels[{i}] has no LevelObject; expected level {level}'s course";
            if (record.SpawnPoint is null) return $"LevelManager.Levels[{i}] has no SpawnPoint; expected where level {level}'s vehicle starts";
            foreach (var (template, name) in VehiclesOf(m, level))
            {
                if (template is null) return $"level {level} spawns the vehicle LevelManager.{name}, which is not set; expected a vehicle template";
                if (template.GetComponent<Vehicles.VehicleController>() is null) return $"LevelManager.{name} ('{template.Name}') has no VehicleController";
                if (template.GetComponent<Rigidbody>() is null) return $"LevelManager.{name} ('{template.Name}') has no Rigidbody; a vehicle needs its body";
            }
            if (level == 5 && m.flatbedIdlePos is null) return "LevelManager.flatbedIdlePos is not set; level 5 parks a flatbed there";
        }
        bool world = roots.Any(r => r.GetComponentsInChildren<MountainWorld>(includeInactive: true).Count > 0);
        if (!world && !MountainWorld.TileNames.All(n => roots.Any(r => HasTile(r, n))))
            return $"no ground; expected a MountainWorld or the terrain tiles {string.Join(", ", MountainWorld.TileNames)}";
        return null;
    }

    /// <summary>The templates <see cref="LevelManager.SpawnPlayer"/> makes for <paramref name="level"/>.</summary>
    private static IEnumerable<(GameObject? template, string name)> VehiclesOf(LevelManager m, int level)
    {
        if (level is 1 or 7) yield return (m.suv, nameof(m.suv));
        if (level is 2 or 3 or 8) yield return (m.towTruck, nameof(m.towTruck));
        if (level is 4 or 5 or 6) yield return (m.flatbed, nameof(m.flatbed));
        if (level == 5) yield return (m.passied, nameof(m.passied));
    }

    private static bool HasTile(GameObject o, string name)
    {
        if (o.Name == name && o.GetComponent<Terrain>() != null) return true;
        foreach (var c in o.Transform.Children)
            if (HasTile(c.GameObject, name)) return true;
        return false;
    }
}
