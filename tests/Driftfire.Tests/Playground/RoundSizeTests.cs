using Driftfire.Game;

namespace Driftfire.Tests.Playground;

/// <summary>
/// Every projectile gun fired the way a player first tries it, into the sky and at the floor just
/// ahead (so rounds bounce back at the eye), on a wide and on a portrait screen: in no frame may a
/// round's outline span more than a small share of the screen's shorter side.
/// </summary>
public class RoundSizeTests
{
    private const float LargestShare = 0.12f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(500, 700)]
    public void NoRoundEverFillsTheView(int width, int height)
    {
        var s = new PlaygroundSession();
        s.Host.Runtime.Screen.SetResolution(width, height, FullScreenMode.Windowed);
        var camera = s.Host.Runtime.Rendering.MainCamera;
        var projectileGuns = s.Loadout.weapons.Where(w => !w.isLaser && !w.isRaycastGun).Select(w => w.weaponName).ToList();
        Assert.Equal(11, projectileGuns.Count);

        var worst = new Dictionary<string, float>();
        foreach (var gun in projectileGuns)
        {
            while (s.CurrentWeapon.weaponName != gun) s.NextGun();
            var eye = camera.Transform.Position;
            int roundsSeen = 0;
            foreach (var target in new[] { eye + new Vector3(0, 8, 20), eye + new Vector3(0.5f, -eye.Y, 2.5f) })
            {
                s.AimAt(target);
                s.Host.Input.SetButton("Fire", true);
                for (int frame = 0; frame < 50; frame++)
                {
                    if (frame == 40) s.Host.Input.SetButton("Fire", false);
                    s.Host.Step();
                    foreach (var round in s.Scene.AllObjects().Where(o => o.Get<Shot>() != null && o.GetInChildren<MeshRenderer>().Count > 0))
                    {
                        roundsSeen++;
                        worst[gun] = MathF.Max(worst.GetValueOrDefault(gun), ScreenShare(camera, round, width, height));
                    }
                }
            }
            Assert.True(roundsSeen > 0, $"{gun} fired no round");
        }
        Assert.All(worst, w => Assert.True(w.Value <= LargestShare, $"{w.Key}: a round spanned {w.Value:P0} of the screen"));
        Assert.Empty(s.Errors);
    }

    /// <summary>The span of a round's bounding sphere, as a share of the screen's shorter side (1 when it holds the eye).</summary>
    private static float ScreenShare(Camera camera, SceneObject round, int width, int height)
    {
        var centre = round.Transform.Position;
        float radius = 0f;
        foreach (var r in round.GetInChildren<MeshRenderer>())
        {
            var world = r.Transform.LocalToWorld;
            float stretch = new[] { new Vector3(world.M11, world.M12, world.M13), new Vector3(world.M21, world.M22, world.M23), new Vector3(world.M31, world.M32, world.M33) }.Max(v => v.Length());
            radius = MathF.Max(radius, Vector3.Distance(world.Translation, centre) + PrimitiveMeshBounds.Radius(r.Mesh) * stretch);
        }
        var toRound = centre - camera.Transform.Position;
        float depth = Vector3.Dot(toRound, camera.Transform.Forward);
        if (depth < -radius) return 0f;
        if (toRound.Length() <= radius + camera.Near) return 1f;
        // The sphere's angular radius as seen from the eye, against half the shorter side's view angle.
        float halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float halfShort = halfHeight * MathF.Min(1f, width / (float)height);
        float angular = MathF.Tan(MathF.Asin(radius / toRound.Length()));
        return MathF.Min(1f, angular / halfShort);
    }
}
