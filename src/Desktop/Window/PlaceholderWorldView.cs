using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The 3D view until the real renderer is in: sky colour, a ground plane with a grid, and the
/// demo's boxes, seen from the object tagged MainCamera (or a default view of the origin).
/// </summary>
public sealed class PlaceholderWorldView : IWorldView
{
    public static readonly Color Sky = new(135, 180, 225, 255);
    private static readonly Color Ground = new(96, 128, 72, 255);

    public void Draw(GameEngine engine, int screenWidth, int screenHeight)
    {
        ClearBackground(Sky);
        var camObj = engine.FindWithTag("MainCamera");
        Vector3 pos = camObj?.Transform.Position ?? new Vector3(0, 8, 16);
        Vector3 fwd = camObj?.Transform.Forward ?? Vector3.Normalize(-pos);
        var camera = new Camera3D(pos, pos + fwd, Vector3.UnitY, 60f, CameraProjection.Perspective);

        BeginMode3D(camera);
        DrawPlane(Vector3.Zero, new Vector2(200, 200), Ground);
        DrawGrid(50, 2f);
        foreach (var box in engine.FindObjectsOfType<DemoBox>())
        {
            var t = box.Transform;
            Rlgl.PushMatrix();
            Rlgl.Translatef(t.Position.X, t.Position.Y, t.Position.Z);
            var q = Quaternion.Normalize(t.Rotation);
            float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
            if (s > 1e-4f) Rlgl.Rotatef(angle * 180f / MathF.PI, q.X / s, q.Y / s, q.Z / s);
            DrawCubeV(Vector3.Zero, box.Size, UiView.ToRaylib(box.Colour));
            DrawCubeWiresV(Vector3.Zero, box.Size, Color.DarkGray);
            Rlgl.PopMatrix();
        }
        EndMode3D();
    }

    public void Dispose() { }
}
