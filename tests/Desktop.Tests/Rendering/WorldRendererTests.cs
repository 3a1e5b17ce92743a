/*
 * Checks the world drawing at two levels: one finished picture, and the geometry and culling
 * arithmetic behind it. The picture test runs the frame program as a separate process, then loads
 * the screenshot it wrote and compares average colours of a top and a bottom band. The others open
 * no window themselves and assert on numbers: which spheres and boxes a frustum keeps, which way
 * triangles are wound, and the bounds and triangle counts of props and their far forms.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Tests.Rendering;

public class WorldRendererTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this folder; Dispose runs
    /// after each one, passed or failed.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [DisplayFact]
    public unsafe void GameplayFrame_ChaseView_SkyAboveGroundBelow()
    {
        var shot = dir.File("play.png");
        // The frame-time harness: the player's window loop over the renderer's showcase world.
        var (code, stdout, stderr) = PlayerProcess.RunProgram("FrameBench.dll", new Dictionary<string, string?>(),
            "--frames", "20", "--fixed-dt", "0.0167", "--screenshot", shot);
        // Checked before the picture is opened, so a failed run reports its own output instead of
        // a missing screenshot.
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.DoesNotContain("[Warning]", stdout);
        Assert.True(ScreenshotCheck.Check(shot)!.Value.NotBlank);

        var img = LoadImage(shot);
        var px = LoadImageColors(img);
        try
        {
            // Averages the 0-255 channels over whole rows, given as fractions of the height from
            // the top, with the end row excluded: in a 720-row image, 0 to 0.2 takes rows 0 to
            // 143.
            Vector3 Mean(float fromRow, float toRow)
            {
                var sum = Vector3.Zero;
                int y0 = (int)(fromRow * img.Height), y1 = (int)(toRow * img.Height), n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = 0; x < img.Width; x++, n++)
                    {
                        var c = px[y * img.Width + x];
                        sum += new Vector3(c.R, c.G, c.B);
                    }
                return sum / n;
            }
            // Rows from 20% to 65% of the height count in neither band, so the horizon may move
            // within them.
            var top = Mean(0, 0.2f);
            var bottom = Mean(0.65f, 1f);
            // Sky: blue well above red, and brighter than the ground; ground: green or grey road, never sky blue.
            Assert.True(top.Z > top.X + 40 && top.Z > top.Y, $"top band is not sky: {top}");
            // A grey of 100, 100, 100 passes the first half (100 < 110), and then needs a sky
            // whose blue averages above 160.
            Assert.True(bottom.Z < bottom.Y + 10 && bottom.Z < top.Z - 60, $"bottom band is not ground: {bottom}");
        }
        finally
        {
            // Both blocks are native memory the garbage collector doesn't free, so they are
            // released even when an assertion throws.
            UnloadImageColors(px);
            UnloadImage(img);
        }
    }

    [Fact]
    public void Frustum_RaylibViewProjection_KeepsWhatIsInFrontAndDropsWhatIsBehindOrBeside()
    {
        var eye = new Vector3(0, 5, 10);
        var view = Raymath.MatrixLookAt(eye, eye - Vector3.UnitZ, Vector3.UnitY);
        var proj = Raymath.MatrixPerspective(60 * MathF.PI / 180, 16 / 9.0, 0.3, 500);
        // View comes first in the product, then projection. The eye looks along -Z from z = 10,
        // which puts the far plane at z = -490.
        var f = new Frustum(Raymath.MatrixMultiply(view, proj));
        Assert.True(f.SphereVisible(new Vector3(0, 5, -20), 1));
        Assert.False(f.SphereVisible(new Vector3(0, 5, 30), 1));           // behind the eye
        Assert.False(f.SphereVisible(new Vector3(0, 5, -600), 1));         // past the far plane
        // Depth here is 30, so the half width is 30 * tan 30° * 16/9, about 31. The centre lies
        // some 20 units outside the slanted side plane: radius 2 stays out, radius 60 crosses it.
        Assert.False(f.SphereVisible(new Vector3(60, 5, -20), 2));         // far to the right
        Assert.True(f.SphereVisible(new Vector3(60, 5, -20), 60));         // big enough to reach in
        // Partly in view is enough: at z = 0 the view is only about 10 wide to each side, so the
        // box's near corners are outside.
        Assert.True(f.BoxVisible(new Vector3(-100, -1, -100), new Vector3(100, 0, 0)));
        Assert.False(f.BoxVisible(new Vector3(-100, -1, 20), new Vector3(100, 0, 40)));
    }

    // Back faces are culled: a shape wound against its normals would be drawn inside out.
    [Fact]
    public void MeshBuilder_CurvedShapes_WoundTheWayTheirNormalsPoint()
    {
        var b = new MeshBuilder();
        b.Cylinder(0.5f, 0.3f, -0.5f, 0.5f, 12, Raylib_cs.Color.White);
        b.Sphere(new Vector3(2, 0, 0), 0.5f, 6, 12, Raylib_cs.Color.White);
        b.Box(new Vector3(-2, 0, 0), new Vector3(1, 2, 3), Raylib_cs.Color.White);
        // Row-vector order: the shape is turned first, then lifted by 3. Normals left unturned by
        // the placement would disagree with the faces below.
        b.Placement = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 3, 0);
        b.Cylinder(0.5f, 0.5f, -0.2f, 0.2f, 12, Raylib_cs.Color.White);
        var (pos, nrm, idx) = (b.Positions, b.Normals, b.Indices);
        int checkedFaces = 0;
        for (int i = 0; i < idx.Count; i += 3)
        {
            var (a, c, d) = (pos[idx[i]], pos[idx[i + 1]], pos[idx[i + 2]]);
            // The cross product points to the side from which the corners run counter-clockwise;
            // its length is twice the triangle's area.
            var face = Vector3.Cross(c - a, d - a);
            // A face with no area has a zero cross product, which would fail the strict comparison
            // below whatever its winding.
            if (face.LengthSquared() < 1e-10f) continue;   // the poles' slivers
            var n = nrm[idx[i]] + nrm[idx[i + 1]] + nrm[idx[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"triangle {i / 3} is wound against its normals");
            checkedFaces++;
        }
        // Keeps the test from passing because nearly every face was skipped as a sliver.
        Assert.True(checkedFaces > 100);
    }

    [Fact]
    public void PropMeshes_EveryGeneratedName_StandsInAUnitExtentWithinTheTriangleBudget()
    {
        foreach (var name in MeshRenderer.GeneratedMeshes)
            for (int variant = 0; variant < 3; variant++)
            {
                var b = new MeshBuilder();
                PropMeshes.Build(b, name, variant);
                b.NormaliseToUnitStanding();
                var (min, max) = b.Bounds();
                // Standing means centred on X and Z with the base at y = 0, not centred on all
                // three axes.
                Assert.True(Vector3.Distance(min, new Vector3(-0.5f, 0, -0.5f)) < 1e-3f && Vector3.Distance(max, new Vector3(0.5f, 1, 0.5f)) < 1e-3f, $"{name}: bounds {min}..{max}");
                // Props are drawn by the hundred under software GL: keep each one cheap.
                Assert.InRange(b.TriangleCount, 8, 400);
            }
        // Assert.Throws wants exactly this exception type; a derived one would fail.
        Assert.Throws<ArgumentException>(() => PropMeshes.Build(new MeshBuilder(), "castle", 0));
    }

    // A far form stands where its prop does (placed by the prop's own bounds) and is cheaper: a
    // bigger or shifted one would jump when the distance switches them.
    [Fact]
    public void PropMeshes_FarForms_FillTheirPropsExtentWithFewerTriangles()
    {
        int forms = 0;
        foreach (var name in MeshRenderer.GeneratedMeshes)
            for (int variant = 0; variant < 3; variant++)
            {
                var near = new MeshBuilder();
                PropMeshes.Build(near, name, variant);
                var far = new MeshBuilder();
                // A false answer means this variant has no far form; the count at the end stops
                // the test passing with too few of them.
                if (!PropMeshes.BuildFar(far, name, variant)) continue;
                forms++;
                var bounds = near.Bounds();
                // Near is still unscaled here, so its bounds and the far shape are in the same
                // units. Normalising far by its own bounds would hide a difference in size or
                // place.
                far.NormaliseToUnitStanding(bounds);
                var (min, max) = far.Bounds();
                // Looser than the 1e-3 for props, as a coarser shape may not quite reach its
                // prop's extent.
                Assert.True(Vector3.Distance(min, new Vector3(-0.5f, 0, -0.5f)) < 0.06f && Vector3.Distance(max, new Vector3(0.5f, 1, 0.5f)) < 0.06f, $"{name}: far form's bounds {min}..{max}");
                Assert.True(far.TriangleCount < near.TriangleCount * 0.8f, $"{name}: {far.TriangleCount} triangles far, {near.TriangleCount} near");
            }
        Assert.True(forms >= 30);
    }
}
