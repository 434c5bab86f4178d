using Driftfire.Desktop;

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

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 900)]
    [InlineData(500, 700)]
    [InlineData(2560, 1080)]
    public void TheHeldGunKeepsItsPlaceAndStaysInFrontOnAnyWindowShape(int width, int height)
    {
        float aspect = width / (float)height;
        var held = HeldView.Projection(70f, aspect, GunPivot);
        var reference = HeldView.Projection(70f, HeldView.ReferenceAspect, GunPivot);
        // The pivot lands where it does on a 16:9 screen.
        var pivot = Ndc(held, GunPivot);
        var pivotAt169 = Ndc(reference, GunPivot);
        Assert.Equal(pivotAt169.X, pivot.X, 3);
        Assert.Equal(pivotAt169.Y, pivot.Y, 3);
        // The gun's body round its pivot is on screen (its grip may run off the bottom edge, as on
        // 16:9), undistorted, and in the front share of the depth buffer, ahead of anything in the
        // world 0.11 m away.
        float worldNear = Ndc(ViewMath.Perspective(70f, aspect, 0.1f, 1000f), new Vector3(0, 0, 0.11f)).Z;
        foreach (var corner in new[] { new Vector3(-0.03f, -0.03f, -0.08f), new Vector3(0.03f, 0.03f, 0.08f), new Vector3(0.03f, -0.03f, -0.08f) })
        {
            var p = Ndc(held, GunPivot + corner);
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, -1f, 1f);
            Assert.InRange(p.Z, -1f, worldNear);
        }
        var right = Ndc(held, GunPivot + new Vector3(0.1f, 0, 0)) - pivot;
        var up = Ndc(held, GunPivot + new Vector3(0, 0.1f, 0)) - pivot;
        Assert.Equal(right.X * width, up.Y * height, 1);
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
