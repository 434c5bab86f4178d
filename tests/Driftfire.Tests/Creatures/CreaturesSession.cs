using Driftfire.Game;

namespace Driftfire.Tests.Creatures;

/// <summary>
/// The shipped Creatures level, loaded from content/ with no window and played through the same
/// inputs a player uses: the mouse to look, the fire button, the movement axes.
/// </summary>
internal sealed class CreaturesSession
{
    public const string Level = "Creatures";

    public CreaturesSession(int seed = 1)
    {
        DataFolder = Directory.CreateTempSubdirectory("driftfire-creatures").FullName;
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder, Seed = seed, Log = new GameLog(false), WriteLogFile = false });
        Library = ContentLibrary.Open(Host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);
        Host.Runtime.Scenes.LoadNow(Level);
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

    public List<SceneObject> Ants => Scene.FindAllWithTag("Ant");
    public List<SceneObject> Drones => Scene.AllObjects().Where(o => o.IsAlive && o.Get<RandomAI>() != null).ToList();

    /// <summary>One turn of the scroll wheel: the next gun.</summary>
    public void NextGun()
    {
        Host.BeforeFrame = _ => Host.Input.ScrollWheel = 1f;
        Host.Step();
        Host.BeforeFrame = null;
    }

    /// <summary>Turns the view with the mouse until the current gun's muzzle points at the target.</summary>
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
            Host.BeforeFrame = _ =>
            {
                Host.Input.SetAxis("Mouse X", yaw / degreesPerUnit);
                Host.Input.SetAxis("Mouse Y", -pitch / degreesPerUnit);
            };
            Host.Step();
            Host.BeforeFrame = null;
            Host.Input.SetAxis("Mouse X", 0f);
            Host.Input.SetAxis("Mouse Y", 0f);
        }
    }
}
