using System.Numerics;
using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// Fifty firework bursts in flight, frozen a moment after they went off, drawn either by the
/// game's effects renderer (two batched passes, one per blend mode) or with bare raylib calls
/// (one textured billboard per particle, the same texture, blend modes and colours), in the same
/// window. The benchmark project times each draw; needs a display.
/// </summary>
internal sealed class ParticleDrawBench : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly EffectsRenderer effects;
    private readonly Texture2D dot;
    private Driftfire.Runtime.Camera camera = null!; // made with the bench scene, before any draw
    private readonly Camera3D view;

    public ParticleDrawBench(int bursts = 50, int perBurst = 150)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Driftfire particle benchmark");
        runtime = new GameRuntime(new RuntimeOptions { Log = new GameLog(echoToStandardError: false) });
        runtime.Scenes.Register("Bursts", scene =>
        {
            var eye = scene.CreateObject("Eye");
            eye.Transform.Position = new Vector3(0, 25, -70);
            camera = eye.AddComponent(new Driftfire.Runtime.Camera { FieldOfView = 70 });
        });
        runtime.Scenes.LoadNow("Bursts");
        var particles = runtime.Rendering.Particles;
        for (int i = 0; i < bursts; i++)
        {
            var spot = runtime.ActiveScene.CreateObject("Burst " + i);
            spot.Transform.Position = new Vector3((i % 10 - 4.5f) * 9f, 12f + (i / 10) * 8f, (i % 3) * 6f);
            var burst = spot.AddComponent(new ParticleEffect { Count = perBurst, Speed = 16, Lifetime = 1.9f, Size = 0.6f, Gravity = 0.3f, Color = new Driftfire.Runtime.Color(1f, 0.4f, 0.3f), BurstOnCreate = false });
            burst.Burst();
            spot.AddComponent(new ParticleEffect { Count = 26, Speed = 3, Lifetime = 0.6f, Size = 1.1f, Gravity = 0, BurstOnCreate = false }).Burst();
        }
        particles.Advance(0.35f);
        Particles = particles.Count;
        effects = new EffectsRenderer();
        dot = EffectsRenderer.MakeDot();
        view = new Camera3D(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
    }

    public int Particles { get; }

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(4, 6, 14, 255));
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    public void EndFrame()
    {
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>The game's path; returns its draw calls. Includes flushing the batch to the driver.</summary>
    public int DrawOurs()
    {
        int calls = effects.Draw(runtime.Rendering, camera, camera.Transform.Position);
        Rlgl.DrawRenderBatchActive();
        return calls;
    }

    /// <summary>The same particles as one raylib billboard each, in the same two blend passes.</summary>
    public void DrawBare()
    {
        var live = runtime.Rendering.Particles.Live;
        for (int pass = 0; pass < 2; pass++)
        {
            bool glow = pass == 1;
            Raylib.BeginBlendMode(glow ? BlendMode.Additive : BlendMode.Alpha);
            foreach (ref readonly var p in live)
            {
                if (p.Glow != glow) continue;
                Raylib.DrawBillboard(view, dot, p.Position, p.CurrentSize * 2f, SceneRenderer.ToRaylib(p.CurrentColor));
            }
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        effects.Dispose();
        Raylib.UnloadTexture(dot);
        Raylib.CloseWindow();
    }
}
