using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// A depth-only framebuffer the sun renders the casters into. raylib's render textures keep
/// their depth in a renderbuffer that cannot be sampled, so this one attaches a depth texture.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    public RenderTexture2D Target { get; }
    public int Size { get; }
    public uint DepthTextureId => Target.Depth.Id;

    public ShadowMap(int size)
    {
        Size = size;
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        rt.Texture.Width = size;
        rt.Texture.Height = size;
        rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 };
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(rt.Id)) throw new InvalidOperationException("shadow map framebuffer is incomplete");
        Rlgl.DisableFramebuffer();
        Target = rt;
    }

    /// <summary>
    /// The sun's orthographic camera over a square of <paramref name="extent"/> metres around
    /// <paramref name="focus"/>. The focus is snapped to whole shadow texels in the light's plane,
    /// so shadow edges do not crawl as the camera moves.
    /// </summary>
    public Camera3D LightCamera(Vector3 focus, Vector3 towardSun, float extent, float distance)
    {
        var up = MathF.Abs(towardSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, towardSun));
        var lup = Vector3.Cross(towardSun, right);
        float texel = extent / Size;
        float r = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float u = MathF.Round(Vector3.Dot(focus, lup) / texel) * texel;
        float f = Vector3.Dot(focus, towardSun);
        var snapped = right * r + lup * u + towardSun * f;
        return new Camera3D(snapped + towardSun * distance, snapped, up, extent, CameraProjection.Orthographic);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
    }
}
