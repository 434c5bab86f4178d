/*
 * Drives a display scene along three separate paths: a repeating call clones effects, the frame
 * step moves spinners, beam and camera, and the screen pass draws bars. The first-frame step
 * prepares for them by recording the rig's rest position and building the bar textures. Beam sway,
 * camera drift and bar lengths are sines of game time, so a bar shows no real health.
 */
using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Keeps the showcase scene alive for screenshots and visitors: bursts its effects in turn over
/// their spots, sweeps the laser beam across its target, spins the spinners, drifts the camera
/// and draws status bars over the marked objects in the on-screen pass.
/// </summary>
public sealed class ShowcaseDirector : Behaviour
{
    public List<Template> effects = new();
    public List<SceneObject> effectSpots = new();
    public float burstInterval = 0.45f;
    public LineRenderer beam;
    public SceneObject beamTarget;
    public List<SceneObject> spinners = new();
    public float spinSpeed = 90f;
    public List<SceneObject> barTargets = new();
    public SceneObject cameraRig;
    public float cameraSway = 3f;

    private int nextEffect;
    private Vector3 rigStart;
    /// <summary>
    /// Matched to barTargets by index and filled once, so a target added later would have no fill.
    /// </summary>
    private readonly List<Texture> barFills = new();
    private Texture barBack;

    protected override void OnBeforeFirstFrame()
    {
        if (cameraRig != null) rigStart = cameraRig.Transform.Position;
        barBack = Texture.Solid(new Color(0.15f, 0.05f, 0.05f, 0.85f));
        foreach (var _ in barTargets) barFills.Add(Texture.Solid(new Color(0.3f, 0.95f, 0.35f)));
        // Both lists must hold something, because BurstNext takes remainders by their counts.
        if (effects.Count > 0 && effectSpots.Count > 0) CallRepeating(nameof(BurstNext), 0.05f, burstInterval);
    }

    protected override void OnFrame()
    {
        float t = Time.GameTime;
        foreach (var s in spinners) if (s.Exists()) s.Transform.Turn(new Vector3(0, spinSpeed * Time.FrameTime, 0));
        if (beam != null && beamTarget.Exists())
        {
            var from = beam.Transform.Position;
            var to = beamTarget.Transform.Position + new Vector3(MathF.Sin(t * 1.7f) * 0.5f, MathF.Cos(t * 2.3f) * 0.3f, 0);
            beam.SetPosition(0, from);
            beam.SetPosition(1, to);
        }
        // Offset from the recorded start, not the current position, so the sway never accumulates.
        if (cameraRig.Exists())
            cameraRig.Transform.Position = rigStart + new Vector3(MathF.Sin(t * 0.25f) * cameraSway, MathF.Sin(t * 0.4f) * 0.3f, 0);
    }

    private void BurstNext()
    {
        // Advances before the spot is checked, so a missing spot uses up its turn. Each list wraps
        // at its own length: with 3 effects and 2 spots, call 2 pairs effect 2 with spot 0.
        int i = nextEffect++;
        var spot = effectSpots[i % effectSpots.Count];
        if (!spot.Exists()) return;
        var effect = Clone(effects[i % effects.Count], spot.Transform.Position, spot.Transform.Rotation);
        Destroy(effect, 3f);
    }

    protected override void OnScreenPass()
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null) return;
        var pass = Runtime.Rendering.ScreenPass;
        for (int i = 0; i < barTargets.Count; i++)
        {
            var target = barTargets[i];
            if (!target.Exists()) continue;
            var p = camera.WorldToScreenPoint(target.Transform.Position + Vector3.UnitY * 0.9f);
            if (p.Z <= 0) continue;
            // Swings between 0.35 and 0.95; the index shifts the phase so bars move out of step.
            float share = 0.35f + 0.6f * (0.5f + 0.5f * MathF.Sin(Time.GameTime * 0.7f + i * 1.9f));
            float x = p.X - 30f, y = Screen.Height - p.Y - 12f;
            // One pixel larger on each side than a full 60 by 6 fill, which leaves a border.
            pass.DrawTexture(x - 1, y - 1, 62, 8, barBack);
            pass.DrawTexture(x, y, 60f * share, 6, barFills[i]);
        }
    }
}
