using Driftfire.Game;

namespace Driftfire.Tests.Gadgets;

/// <summary>
/// A small level for gravity wells: the player (with its body, look-and-move behaviour and
/// loadout), well out of the way unless the test moves it, and whatever the test adds. World gravity is switched off unless a test needs it,
/// so that the wells' own pull is all that moves a body.
/// </summary>
internal sealed class Wells
{
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public PhysicsWorld Physics => Host.Runtime.Physics;
    public SceneObject Player { get; private set; }

    private Wells(HeadlessHost host) { Host = host; }

    public static Wells Create(Action<Wells, Scene> build, string sceneName = "Wells", bool worldGravity = false)
    {
        var wells = new Wells(new HeadlessHost());
        if (!worldGravity) wells.Physics.Gravity = Vector3.Zero;
        wells.Host.Load(sceneName, scene =>
        {
            wells.Player = scene.CreateObject("Player");
            wells.Player.Tag = "Player";
            wells.Player.Transform.Position = new Vector3(0, 0, -100);
            wells.Player.AddComponent(new RigidBody { UseGravity = false, FreezeRotation = true });
            wells.Player.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
            // The wells know the player by these behaviours; their own steps are not under test here.
            wells.Player.AddComponent(new Player3D { Enabled = false });
            wells.Player.AddComponent(new CustomPlayer { Enabled = false });
            build(wells, scene);
        });
        return wells;
    }

    /// <summary>A one-unit crate with a body; destroyable unless told otherwise.</summary>
    public static SceneObject Crate(Scene scene, string name, Vector3 position, bool destroyable = true, bool useGravity = false)
    {
        var crate = scene.CreateObject(name);
        crate.Transform.Position = position;
        crate.AddComponent(new RigidBody { UseGravity = useGravity });
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        if (destroyable) crate.AddComponent(new Destroyable());
        return crate;
    }

    public static ArtificialGravity Field(Scene scene, Vector3 position, Vector3 scale, int axis)
    {
        var field = scene.CreateObject("Field");
        field.Transform.Position = position;
        field.Transform.LocalScale = scale;
        return field.AddComponent(new ArtificialGravity { axis = axis });
    }

    /// <summary>A hole with its core: a trigger sphere of radius 1 at its centre.</summary>
    public static BlackHole Hole(Scene scene, Vector3 position, bool white = false, float pullForce = 10f)
    {
        var hole = scene.CreateObject(white ? "White Hole" : "Black Hole");
        hole.Transform.Position = position;
        hole.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        return hole.AddComponent(new BlackHole { isWhiteHole = white, pullForce = pullForce });
    }
}
