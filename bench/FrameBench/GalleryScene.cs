using System.Numerics;
using Engine;
using Vehicles;

namespace FrameBench;

/// <summary>
/// One vehicle template standing on flat grass in the sun, seen by a still camera from its side,
/// from behind or from behind on its brakes (brake lights lit), for looking at the vehicles'
/// bodies: --gallery NAME:side|back|brake. The tow truck shows with its towed car, the flatbed
/// with its load and ramp.
/// </summary>
public static class GalleryScene
{
    public const string Name = "VehicleGallery";

    public static CodeScene Scene(string vehicle, string view) => new(Name, b =>
    {
        var ground = new GameObject("Ground");
        var slab = ground.AddComponent<BoxCollider>();
        (slab.size, slab.center) = (new Vector3(400, 2, 400), new Vector3(0, -1, 0));
        var grass = ground.AddComponent<MeshRenderer>();
        (grass.shape, grass.size, grass.color) = (PrimitiveShape.Box, new Vector3(400, 0.02f, 400), new Color(0.36f, 0.55f, 0.28f));
        b.Roots.Add(ground);

        var sun = new GameObject("Sun");
        sun.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-50, 35, 0));
        sun.AddComponent<Light>();
        b.Roots.Add(sun);

        var spawner = new GameObject("Spawner");
        var spawn = spawner.AddComponent<Spawn>();
        (spawn.vehicle, spawn.brake) = (vehicle, view == "brake");
        b.Roots.Add(spawner);

        // Far enough to take in the longest rig (the tow truck and its car, about 12 m).
        float reach = vehicle == "towTruck" ? 17f : 11f;
        var eye = view == "side" ? new Vector3(-reach, 2.2f, 1.5f) : new Vector3(1.5f, 3f, reach);
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = eye;
        cam.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, 1f, view == "side" ? 1.5f : 0) - eye, Vector3.UnitY);
        cam.AddComponent<Camera>().fieldOfView = 50f;
        b.Roots.Add(cam);
    });

    /// <summary>Puts the game's own template of the vehicle on the grass, with all it tows or carries.</summary>
    public sealed class Spawn : Behaviour
    {
        public string vehicle = "suv";
        public bool brake;

        protected override void Start()
        {
            var car = Engine.Templates.Instantiate(vehicle, new Vector3(0, 0.6f, 0), Quaternion.Identity);
            foreach (var child in car.Transform.Children) child.GameObject.SetActive(true);
            if (brake) car.AddComponent<HoldBrakes>();
        }
    }

    /// <summary>Stands the vehicle on its footbrake, so its brake lights are lit.</summary>
    public sealed class HoldBrakes : Behaviour
    {
        protected override void Update() => GetComponent<VehicleController>()?.SetDriverInput(new DriveInput(0, 0, Brake: 1f));
    }
}
