using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The game held still under a free camera, for photo mode and the instant replay: the time scale
/// goes to 0, the HUD and the gun in hand are hidden (and, when asked, every other drawn thing, so
/// a replay can show its own), and the main camera flies (W/A/S/D or the arrows along the view, E
/// and Q up and down, Shift faster, the mouse turns) at real-time speed. Leaving puts the camera,
/// the time scale and everything hidden back as they were.
/// </summary>
public sealed class FrozenView
{
    private readonly Behaviour owner;
    private readonly List<Component> hidden = new();
    private Vector3 cameraPosition;
    private Quaternion cameraRotation;
    private float timeScaleBefore;

    public FrozenView(Behaviour owner) { this.owner = owner; }

    public bool IsOn { get; private set; }
    public SceneObject Camera { get; private set; }

    /// <summary>Freezes and frees the camera; false (and nothing changes) when the scene has no main camera.</summary>
    public bool Enter(bool hideScene)
    {
        var runtime = owner.Runtime;
        Camera = owner.Scene.FindWithTag(Runtime.Camera.MainTag);
        if (Camera == null) return false;
        IsOn = true;
        timeScaleBefore = runtime.Clock.TimeScale;
        runtime.Clock.TimeScale = 0f;
        cameraPosition = Camera.Transform.LocalPosition;
        cameraRotation = Camera.Transform.LocalRotation;
        hidden.Clear();
        EndBeams();
        runtime.Rendering.ScreenPass.Exclusive = owner;
        foreach (var root in owner.Scene.Roots) HideCanvases(root);
        foreach (var renderer in Camera.GetInChildren<MeshRenderer>()) Hide(renderer);
        if (hideScene)
        {
            foreach (var renderer in runtime.Rendering.Renderers.ToArray()) Hide(renderer);
            foreach (var line in runtime.Rendering.Lines.ToArray()) Hide(line);
        }
        return true;
    }

    public void Leave()
    {
        if (!IsOn) return;
        IsOn = false;
        if (owner.Runtime.Rendering.ScreenPass.Exclusive == owner) owner.Runtime.Rendering.ScreenPass.Exclusive = null;
        foreach (var part in hidden) if (part.Object != null && part.Object.IsAlive) part.Enabled = true;
        hidden.Clear();
        if (Camera != null && Camera.IsAlive)
        {
            Camera.Transform.LocalPosition = cameraPosition;
            Camera.Transform.LocalRotation = cameraRotation;
        }
        // Something else may have taken the time scale meanwhile (a scene load); only our freeze is undone.
        if (owner.Runtime.Clock.TimeScale == 0f) owner.Runtime.Clock.TimeScale = timeScaleBefore;
    }

    /// <summary>One frame of free flight; false when the camera has gone (the view should then be left).</summary>
    public bool Fly(float speed, float fastFactor)
    {
        if (Camera == null || !Camera.IsAlive) return false;
        var input = owner.Input;
        float look = owner.Settings.Read(StoredKeys.LookSense) * 3f;
        var t = Camera.Transform;
        t.Turn(Rotations.FromEuler(-input.GetAxis(Axes.MouseY) * look, 0f, 0f));
        t.Rotation = Rotations.AngleAxis(input.GetAxis(Axes.MouseX) * look, Vector3.UnitY) * t.Rotation;
        float rise = (input.GetBinding(KeyBindings.PhotoUp) ? 1f : 0f) - (input.GetBinding(KeyBindings.PhotoDown) ? 1f : 0f);
        var move = t.Forward * input.GetAxis(Axes.Vertical) + t.Right * input.GetAxis(Axes.Horizontal) + Vector3.UnitY * rise;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        bool fast = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        t.Position += move * speed * (fast ? fastFactor : 1f) * owner.Time.RealFrameTime;
        return true;
    }

    /// <summary>
    /// A beam held into the freeze would go on pushing whatever the free camera looks at, and a
    /// beam let go meanwhile would come back as a stray line when the hidden parts return; so the
    /// beams end here, and a fire button still held starts a fresh one once play goes on.
    /// </summary>
    private void EndBeams()
    {
        var loadout = owner.Scene.FindWithTag(GameTags.Player)?.Get<CustomPlayer>();
        if (loadout == null) return;
        foreach (var weapon in loadout.weapons) weapon?.EndBeam();
    }

    private void HideCanvases(SceneObject obj)
    {
        foreach (var c in obj.Components) if (c is Canvas) Hide(c);
        foreach (var child in obj.Children) HideCanvases(child);
    }

    private void Hide(Component part)
    {
        if (!part.Enabled) return;
        part.Enabled = false;
        hidden.Add(part);
    }
}
