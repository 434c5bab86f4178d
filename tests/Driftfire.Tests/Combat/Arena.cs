using Driftfire.Game;

namespace Driftfire.Tests.Combat;

/// <summary>
/// A tiny level for combat and HUD tests: a HUD object with its text lines and pause panel, a
/// player, and whatever the test adds. Contacts can be handed to an object directly, the way the
/// physics world delivers them, when a test is about the rule rather than the flight.
/// </summary>
internal sealed class Arena
{
    public const string SceneName = "Arena";

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public Scene Scene => Host.Scene;
    public UserInterface Hud { get; private set; }
    public SceneObject Player { get; private set; }

    private Arena(HeadlessHost host) { Host = host; }

    /// <summary>Loads the arena; <paramref name="build"/> adds the test's own objects while the scene is built.</summary>
    public static Arena Create(Action<Arena, Scene> build = null, RuntimeOptions options = null, bool withHud = true)
    {
        var host = new HeadlessHost(options ?? new RuntimeOptions { Log = new GameLog(echoToStandardError: false) });
        var arena = new Arena(host);
        host.Runtime.Scenes.Register(UserInterface.MainMenuScene, s => s.CreateObject("Menu"));
        host.Load(SceneName, scene =>
        {
            arena.Player = scene.CreateObject("Player");
            arena.Player.Tag = "Player";
            if (withHud)
            {
                arena.Hud = AddHud(scene);
                // Weapons ask the player's gamepad reader about fire; it shows its icon on the HUD.
                arena.Player.AddComponent(new ConfiguredJoystick());
            }
            build?.Invoke(arena, scene);
        });
        return arena;
    }

    public static UserInterface AddHud(Scene scene)
    {
        var hudObject = scene.CreateObject("HUD");
        hudObject.Tag = "UserInterface";
        var hud = new UserInterface
        {
            scoreText = scene.CreateObject("Score", hudObject).AddComponent(new TextWidget()),
            weaponText = scene.CreateObject("Weapon", hudObject).AddComponent(new TextWidget()),
            messageText = scene.CreateObject("Message", hudObject).AddComponent(new TextWidget()),
            pauseMenu = scene.CreateObject("PausePanel", hudObject),
            gamePad = scene.CreateObject("GamePad", hudObject),
        };
        hud.summaryText = scene.CreateObject("Summary", hud.pauseMenu).AddComponent(new TextWidget());
        return hudObject.AddComponent(hud);
    }

    /// <summary>An effect template: a bare object whose clones the test counts by name.</summary>
    public static Template Effect(string name) => new(name, new SceneObject(name));

    public static Template ShotTemplate(string name, Action<Shot> set = null)
    {
        var prototype = new SceneObject(name);
        prototype.AddComponent(new RigidBody { UseGravity = false });
        prototype.AddComponent(new SphereCollider { Radius = 0.2f });
        var shot = prototype.AddComponent(new Shot());
        set?.Invoke(shot);
        return new Template(name, prototype);
    }

    public static Template DestroyableTemplate(string name, Action<Destroyable> set = null, bool withBody = true)
    {
        var prototype = new SceneObject(name);
        if (withBody) prototype.AddComponent(new RigidBody());
        prototype.AddComponent(new BoxCollider { Size = Vector3.One });
        var target = prototype.AddComponent(new Destroyable());
        set?.Invoke(target);
        return new Template(name, prototype);
    }

    public int Count(string name) => Scene.AllObjects().Count(o => o.Name == name && o.IsAlive);

    public IEnumerable<SceneObject> All(string name) => Scene.AllObjects().Where(o => o.Name == name && o.IsAlive);

    /// <summary>Hands <paramref name="self"/> a collision with <paramref name="other"/>, as the physics world does.</summary>
    public void Collide(SceneObject self, SceneObject other) =>
        Runtime.DeliverCollision(self, new Collision { Other = other, OtherBody = other.Get<RigidBody>(), Point = other.Transform.Position });

    /// <summary>Tells <paramref name="self"/> it entered the trigger collider of <paramref name="trigger"/>.</summary>
    public void EnterTrigger(SceneObject self, SceneObject trigger) => Runtime.DeliverTrigger(self, trigger.Get<Collider>());

    public static SceneObject Water(Scene scene, Vector3 position)
    {
        var water = scene.CreateObject("Water");
        water.Tag = "Water";
        water.Transform.Position = position;
        water.AddComponent(new BoxCollider { Size = new Vector3(20, 2, 20), IsTrigger = true });
        return water;
    }
}
