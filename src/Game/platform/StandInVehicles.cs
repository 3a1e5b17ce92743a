using System.Numerics;
using Engine;

/// <summary>
/// Stand-in vehicle templates until the vehicle package's own land: an object tagged "MyCar" with
/// the stand-in controller and collider and two inactive children (the load or extras that some
/// levels switch on).
/// </summary>
public static class StandInVehicles
{
    public static GameObject Template(string name)
    {
        var root = new GameObject(name) { Tag = "MyCar" };
        root.AddComponent<StandInVehicleController>();
        root.AddComponent<StandInCollider>();
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        body.Transform.LocalScale = new Vector3(2.2f, 1.6f, 5f);
        foreach (var extra in new[] { "Load", "Extra" })
        {
            var o = new GameObject(extra);
            o.Transform.SetParent(root.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = new Vector3(0, 1.5f, 1f);
            o.SetActive(false);
        }
        // The body is not one of the two children the levels switch on: keep it last.
        body.Transform.SetSiblingIndex(2);
        return root;
    }
}
