using System.Numerics;
using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// Beams (through raylib's batched immediate mode) and particles (in large dynamic meshes), drawn as
/// camera-facing quads with a soft round texture: glowing ones added to the light behind them, others blended.
/// </summary>
internal sealed unsafe class EffectsRenderer : IDisposable
{
    private readonly Texture2D dot;
    private readonly ParticleBatch batch;

    public EffectsRenderer()
    {
        dot = MakeDot();
        batch = new ParticleBatch(dot);
    }

    /// <summary>
    /// A line's first end, moved to where the player sees it when the line belongs to something held
    /// under the camera (a gun's beam starts at its muzzle, and the gun is drawn in a view of its own).
    /// </summary>
    private static Vector3 HeldStart(LineRenderer line, Camera camera, float aspect)
    {
        var start = line.WorldPosition(0);
        var holder = camera.Object;
        var root = line.Object;
        while (root != null && root.Parent != holder) root = root.Parent;
        if (root == null || holder == null) return start;
        var view = camera.Transform;
        var local = Vector3.Transform(start - view.Position, Quaternion.Conjugate(view.Rotation));
        var shown = HeldView.ShownAt(local, camera.FieldOfView, aspect, root.Transform.LocalPosition);
        return view.Position + Vector3.Transform(shown, view.Rotation);
    }

    /// <summary>The soft round spot every particle and beam is drawn with.</summary>
    internal static Texture2D MakeDot()
    {
        const int size = 32;
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.Blank);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * a * (3 - 2 * a) * 255)));
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Draws every beam and particle; returns the draw calls it took.</summary>
    public int Draw(RenderWorld world, Camera camera, Vector3 eye, float aspect = HeldView.ReferenceAspect)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        int calls = 0;
        if (world.Lines.Count > 0 || world.Outlines.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            // Indexed: a foreach over the read-only lists would allocate an enumerator every frame.
            var lines = world.Lines;
            for (int n = 0; n < lines.Count; n++)
            {
                var line = lines[n];
                if (line.PositionCount < 2) continue;
                var a = HeldStart(line, camera, aspect);
                var b = line.WorldPosition(1);
                Beam(a, b, eye, line.Width * 3f, line.Color.WithAlpha(line.Color.A * 0.35f));
                Beam(a, b, eye, line.Width, line.Color);
                Beam(a, b, eye, line.Width * 0.4f, Driftfire.Runtime.Color.Lerp(line.Color, Driftfire.Runtime.Color.White, 0.35f));
            }
            var outlines = world.Outlines;
            for (int n = 0; n < outlines.Count; n++)
            {
                var outline = outlines[n];
                var soft = outline.Color.WithAlpha(outline.Color.A * 0.3f);
                for (int i = 0; i < BoxOutline.EdgeCount; i++)
                {
                    var (a, b) = outline.WorldEdge(i);
                    Beam(a, b, eye, outline.Width * 3f, soft);
                    Beam(a, b, eye, outline.Width, outline.Color);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            calls++;
        }
        var particles = world.Particles.Live;
        if (particles.Length > 0)
        {
            Rlgl.DrawRenderBatchActive();
            for (int pass = 0; pass < 2; pass++)
            {
                bool glow = pass == 1;
                Raylib.BeginBlendMode(glow ? BlendMode.Additive : BlendMode.Alpha);
                calls += batch.Draw(particles, glow, right, up);
                Raylib.EndBlendMode();
            }
        }
        return calls;
    }

    private static void Beam(Vector3 a, Vector3 b, Vector3 eye, float width, Driftfire.Runtime.Color color)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-8f) return;
        var side = Vector3.Cross(along, (a + b) * 0.5f - eye);
        if (side.LengthSquared() < 1e-8f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        SetColor(color);
        Rlgl.TexCoord2f(0.5f, 0f); Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
        Rlgl.TexCoord2f(0.5f, 1f); Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
        Rlgl.TexCoord2f(0.5f, 1f); Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
        Rlgl.TexCoord2f(0.5f, 0f); Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
    }

    private static void SetColor(Driftfire.Runtime.Color c) =>
        Rlgl.Color4ub((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
            (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    public void Dispose()
    {
        batch.Dispose();
        Raylib.UnloadTexture(dot);
    }
}
