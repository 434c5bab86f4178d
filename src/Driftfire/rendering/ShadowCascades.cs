using System.Numerics;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// The sun's shadow maps: two cascades fitted to the camera's view, a sharp one for the first
/// <see cref="NearSplit"/> metres and a wide one out to <see cref="ShadowDistance"/>. Each covers the
/// sphere around its slice of the view (so turning the head does not change its size) and moves in
/// whole texels (so shadow edges stay put while the player moves).
/// </summary>
internal sealed class ShadowCascades : IDisposable
{
    public const int Count = 2;
    public const int DefaultMapSize = 2048;
    public const float NearSplit = 12f;
    public const float ShadowDistance = 70f;
    /// <summary>How far towards the sun, beyond the view, objects still cast shadows into it.</summary>
    public const float CasterReach = 60f;

    private readonly RenderTexture2D[] targets = new RenderTexture2D[Count];
    private int mapSize = DefaultMapSize;

    public ShadowCascades()
    {
        for (int i = 0; i < Count; i++) targets[i] = LoadShadowTarget(mapSize);
    }

    /// <summary>Each map's side in texels; changing it makes the maps anew.</summary>
    public int MapSize
    {
        get => mapSize;
        set
        {
            if (value == mapSize || value <= 0) return;
            Unload();
            mapSize = value;
            for (int i = 0; i < Count; i++) targets[i] = LoadShadowTarget(mapSize);
        }
    }

    public Matrix4x4[] ViewProjections { get; } = new Matrix4x4[Count];
    /// <summary>World size of one texel in each cascade (for the receivers' offset along their normals).</summary>
    public float[] TexelSizes { get; } = new float[Count];
    /// <summary>Depth range of each cascade in metres (to turn a bias in metres into depth).</summary>
    public float[] DepthRanges { get; } = new float[Count];

    public RenderTexture2D Target(int cascade) => targets[cascade];

    /// <summary>Fits both cascades to a camera; the wide one holds the sharp one, so it is the one to cull casters with.</summary>
    public Matrix4x4 Fit(Vector3 sunForward, Vector3 eye, Quaternion view, float fovDegrees, float aspect, float near)
    {
        // On the stack: fitted every frame, and a frame allocates nothing.
        Span<float> from = stackalloc float[] { near, NearSplit }, to = stackalloc float[] { NearSplit, ShadowDistance };
        for (int i = 0; i < Count; i++)
        {
            var (centre, radius) = SliceSphere(eye, view, fovDegrees, aspect, from[i], to[i]);
            ViewProjections[i] = SphereViewProjection(sunForward, centre, radius, mapSize, out float depth);
            TexelSizes[i] = radius * 2f / mapSize;
            DepthRanges[i] = depth;
        }
        return ViewProjections[Count - 1];
    }

    /// <summary>The smallest sphere, centred on the view axis, around the view between two depths.</summary>
    internal static (Vector3 centre, float radius) SliceSphere(Vector3 eye, Quaternion view, float fovDegrees, float aspect, float from, float to)
    {
        float tanHalf = MathF.Tan(fovDegrees * MathF.PI / 360f);
        // Distance of a corner from the axis, per metre of depth.
        float spread = tanHalf * MathF.Sqrt(1f + aspect * aspect);
        float k2 = spread * spread;
        float along = Math.Clamp((to + from) * (1f + k2) * 0.5f, from, to);
        float radius = MathF.Sqrt(MathF.Max((along - from) * (along - from) + k2 * from * from, (to - along) * (to - along) + k2 * to * to));
        return (eye + Vector3.Transform(Vector3.UnitZ, view) * along, radius);
    }

    /// <summary>An orthographic view from the sun that holds a sphere, snapped to whole texels.</summary>
    internal static Matrix4x4 SphereViewProjection(Vector3 sunForward, Vector3 centre, float radius, int mapSize, out float depthRange)
    {
        var dir = Vector3.Normalize(sunForward);
        var rotation = ViewMath.LookAlong(Vector3.Zero, dir);
        var inLight = Vector3.Transform(centre, rotation);
        float texel = radius * 2f / mapSize;
        inLight.X = MathF.Round(inLight.X / texel) * texel;
        inLight.Y = MathF.Round(inLight.Y / texel) * texel;
        var snapped = Vector3.Transform(inLight, Matrix4x4.Transpose(rotation));
        depthRange = radius * 2f + CasterReach;
        var lightEye = snapped - dir * (radius + CasterReach);
        return ViewMath.LookAlong(lightEye, dir) * ViewMath.Orthographic(radius, radius, 0f, depthRange);
    }

    private static RenderTexture2D LoadShadowTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture.Width = target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = target.Depth.Height = size;
        target.Depth.Mipmaps = 1;
        // A colour attachment too: without one the framebuffer is incomplete on GL 3.3 drivers and draws nothing.
        unsafe { target.Texture.Id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1); }
        target.Texture.Format = PixelFormat.UncompressedR8G8B8A8;
        target.Texture.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id)) throw new InvalidOperationException("the shadow map's framebuffer could not be made");
        Rlgl.DisableFramebuffer();
        return target;
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        foreach (var t in targets)
        {
            Rlgl.UnloadFramebuffer(t.Id);
            Rlgl.UnloadTexture(t.Depth.Id);
            Rlgl.UnloadTexture(t.Texture.Id);
        }
    }
}
