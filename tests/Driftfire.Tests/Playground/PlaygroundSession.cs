using Driftfire.Game;

namespace Driftfire.Tests.Playground;

/// <summary>
/// A shipped level (the Playground unless told), loaded from content/ with no window and played through the same inputs a
/// player uses: the movement axes, the mouse look, the scroll wheel and the fire button.
/// </summary>
internal sealed class PlaygroundSession
{
    /// <param name="beforeLoad">Set-up of the runtime before the level loads (stored settings, services).</param>
    /// <param name="scene">The level to play.</param>
    public PlaygroundSession(Action<GameRuntime> beforeLoad = null, string scene = "Playground")
    {
        DataFolder = Directory.CreateTempSubdirectory("driftfire-playground").FullName;
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder, Log = new GameLog(false), WriteLogFile = false });
        beforeLoad?.Invoke(Host.Runtime);
        Library = ContentLibrary.Open(Host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);
        Host.Runtime.Scenes.LoadNow(scene);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ContentLibrary Library { get; }
    public string DataFolder { get; }
    public Scene Scene => Host.Scene;
    public SceneObject Player => Scene.FindWithTag("Player");
    public CustomPlayer Loadout => Player.Get<CustomPlayer>();
    public Weapon CurrentWeapon => Loadout.weapons[Loadout.weaponIndex];
    public UserInterface Hud => Scene.FindWithTag("UserInterface").Get<UserInterface>();
    public IEnumerable<string> Errors => Host.Log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text);


    /// <summary>Flies forward (the "Vertical" axis) for the given time.</summary>
    public void Fly(float seconds)
    {
        Host.Input.SetAxis("Vertical", 1f);
        Host.StepSeconds(seconds);
        Host.Input.SetAxis("Vertical", 0f);
        Host.Step();
    }

    /// <summary>One turn of the scroll wheel: the next gun.</summary>
    public void NextGun() => Once(() => Host.Input.ScrollWheel = 1f);

    /// <summary>
    /// Turns the view with the mouse until the current gun's muzzle points at the target: one
    /// mouse move per frame, a few frames because the muzzle swings with the view.
    /// </summary>
    public void AimAt(Vector3 target)
    {
        float degreesPerUnit = Host.Runtime.Settings.Read(StoredKeys.LookSense) * 3f;
        for (int i = 0; i < 4; i++)
        {
            var muzzle = CurrentWeapon.firePoint.Position;
            var view = Player.Transform.Rotation;
            var local = Vector3.Normalize(Vector3.Transform(target - muzzle, Quaternion.Conjugate(view)));
            float yaw = MathF.Atan2(local.X, local.Z) * Rotations.RadToDeg;
            float pitch = -MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * Rotations.RadToDeg;
            Once(() =>
            {
                Host.Input.SetAxis("Mouse X", yaw / degreesPerUnit);
                Host.Input.SetAxis("Mouse Y", -pitch / degreesPerUnit);
            });
            Host.Input.SetAxis("Mouse X", 0f);
            Host.Input.SetAxis("Mouse Y", 0f);
        }
    }

    public void AimAt(string path) => AimAt(Object(path).Transform.Position);

    /// <summary>Holds the fire button for the given time, then lets go.</summary>
    public void Fire(float seconds)
    {
        Host.Input.SetButton("Fire", true);
        Host.StepSeconds(seconds);
        Host.Input.SetButton("Fire", false);
        Host.Step();
    }

    public SceneObject Object(string path) => Scene.FindByPath("/" + path);

    public List<SceneObject> Named(string name) => Scene.AllObjects().Where(o => o.Name == name).ToList();

    public int Destroyables => Scene.AllObjects().Count(o => o.Get<Destroyable>() != null);

    /// <summary>
    /// Closes a first visit's controls card the way a player does, with a key that does nothing in
    /// play: the press that closes the card does nothing else, so a shot or a turn of the wheel
    /// meant for the game must come after it.
    /// </summary>
    public void CloseControlsCard()
    {
        var card = Scene.FindWithTag("UserInterface").Get<ControlsCard>();
        Assert.True(card.Showing);
        Press(KeyCode.Space);
        Assert.False(card.Showing);
    }

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public void Press(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    private void Once(Action input)
    {
        Host.BeforeFrame = _ => input();
        Host.Step();
        Host.BeforeFrame = null;
    }
}
