/*
 * Sends collision and joint-break events straight to the components rather than simulating the
 * impacts. The camera test uses Fixture, a bare engine holding a tagged car and camera, while the
 * sound test starts level 1 in a full GameWorld. Results are read from the audio history and the
 * camera's shake amount.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>What a hard hit, a load falling and a hitch breaking sound and look like.</summary>
public class FeedbackTests
{
    private static (GameEngine engine, GameObject car, Vehicles.FollowCamera cam) Fixture()
    {
        // Rethrowing makes an exception inside a component fail the test instead of passing
        // unnoticed.
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var car = engine.CreateObject("Car");
        car.Tag = "MyCar";
        car.AddComponent<AudioSource>().playOnAwake = false;
        var cc = car.AddComponent<CarController>();
        cc.crash = new AudioClip { Name = "crash" };
        var camObj = engine.CreateObject("Camera");
        camObj.Tag = "TarvoCamera";
        var cam = camObj.AddComponent<Vehicles.FollowCamera>();
        // Runs one frame so that the components have started before a test sends them events.
        engine.Frame(1f / 60f);
        return (engine, car, cam);
    }

    /// <summary>
    /// The rows place the threshold for a hard hit somewhere between speeds 3 and 8.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(8f, true)]
    [InlineData(25f, true)]
    public void HardHit_PlaysTheCrashAndShakesTheCamera_AGentleOneDoesNot(float speed, bool felt)
    {
        var (engine, car, cam) = Fixture();
        var wall = PhysicsEvents.Body(engine, "Wall");
        engine.SendMessage(car, "OnCollisionEnter", new Collision(wall, wall.GetComponent<Collider>(), new Vector3(0, 0, speed), default, default));
        Assert.Equal(felt, engine.Audio.History.Any(h => h.e == AudioEvent.OneShot && h.clip == "crash"));
        Assert.Equal(felt, cam.ShakeAmount > 0);
        // Compared again a second later: a hard hit must not leave the game in slow motion or
        // stopped.
        float timeScale = engine.Time.TimeScale;
        engine.RunSeconds(1.0, 1f / 60f);
        Assert.Equal(timeScale, engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadOnTheGround_OrHitchBreaking_PlaysItsSound(bool load)
    {
        var w = new GameWorld();
        w.StartLevel(1, _ => w.Engine.Find("World")!.SetActive(false));
        // Dismisses the level's opening instruction, which keeps the game frozen while it is up.
        w.Press("OkButton");
        if (load)
        {
            var crate = PhysicsEvents.Body(w.Engine, "Load");
            crate.AddComponent<LoadedCarFall>().fallSound = new AudioClip { Name = "thud" };
            // The body is made by hand and carries a terrain tile's name, so the load meets the
            // ground without the real terrain.
            PhysicsEvents.Collide(crate, PhysicsEvents.Body(w.Engine, "Terrain_x0_y0"));
        }
        else
        {
            var towed = PhysicsEvents.Body(w.Engine, "TowedCar");
            towed.AddComponent<SUVJointBreak>().breakSound = new AudioClip { Name = "snap" };
            PhysicsEvents.JointBreak(towed, 30000f);
        }
        // Exactly one play, so a sound that is repeated for the same event fails too.
        Assert.Equal(1, w.OneShots(load ? "thud" : "snap"));
    }
}
