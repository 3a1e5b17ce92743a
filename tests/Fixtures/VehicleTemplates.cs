using System.Numerics;
using Engine;
using Vehicles;

namespace Fixtures;

/// <summary>
/// The vehicle templates built in code: each is a detached object tree (it runs nothing until
/// it is instantiated). content/templates/{suv,towTruck,flatbed,passied}.json hold the same trees
/// for the scenes; a test checks that the files still carry everything these builders make.
/// Every vehicle is tagged "MyCar" and carries a <see cref="VehicleController"/> on its root,
/// with its main colliders on the root too, so trigger zones see the tagged object.
/// Front is -Z; the root sits on the ground's level a little above it, at its centre.
/// </summary>
public static class VehicleTemplates
{
    /// <summary>Names of the four templates, as the scenes know them.</summary>
    public static readonly string[] Names = ["suv", "towTruck", "flatbed", "passied"];

    public static GameObject Build(string name) => name switch
    {
        "suv" => Suv(),
        "towTruck" => TowTruck(),
        "flatbed" => Flatbed(),
        "passied" => Passied(),
        _ => throw new ArgumentException($"no vehicle template '{name}'; expected one of {string.Join(", ", Names)}", nameof(name)),
    };

    /// <summary>The off-road car: light, four-wheel drive, lively.</summary>
    public static GameObject Suv()
    {
        var root = Root("suv", mass: 1600, com: new Vector3(0, 0.45f, 0));
        Box(root, new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.9f, 4.4f));
        Box(root, new Vector3(0, 1.5f, 0.2f), new Vector3(1.75f, 0.7f, 2.6f));
        var v = root.AddComponent<VehicleController>();
        v.wheels = Wheels(halfTrack: 0.82f, front: -1.35f, rear: 1.35f, height: 0.35f, radius: 0.38f, frontDriven: true, rearDriven: true);
        v.suspensionTravel = 0.3f;
        v.maxEngineTorque = 180f;
        v.brakeTorque = 1080f;
        v.topSpeed = 32f;
        v.tyreGrip = 1.15f;
        v.hoodCameraOffset = new Vector3(0, 1.5f, -1.3f);
        return root;
    }

    /// <summary>The tow truck. Child 0 is the tow frame, child 1 the towed car on a breakable hitch; both inactive until a towing level makes them active.</summary>
    public static GameObject TowTruck()
    {
        var root = Root("towTruck", mass: 3500, com: new Vector3(0, 0.7f, 0));
        var body = root.GetComponent<Rigidbody>()!;
        Box(root, new Vector3(0, 0.9f, 0), new Vector3(2.3f, 1.0f, 6.2f));
        Box(root, new Vector3(0, 2.05f, -1.9f), new Vector3(2.3f, 1.3f, 2.0f));
        var v = root.AddComponent<VehicleController>();
        v.wheels = Wheels(halfTrack: 1.0f, front: -2.2f, rear: 1.9f, height: 0.45f, radius: 0.5f, frontDriven: false, rearDriven: true);
        TruckDrive(v, torque: 400f, topSpeed: 26f);
        v.brakeTorque = 2600f;
        v.hoodCameraOffset = new Vector3(0, 2.9f, -2.0f);

        var frame = Child(root, "TowFrame", new Vector3(0, 0.9f, 3.4f), active: false);
        Box(frame, Vector3.Zero, new Vector3(1.6f, 0.3f, 0.8f));

        var car = Child(root, "TowedCar", new Vector3(0, 0.05f, 6.1f), active: false);
        car.Layer = CargoLayer;
        var carBody = car.AddComponent<Rigidbody>();
        carBody.mass = 1200;
        carBody.neverSleep = true;
        carBody.automaticCenterOfMass = false;
        carBody.centerOfMass = new Vector3(0, 0.45f, 0);
        Box(car, new Vector3(0, 0.7f, 0), new Vector3(1.8f, 0.8f, 4.2f));
        Box(car, new Vector3(0, 1.35f, 0.2f), new Vector3(1.6f, 0.55f, 2.2f));
        var carWheels = car.AddComponent<VehicleController>();
        carWheels.wheels = Wheels(halfTrack: 0.78f, front: -1.3f, rear: 1.3f, height: 0.33f, radius: 0.34f, frontDriven: false, rearDriven: false);
        carWheels.readsInput = false;
        carWheels.hasHoodView = false;
        var hitch = car.AddComponent<BallJoint>();
        hitch.connectedBody = body;
        hitch.anchor = new Vector3(0, 0.85f, -2.3f);
        hitch.enableCollision = true;   // jack-knifed or shunted, the towed car meets the tow frame instead of passing into the truck
        hitch.breakForce = 30000f;      // about 2.5 g on the towed car: sensible towing peaks near 9 kN, a jack-knife against the frame near 21 kN
        return root;
    }

    /// <summary>The flatbed truck, its bed closed at the tail by a stake rail. Child 0 is the load on the bed, child 1 the ramp behind it; both inactive in the template.</summary>
    public static GameObject Flatbed()
    {
        var root = Root("flatbed", mass: 3000, com: new Vector3(0, 0.7f, 0));
        Box(root, new Vector3(0, 0.85f, 0), new Vector3(2.3f, 0.9f, 6.6f));
        Box(root, new Vector3(0, 2.0f, -2.2f), new Vector3(2.3f, 1.4f, 2.0f));
        Box(root, new Vector3(0, 1.4f, 1.1f), new Vector3(2.4f, 0.2f, 4.4f));       // the bed, top at 1.5
        // The cab's back is the headboard. A stake rail closes the tail and wraps round its corners,
        // so a load pushed back against it by pulling away, flat out, rides through the road's
        // bends; braking hard or a sharp turn at speed still slides it off the open sides.
        Box(root, new Vector3(0, 1.8f, 3.25f), new Vector3(2.4f, 0.6f, 0.1f));
        foreach (float side in new[] { -1.16f, 1.16f })
            Box(root, new Vector3(side, 1.65f, 2.85f), new Vector3(0.08f, 0.3f, 0.7f));
        var v = root.AddComponent<VehicleController>();
        v.wheels = Wheels(halfTrack: 1.0f, front: -2.3f, rear: 2.0f, height: 0.45f, radius: 0.5f, frontDriven: false, rearDriven: true);
        TruckDrive(v, torque: 340f, topSpeed: 25f);
        v.brakeTorque = 2250f;
        v.hoodCameraOffset = new Vector3(0, 2.9f, -2.3f);

        var load = Child(root, "Load", new Vector3(0, 2.11f, 1.2f), active: false);
        load.Layer = CargoLayer;
        var loadBody = load.AddComponent<Rigidbody>();
        loadBody.mass = 500;
        var crate = load.AddComponent<BoxCollider>();
        crate.size = new Vector3(1.6f, 1.2f, 1.6f);
        crate.friction = LoadFriction;

        var ramp = Child(root, "Ramp", new Vector3(0, 0.64f, 4.53f), active: false);
        ramp.Transform.LocalEulerAngles = new Vector3(35, 0, 0);
        Box(ramp, Vector3.Zero, new Vector3(2.2f, 0.15f, 3.0f));
        return root;
    }

    /// <summary>The small front-wheel-drive car driven in the level where a parked flatbed waits.</summary>
    public static GameObject Passied()
    {
        var root = Root("passied", mass: 950, com: new Vector3(0, 0.38f, 0));
        Box(root, new Vector3(0, 0.6f, 0), new Vector3(1.65f, 0.7f, 3.7f));
        Box(root, new Vector3(0, 1.22f, 0.1f), new Vector3(1.5f, 0.55f, 1.9f));
        var v = root.AddComponent<VehicleController>();
        v.wheels = Wheels(halfTrack: 0.7f, front: -1.15f, rear: 1.15f, height: 0.3f, radius: 0.31f, frontDriven: true, rearDriven: false);
        v.suspensionTravel = 0.22f;
        v.springFrequency = 1.8f;
        v.maxEngineTorque = 100f;
        v.tyreGrip = 1.25f;
        v.topSpeed = 28f;
        v.brakeTorque = 570f;
        v.handbrakeTorque = 2200f;
        v.antiRoll = 7000f;
        v.maxSteerAngle = 36f;
        v.hoodCameraOffset = new Vector3(0, 1.2f, -1.0f);
        return root;
    }

    /// <summary>The layer of what a vehicle tows or carries, as the templates set it.</summary>
    public const int CargoLayer = 8;

    /// <summary>The follow camera object, tagged for the game to find; as in the game, it looks through the cargo layer.</summary>
    public static GameObject FollowCamera()
    {
        var cam = new GameObject("FollowCamera") { Tag = VehicleTags.Camera };
        cam.AddComponent<FollowCamera>().obstacleLayers = ~(1 << CargoLayer);
        return cam;
    }

    /// <summary>Friction of a crate on a bed (a contact takes the larger of its two bodies' values, so
    /// the bodies and the loads share it): a load slides once the truck brakes or corners harder than about 0.4 g.</summary>
    public const float LoadFriction = 0.4f;

    private static void TruckDrive(VehicleController v, float torque, float topSpeed)
    {
        v.suspensionTravel = 0.35f;
        v.springFrequency = 1.4f;
        v.maxEngineTorque = torque;
        v.gearRatios = [4.5f, 2.8f, 1.8f, 1.25f, 0.95f];
        v.reverseRatio = 4.2f;
        v.finalDrive = 4.1f;
        v.maxRpm = 3800f;
        v.idleRpm = 700f;
        v.shiftUpRpm = 3200f;
        v.shiftDownRpm = 1400f;
        v.topSpeed = topSpeed;
        v.reverseTopSpeed = 6f;
        v.handbrakeTorque = 9000f;
        v.antiRoll = 30000f;
        v.maxSteerAngle = 32f;
        v.highSpeedSteerAngle = 8f;
        v.tyreGrip = 1.0f;
        v.dragCoefficient = 0.8f;
    }

    private static GameObject Root(string name, float mass, Vector3 com)
    {
        var root = new GameObject(name) { Tag = VehicleTags.Player };
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.neverSleep = true;
        rb.automaticCenterOfMass = false;
        rb.centerOfMass = com;
        rb.drag = 0.02f;
        rb.angularDrag = 0.5f;
        return root;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position, bool active)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        if (!active) child.SetActive(false);
        return child;
    }

    private static void Box(GameObject obj, Vector3 center, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        box.friction = LoadFriction;
    }

    private static WheelSettings[] Wheels(float halfTrack, float front, float rear, float height, float radius, bool frontDriven, bool rearDriven) =>
    [
        new() { position = new Vector3(-halfTrack, height, front), radius = radius, steered = true, driven = frontDriven },
        new() { position = new Vector3(halfTrack, height, front), radius = radius, steered = true, driven = frontDriven },
        new() { position = new Vector3(-halfTrack, height, rear), radius = radius, driven = rearDriven, handbrake = true },
        new() { position = new Vector3(halfTrack, height, rear), radius = radius, driven = rearDriven, handbrake = true },
    ];
}
