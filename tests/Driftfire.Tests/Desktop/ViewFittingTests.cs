using Driftfire.Desktop;
using Driftfire.Game;

namespace Driftfire.Tests.Desktop;

/// <summary>The held gun's projection and the shadow cascades' fit: pure view maths, no window.</summary>
public class ViewFittingTests
{
    private static readonly Vector3 GunPivot = new(0.4f, -0.3f, 0.6f);

    private static Vector3 Ndc(Matrix4x4 projection, Vector3 viewPoint)
    {
        var clip = Vector4.Transform(new Vector4(viewPoint, 1f), projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>A camera-space point as pixels from the window's bottom-left corner.</summary>
    private static Vector2 Pixels(Matrix4x4 projection, Vector3 viewPoint, int width, int height)
    {
        var ndc = Ndc(projection, viewPoint);
        return new Vector2((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height);
    }

    [Theory]
    [InlineData(960, 720)]
    [InlineData(450, 700)]
    [InlineData(720, 1280)]
    [InlineData(600, 900)]
    [InlineData(2560, 1080)]
    [InlineData(1000, 1000)]
    public void TheHeldGunSitsBottomRightAtTheSameSizeAgainstTheShorterSideOnAnyWindowShape(int width, int height)
    {
        // The player's camera at the default angle, as the game sets it for each shape.
        const float chosen = 100f;
        float aspect = width / (float)height, shorter = Math.Min(width, height);
        var held = HeldView.Projection(ViewSettings.CameraFieldOfView(chosen, aspect), aspect, GunPivot);
        var wide = HeldView.Projection(ViewSettings.CameraFieldOfView(chosen, 16f / 9f), 16f / 9f, GunPivot);
        // The pivot is as far across as on a 16:9 screen, and as high above the bottom counted in the shorter side.
        var pivot = Pixels(held, GunPivot, width, height);
        var pivotWide = Pixels(wide, GunPivot, 1280, 720);
        Assert.Equal(pivotWide.X / 1280f, pivot.X / width, 3);
        Assert.Equal(pivotWide.Y / 720f, pivot.Y / shorter, 3);
        Assert.True(pivot.X > 0.6f * width && pivot.Y < 0.25f * height, $"bottom right: {pivot}");
        // As big against the shorter side, and undistorted.
        foreach (var step in new[] { new Vector3(0.1f, 0, 0), new Vector3(0, 0.1f, 0) })
            Assert.Equal((Pixels(wide, GunPivot + step, 1280, 720) - pivotWide).Length() / 720f, (Pixels(held, GunPivot + step, width, height) - pivot).Length() / shorter, 3);
        // The gun's body round its pivot is on screen (its grip may run off the bottom edge, as on
        // 16:9) and in the front share of the depth buffer, ahead of anything in the world 0.11 m away.
        float worldNear = Ndc(ViewMath.Perspective(70f, aspect, 0.1f, 1000f), new Vector3(0, 0, 0.11f)).Z;
        foreach (var corner in new[] { new Vector3(-0.03f, -0.03f, -0.08f), new Vector3(0.03f, 0.03f, 0.08f), new Vector3(0.03f, -0.03f, -0.08f) })
        {
            var p = Ndc(held, GunPivot + corner);
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, -1f, 1f);
            Assert.InRange(p.Z, -1f, worldNear);
        }
    }

    [Fact]
    public void OnA16By9ScreenTheHeldGunIsDrawnAsTheSceneIsSeen()
    {
        float fov = ViewSettings.CameraFieldOfView(100f, 1280f / 720f);
        var held = HeldView.Projection(fov, 1280f / 720f, GunPivot);
        var scene = ViewMath.Perspective(fov, 1280f / 720f, 0.1f, 1000f);
        Assert.Equal((scene.M11, scene.M22, 0f, 0f), (held.M11, held.M22, held.M31, held.M32));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 900)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void ABeamFromTheHeldGunStartsWhereItsMuzzleIsSeen(int width, int height)
    {
        float aspect = width / (float)height;
        var muzzle = GunPivot + new Vector3(0f, 0.03f, 0.35f);
        var seen = Ndc(HeldView.Projection(70f, aspect, GunPivot), muzzle);
        var start = HeldView.ShownAt(muzzle, 70f, aspect, GunPivot);
        var drawn = Ndc(ViewMath.Perspective(70f, aspect, 0.1f, 1000f), start);
        Assert.Equal((seen.X, seen.Y), (drawn.X, drawn.Y), (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f);
        Assert.InRange(drawn.X, -1f, 1f);
        Assert.Equal(muzzle.Z, start.Z, 5);
        // On a 16:9 screen the held view is the scene's own: the beam starts at the muzzle itself.
        if (width * 9 == height * 16) Assert.True(Vector3.Distance(muzzle, start) < 1e-5f);
    }

    [Fact]
    public void TheCascadesHoldTheirSlicesOfTheViewAndMoveInWholeTexels()
    {
        var random = new Random(7);
        var sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
        for (int trial = 0; trial < 20; trial++)
        {
            var eye = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 10, random.NextSingle() * 40 - 20);
            var view = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.28f, random.NextSingle() * 1.4f - 0.7f, 0);
            float aspect = trial % 2 == 0 ? 16f / 9f : 0.6f;
            float[] from = { 0.1f, ShadowCascades.NearSplit }, to = { ShadowCascades.NearSplit, ShadowCascades.ShadowDistance };
            for (int c = 0; c < ShadowCascades.Count; c++)
            {
                var (centre, radius) = ShadowCascades.SliceSphere(eye, view, 70f, aspect, from[c], to[c]);
                var light = ShadowCascades.SphereViewProjection(sun, centre, radius, ShadowCascades.DefaultMapSize, out _);
                float tanHalf = MathF.Tan(35f * MathF.PI / 180f);
                foreach (float depth in new[] { from[c], to[c] })
                    foreach (var (sx, sy) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
                    {
                        var corner = eye + Vector3.Transform(new Vector3(sx * tanHalf * aspect * depth, sy * tanHalf * depth, depth), view);
                        var p = Ndc(light, corner);
                        Assert.InRange(MathF.Abs(p.X), 0f, 1.001f);
                        Assert.InRange(MathF.Abs(p.Y), 0f, 1.001f);
                        Assert.InRange(p.Z, -1f, 1f);
                    }
            }
        }

        // A small step of the camera moves a fixed point on the map by whole texels, or not at all.
        var (c0, r0) = ShadowCascades.SliceSphere(Vector3.Zero, Quaternion.Identity, 70f, 16f / 9f, 0.1f, 12f);
        var before = ShadowCascades.SphereViewProjection(sun, c0, r0, ShadowCascades.DefaultMapSize, out _);
        var after = ShadowCascades.SphereViewProjection(sun, c0 + new Vector3(0.013f, 0, 0.021f), r0, ShadowCascades.DefaultMapSize, out _);
        var point = new Vector3(1, 0, 5);
        var moved = (Ndc(after, point) - Ndc(before, point)) * (ShadowCascades.DefaultMapSize / 2f);
        Assert.Equal(MathF.Round(moved.X), moved.X, 2);
        Assert.Equal(MathF.Round(moved.Y), moved.Y, 2);
    }
}
