using System.Globalization;
using System.Numerics;
using Driftfire.Game;

namespace Driftfire.Tests.Player;

/// <summary>
/// The models of the guns the player carries, as the shipped level data builds them: each its own
/// shape and colours, kept to the space a held gun has, and only for show.
/// </summary>
public class GunModelTests
{
    private static readonly List<Weapon> Loadout = LoadLoadout();

    private static List<Weapon> LoadLoadout()
    {
        var library = ContentLibrary.Open(new HeadlessHost().Runtime, ContentFolder.Find(), typeof(Player3D).Assembly);
        return library.FindTemplate("Player").Prototype.Get<CustomPlayer>().weapons;
    }

    private static IEnumerable<SceneObject> Parts(SceneObject obj) =>
        obj.Children.SelectMany(child => Parts(child).Prepend(child));

    /// <summary>Where a part sits in its gun's own space (the gun's scale and pose left out).</summary>
    private static Matrix4x4 InGun(SceneObject part, SceneObject gun)
    {
        var matrix = Matrix4x4.Identity;
        for (var obj = part; obj != gun; obj = obj.Parent!)
        {
            var t = obj.Transform;
            matrix *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }
        return matrix;
    }

    /// <summary>Half the extents of each unit shape (cylinders and capsules are 2 tall, a torus a quarter).</summary>
    private static Vector3 HalfExtents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new(0.5f, 1f, 0.5f),
        PrimitiveMesh.Torus => new(0.5f, 0.125f, 0.5f),
        PrimitiveMesh.Plane => new(0.5f, 0f, 0.5f),
        _ => new(0.5f, 0.5f, 0.5f),
    };

    private static (Vector3 min, Vector3 max) Bounds(SceneObject gun)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var part in Parts(gun))
            foreach (var renderer in part.GetAll<MeshRenderer>())
            {
                var matrix = InGun(part, gun);
                var half = HalfExtents(renderer.Mesh);
                for (int corner = 0; corner < 8; corner++)
                {
                    var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                    var p = Vector3.Transform(local, matrix);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
        return (min, max);
    }

    private static string Round(float v) => MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture);

    /// <summary>Every shown part's shape and place, in a fixed order: two guns built alike give the same text.</summary>
    private static string Shape(SceneObject gun) => string.Join(";", Parts(gun)
        .SelectMany(part => part.GetAll<MeshRenderer>().Select(r => (r.Mesh, matrix: InGun(part, gun))))
        .Select(p => $"{p.Mesh} {Round(p.matrix.M11)} {Round(p.matrix.M12)} {Round(p.matrix.M13)} {Round(p.matrix.M21)} {Round(p.matrix.M22)} {Round(p.matrix.M23)} {Round(p.matrix.M31)} {Round(p.matrix.M32)} {Round(p.matrix.M33)} {Round(p.matrix.M41)} {Round(p.matrix.M42)} {Round(p.matrix.M43)}")
        .Order(StringComparer.Ordinal));

    private static string Colours(SceneObject gun) => string.Join(",", Parts(gun)
        .SelectMany(part => part.GetAll<MeshRenderer>()).Select(r => r.Material?.Name ?? "~").Distinct().Order(StringComparer.Ordinal));

    [Fact]
    public void NoTwoGunsShareAShapeOrASetOfColours()
    {
        Assert.Equal(16, Loadout.Count);
        for (int i = 0; i < Loadout.Count; i++)
            for (int j = i + 1; j < Loadout.Count; j++)
            {
                var (a, b) = (Loadout[i], Loadout[j]);
                Assert.False(Shape(a.Object) == Shape(b.Object), $"{a.weaponName} and {b.weaponName} are built from the same parts");
                Assert.False(Colours(a.Object) == Colours(b.Object), $"{a.weaponName} and {b.weaponName} are painted alike ({Colours(a.Object)})");
            }
    }

    [Fact]
    public void EveryGunStaysInTheHeldGunsSpaceAndItsPartsOnlyShow()
    {
        foreach (var weapon in Loadout)
        {
            var gun = weapon.Object;
            var parts = Parts(gun).ToList();
            Assert.Contains(weapon.firePoint.Object, parts);
            // A body or collider on a part would knock into the player's own capsule and stop his shots.
            Assert.All(parts.Prepend(gun), part => Assert.True(part.Get<Collider>() == null && part.Get<RigidBody>() == null, $"{part.Path} collides"));
            // In the gun's own space (it is held at 0.4 of this): a model past these reaches into the
            // middle of the view or back towards the eye.
            var (min, max) = Bounds(gun);
            Assert.True(min.X >= -0.22f && max.X <= 0.22f && min.Y >= -0.3f && max.Y <= 0.3f && min.Z >= -0.26f && max.Z <= 0.6f,
                $"{weapon.weaponName} spans {min} to {max}");
        }
    }
}
