using Driftfire.Game;

namespace Driftfire.Tests.Player;

/// <summary>
/// A tiny level around the player object as the level data builds it: the HUD found by its tag,
/// the touch-stick knobs on a canvas, and the player with its body, gamepad reader, touch stick,
/// loadout and look, carrying one weapon per given name. Its data folder is its own.
/// </summary>
internal sealed class PlayerRig
{
    public readonly HeadlessHost Host;
    public readonly string DataFolder = Directory.CreateTempSubdirectory("driftfire-player").FullName;
    public SceneObject Player, PauseMenu, Icon;
    public RigidBody Body;
    public CustomPlayer Loadout;
    public Player3D Look;
    public InstantJoystick Stick;
    public TextWidget WeaponLine, MessageLine;
    public readonly List<Weapon> Weapons = new();

    public PlayerRig(string[] weapons = null, bool mouse = true, Quaternion? rotation = null, string[] padMap = null,
        Action<StoredSettings> settings = null, bool useGravity = false)
    {
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder, Log = new GameLog(false), WriteLogFile = false });
        Host.Runtime.Screen.Width = 1200;
        Host.Runtime.Screen.Height = 800;
        Host.Input.MousePresent = mouse;
        settings?.Invoke(Host.Runtime.Settings);
        if (padMap != null)
        {
            Host.Input.JoystickNames = new[] { "Test Pad" };
            File.WriteAllText(Path.Combine(DataFolder, "TestPad.ini"), string.Join("\n", padMap));
        }
        Host.Load("Level", scene =>
        {
            var hud = scene.CreateObject("HUD");
            hud.Tag = "UserInterface";
            hud.AddComponent(new Canvas());
            var ui = hud.AddComponent(new UserInterface { endWhenCleared = false });
            ui.scoreText = scene.CreateObject("Score", hud).AddComponent(new TextWidget());
            ui.weaponText = WeaponLine = scene.CreateObject("Weapon", hud).AddComponent(new TextWidget());
            ui.messageText = MessageLine = scene.CreateObject("Message", hud).AddComponent(new TextWidget());
            ui.pauseMenu = PauseMenu = scene.CreateObject("PausePanel", hud);
            ui.gamePad = Icon = scene.CreateObject("GamePad", hud);
            var knob = scene.CreateObject("Knob", hud).AddComponent(new ImageWidget());
            var rightKnob = scene.CreateObject("RightKnob", hud).AddComponent(new ImageWidget());

            Player = scene.CreateObject("Player");
            Player.Tag = "Player";
            Player.Transform.LocalRotation = rotation ?? Quaternion.Identity;
            Body = Player.AddComponent(new RigidBody { UseGravity = false });
            Player.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
            Player.AddComponent(new ConfiguredJoystick());
            Stick = Player.AddComponent(new InstantJoystick { leftJoystickImage = knob, rightJoystickImage = rightKnob });
            Look = Player.AddComponent(new Player3D());
            Loadout = Player.AddComponent(new CustomPlayer { useGravity = useGravity });
            foreach (var name in weapons ?? new[] { "Ball Gun" })
            {
                var weapon = scene.CreateObject(name, Player).AddComponent(new Weapon { weaponName = name, defaultAmmo = 10, parent = Player });
                Weapons.Add(weapon);
                Loadout.weapons.Add(weapon);
            }
        });
        Host.Step();
    }

    public Quaternion Rotation => Player.Transform.LocalRotation;

    /// <summary>Which weapons are active, in list order.</summary>
    public bool[] Active => Weapons.Select(w => w.Object.ActiveSelf).ToArray();

    /// <summary>One frame with these touches: (x, y, movement x, movement y).</summary>
    public void Touch(params (float x, float y, float dx, float dy)[] touches)
    {
        Host.Input.SetTouches(touches.Select((t, i) => new Touch(i, new Vector2(t.x, t.y), new Vector2(t.dx, t.dy), TouchPhase.Moved)));
        Host.Step();
    }

    /// <summary>Holds a key for one frame, then lets it go in the next.</summary>
    public void Press(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }
}
