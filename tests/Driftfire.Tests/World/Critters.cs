using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.World;

/// <summary>Small creature templates and ground for the spawner, creature and navigation tests.</summary>
internal static class Critters
{
    public static readonly Material Live = new() { Name = "Live" };
    public static readonly Material Dead = new() { Name = "Dead" };

    /// <summary>A drone as the level makes them: a body without gravity, an inactive destroyable, a coloured shell.</summary>
    public static Template Drone(string name = "Drone", Action<RandomAI> set = null)
    {
        var root = new SceneObject(name);
        root.AddComponent(new RigidBody { UseGravity = false });
        root.AddComponent(new SphereCollider { Radius = 0.5f });
        root.AddComponent(new Destroyable { active = false });
        var shell = new SceneObject("Shell");
        var renderer = shell.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Sphere, Material = Live });
        var ai = root.AddComponent(new RandomAI { colorMesh = renderer, deadMaterial = Dead });
        set?.Invoke(ai);
        shell.SetParent(root, keepWorldPose: false);
        return new Template(name, root);
    }

    /// <summary>A bare object tagged "Ant", as the unit generator counts them.</summary>
    public static Template Ant(string name = "Ant")
    {
        var root = new SceneObject(name) { Tag = UnitGenerator.CountedTag };
        return new Template(name, root);
    }

    /// <summary>A static floor box whose top is at height <paramref name="top"/>.</summary>
    public static SceneObject Floor(Scene scene, Vector3 centre, Vector3 size, string name = "Floor")
    {
        var floor = scene.CreateObject(name);
        floor.Transform.Position = centre;
        floor.AddComponent(new BoxCollider { Size = size });
        return floor;
    }

    public static SceneObject Generator<T>(Scene scene, T generator, Vector3 position) where T : Behaviour
    {
        var obj = scene.CreateObject(typeof(T).Name);
        obj.Transform.Position = position;
        obj.AddComponent(generator);
        return obj;
    }
}
