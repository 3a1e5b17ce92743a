/*
 * Checks the ghost of a best run from its file format to its replay in a level. Made-up runs go
 * through Encode and Decode to measure the loss and to try spoiled files, first in memory and then
 * on disk, where a bad file must cost one log line and nothing else. The last test drives level 2
 * for real, finishes it, and lets a second world on the same folder replay the kept file. That
 * comparison needs both worlds to take the same steps in the same order, one fixed step a frame.
 */
using System.Numerics;
using Engine;
using Vehicles;

namespace Game.Tests;

public class GhostTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// The poses come from formulas, so each call gives an equal run and the tests can compare
    /// against it. They start far from the origin and turn about more than one axis, which gives
    /// the encoding something to lose.
    /// </summary>
    private static GhostRun Run(int count = 120)
    {
        var p = new Vector3[count];
        var q = new Quaternion[count];
        for (int i = 0; i < count; i++)
        {
            p[i] = new Vector3(100.123f + i * 0.4f, 20f + MathF.Sin(i * 0.1f), -350f - i * 0.2f);
            q[i] = Quaternion.CreateFromYawPitchRoll(i * 0.05f, 0.02f * MathF.Sin(i), 0.01f);
        }
        return new GhostRun(2, Step, 54321, p, q, count);
    }

    /// <summary>The angle between two turns, in degrees (in doubles: a float's acos near 1 is coarse).</summary>
    private static double Degrees(Quaternion a, Quaternion b)
    {
        // Half the chord between the nearer of b and -b and a is the sine of half the angle; an acos
        // near 1 would be coarser than what is measured.
        double d = Math.Min((a - b).Length(), (a + b).Length());
        // The chord between two unit quaternions is 2 sin(angle / 4), hence the factor 4. A
        // quarter turn has a chord of about 0.765; half of it is 0.383, whose arcsine is 22.5
        // degrees, and four times that is 90. The Min keeps rounding from leaving the range of
        // Asin.
        return 4 * Math.Asin(Math.Min(1, d / 2)) * 180 / Math.PI;
    }

    [Fact]
    public void AFile_GivesBackItsPoses_WithinAMillimetreAndTwoHundredthsOfADegree_InAFewBytesAPose()
    {
        var run = Run();
        var bytes = run.Encode();
        // For 120 poses the limit is 28 + 120 * 14 = 1708 bytes; seven plain floats a pose would
        // take 3360.
        Assert.InRange(bytes.Length, 1, 28 + run.Count * 14);
        var back = GhostRun.Decode(bytes, 2, Step);
        Assert.Equal((run.Count, 54321), (back.Count, back.Milliseconds));
        for (int i = 0; i < run.Count; i++)
        {
            Assert.InRange(Vector3.Distance(run.Positions[i], back.Positions[i]), 0, 0.001f);
            Assert.InRange(Degrees(run.Rotations[i], back.Rotations[i]), 0, 0.02);
        }
    }

    /// <summary>
    /// Each row has a name, the damage, the level asked for and words the refusal must contain. The
    /// changed format byte also upsets the checksum, yet the message must speak of the format, so
    /// that has to be judged first. The row for another level leaves the bytes intact and only asks
    /// for level 3.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int, string> BadFiles => new()
    {
        { "truncated", b => b[..(b.Length / 2)], 2, "cut short" },
        { "truncated in the header", b => b[..10], 2, "cut short" },
        { "one byte changed", b => { b[40] ^= 0x10; return b; }, 2, "checksum" },
        { "another format", b => { b[4] = 7; return b; }, 2, "format 7" },
        { "another level", b => b, 3, "level 2" },
        { "not a ghost", _ => "{\"hello\": 1}"u8.ToArray(), 2, "not a ghost file" },
        { "empty", _ => [], 2, "not a ghost file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFile_IsRefusedWithItsReason(string what, Func<byte[], byte[]> spoil, int level, string reason)
    {
        // The run is encoded anew for each row, so the damage may be done in place.
        var e = Assert.Throws<GhostFileException>(() => GhostRun.Decode(spoil(Run().Encode()), level, Step));
        Assert.Contains(reason, e.Message);
        Assert.NotEmpty(what);
    }

    [Fact]
    public void ABadFileOnDisk_IsDroppedWithOneLogLine_AndTheLevelGoesOn()
    {
        using var dir = new TempDir();
        var w = new GameWorld(SettingsStore.Open(dir.Path), mountains: false);
        // The cut file must lie in the folder before the level starts, under the name the game
        // looks for on level 2.
        File.WriteAllBytes(Path.Combine(dir.Path, Ghosts.FileName(2)), Run().Encode()[..100]);
        w.StartLevel(2);
        w.Press("OkButton");
        // Thirty frames are half a second, enough for the drive time to pass 0.4 s and show that
        // the level runs on.
        w.Frames(30);
        Assert.Single(w.Engine.Log.Lines, l => l.StartsWith("Ghost: ", StringComparison.Ordinal) && l.Contains("dropped: cut short", StringComparison.Ordinal));
        Assert.Null(w.Engine.Find(Ghosts.GhostName));
        Assert.True(w.Level.DriveTime > 0.4f);
    }

    [Fact]
    public void AFileTooBigForAGhost_IsDroppedUnread()
    {
        using var dir = new TempDir();
        var w = new GameWorld(SettingsStore.Open(dir.Path));
        // SetLength gives the file its size without writing any content: 17 * 2^20 = 17825792
        // bytes, the number the log line must name. The using closes the file before Load looks at
        // it.
        using (var f = File.Create(Path.Combine(dir.Path, Ghosts.FileName(2)))) f.SetLength(17L << 20);
        Assert.Null(Ghosts.Load(w.Engine, 2, Step));
        Assert.Single(w.Engine.Log.Lines, l => l.Contains("dropped: 17825792 bytes", StringComparison.Ordinal));
    }

    /// <summary>Drives level 2 with the throttle and a little steering for <paramref name="frames"/>
    /// frames of one fixed step each, then finishes it; the player's pose after each frame.</summary>
    private static List<(Vector3 p, Quaternion q)> Drive(GameWorld w, int frames, Action<int>? eachFrame = null)
    {
        w.StartLevel(2);
        w.Press("OkButton");
        w.Frames(1);
        var poses = new List<(Vector3, Quaternion)>();
        var input = w.Engine.Input;
        var car = w.Engine.FindWithTag(VehicleTags.Player)!;
        for (int i = 0; i < frames; i++)
        {
            input.SetKey(Key.W, true);
            // Steers right for the first 30 of every 90 frames, so the path bends and the
            // rotations have something to show.
            input.SetKey(Key.D, i % 90 < 30);
            w.Frames(1);
            poses.Add((car.Transform.Position, car.Transform.Rotation));
            eachFrame?.Invoke(i);
        }
        input.SetKey(Key.W, false);
        input.SetKey(Key.D, false);
        // Finishing the level is what gets the run kept: the file is expected as soon as this
        // method returns.
        w.Complete();
        w.Frames(1);
        return poses;
    }

    [Fact]
    public void TheBestRun_IsKept_AndReplayedOnTheNextTry_PoseForPose_ASlowerRunLeavesIt()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, Ghosts.FileName(2));
        var w = new GameWorld(SettingsStore.Open(dir.Path), mountains: false);
        var driven = Drive(w, 240);
        Assert.True(File.Exists(file));
        var kept = File.ReadAllBytes(file);

        // The next try: the ghost drives the kept run while the player waits at the start.
        var again = new GameWorld(SettingsStore.Open(dir.Path), mountains: false);
        again.StartLevel(2);
        var ghost = again.Engine.Find(Ghosts.GhostName);
        var gc = again.Engine.FindWithTag("GameController")!.GetComponent<Ghosts>()!;
        Assert.True(ghost != null, $"best {gc.Best?.Count} ghost {gc.Ghost?.Name} shown {GameSettings.GhostShown} " + string.Join("\n", again.Engine.Log.Lines.Where(l => l.Contains("host", StringComparison.Ordinal))));
        Assert.All(ghost!.GetComponentsInChildren<MeshRenderer>(), r => Assert.InRange(r.color.a, 0.2f, 0.9f));
        again.Press("OkButton");
        // The same steps as in Drive, the button and then one frame, so that frame counts in the
        // two worlds match.
        again.Frames(1);
        double worst = 0, turned = 0;
        for (int i = 0; i < driven.Count; i++)
        {
            // After as many frames as the run had, where the run was.
            if (i > 0)
            {
                // After i frames the ghost is compared with pose i - 1, since Drive notes its
                // first pose after one frame. At i = 0 there is no pose to compare with yet.
                worst = Math.Max(worst, Vector3.Distance(ghost.Transform.Position, driven[i - 1].p));
                turned = Math.Max(turned, Degrees(ghost.Transform.Rotation, driven[i - 1].q));
            }
            again.Frames(1);
        }
        Assert.True(worst < 0.002 && turned < 0.01, $"the ghost strays up to {worst} m and {turned} degrees from the run");
        // Guards the comparison above: a car that never moved would match its ghost without
        // proving anything.
        Assert.True(Vector3.Distance(driven[0].p, driven[^1].p) > 5, "the run went somewhere");
        again.Frames(5);                        // its run is over: it leaves
        Assert.Null(again.Engine.Find(Ghosts.GhostName));

        // A slower run keeps the ghost there; with the option off no ghost shows.
        var slower = new GameWorld(SettingsStore.Open(dir.Path), mountains: false);
        // 300 frames against 240, so a second slower at 60 frames a second; the kept file must
        // stay the same byte for byte.
        Drive(slower, 300);
        Assert.Equal(kept, File.ReadAllBytes(file));
        GameSettings.Set(GameSettings.GhostKey, 0);
        slower.StartLevel(2);
        slower.Frames(2);
        Assert.Null(slower.Engine.Find(Ghosts.GhostName));
    }
}
