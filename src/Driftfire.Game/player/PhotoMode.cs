using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Photo mode: its key (P unless rebound) freezes the game and hides the HUD and the held gun, and the camera flies
/// free (W/A/S/D or the arrows along the view, E and Q up and down, Shift faster, the mouse
/// turns) through the frozen scene; F12 saves the picture as always. The key again, or Escape,
/// puts the camera back on the player and restores the time scale, the HUD and the gun.
/// </summary>
public sealed class PhotoMode : Behaviour
{
    /// <summary>Flying speed in metres per real second; the game's own time stands still.</summary>
    public float flySpeed = 6f;
    public float fastFactor = 4f;

    private readonly List<Component> hidden = new();
    private SceneObject camera;
    private Vector3 cameraPosition;
    private Quaternion cameraRotation;
    private float timeScaleBefore;

    public bool IsOn { get; private set; }

    protected override void OnFrame()
    {
        bool toggle = Input.GetBindingDown(KeyBindings.PhotoMode);
        if (!IsOn)
        {
            if (toggle && Time.TimeScale > 0f) Enter();
            return;
        }
        if (toggle || Input.GetKeyDown(KeyCode.Escape)) { Leave(); return; }
        Fly();
    }

    protected override void OnDestroyed()
    {
        if (IsOn) Leave();
    }

    private void Enter()
    {
        camera = Scene.FindWithTag(Camera.MainTag);
        if (camera == null) return;
        IsOn = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        cameraPosition = camera.Transform.LocalPosition;
        cameraRotation = camera.Transform.LocalRotation;
        hidden.Clear();
        foreach (var root in Scene.Roots) HideScreenParts(root);
        foreach (var renderer in camera.GetInChildren<MeshRenderer>()) Hide(renderer);
    }

    private void Leave()
    {
        IsOn = false;
        foreach (var part in hidden) if (part.Object != null && part.Object.IsAlive) part.Enabled = true;
        hidden.Clear();
        if (camera != null && camera.IsAlive)
        {
            camera.Transform.LocalPosition = cameraPosition;
            camera.Transform.LocalRotation = cameraRotation;
        }
        // The pause panel may have taken over meanwhile (it cannot while frozen, but a level load can).
        if (Time.TimeScale == 0f) Time.TimeScale = timeScaleBefore;
    }

    private void Fly()
    {
        if (!camera.IsAlive) { Leave(); return; }
        float look = Settings.Read(StoredKeys.LookSense) * 3f;
        var t = camera.Transform;
        t.Turn(Rotations.FromEuler(-Input.GetAxis("Mouse Y") * look, 0f, 0f));
        t.Rotation = Rotations.AngleAxis(Input.GetAxis("Mouse X") * look, Vector3.UnitY) * t.Rotation;
        float rise = (Input.GetKey(KeyCode.E) ? 1f : 0f) - (Input.GetKey(KeyCode.Q) ? 1f : 0f);
        var move = t.Forward * Input.GetAxis("Vertical") + t.Right * Input.GetAxis("Horizontal") + Vector3.UnitY * rise;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        float speed = flySpeed * (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? fastFactor : 1f);
        t.Position += move * speed * Time.RealFrameTime;
    }

    private void HideScreenParts(SceneObject obj)
    {
        foreach (var c in obj.Components) if (c is Canvas) Hide(c);
        foreach (var child in obj.Children) HideScreenParts(child);
    }

    private void Hide(Component part)
    {
        if (!part.Enabled) return;
        part.Enabled = false;
        hidden.Add(part);
    }
}
