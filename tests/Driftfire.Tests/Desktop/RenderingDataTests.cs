/*
 * Covers the data that rendering and sound keep when no window or device is there: camera
 * projection, on-screen draws, playing state and particles. Each test loads a small scene into its
 * own HeadlessHost, moves time on by stepping the host or the particles, then reads the state back
 * through the runtime.
 */
namespace Driftfire.Tests.Desktop;

public class RenderingDataTests
{
    private sealed class BarOwner : Behaviour
    {
        public Texture Bar = Texture.Solid(Color.Green);
        /// <summary>
        /// Draws through the runtime's shared pass, so it works only while RunScreenPass is calling
        /// it.
        /// </summary>
        protected internal override void OnScreenPass() => Runtime.Rendering.ScreenPass.DrawTexture(10, 20, 40, 4, Bar);
    }

    [Fact]
    public void MainCameraProjectsWorldPointsToPixelsFromTheBottomLeft()
    {
        var host = new HeadlessHost();
        host.Runtime.Screen.Width = 1280;
        host.Runtime.Screen.Height = 720;
        Camera camera = null;
        host.Load("View", s =>
        {
            // This untagged camera is made first, so the main camera has to be found by its tag
            // and not by creation order.
            s.CreateObject("Other").AddComponent(new Camera());
            var eye = s.CreateObject("Eye");
            eye.Tag = Camera.MainTag;
            camera = eye.AddComponent(new Camera { FieldOfView = 90 });
        });
        Assert.Same(camera, host.Runtime.Rendering.MainCamera);
        // Straight ahead is the screen's centre; with a 90° view a point as far up as ahead is at the top edge, and +X is right.
        Assert.Equal(new Vector3(640, 360, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // At depth 10 the 90° view reaches 10 up, so Y lands on 720. Across, 5 / 10 of the 360
        // pixel half height puts X near 820; the test only asks that it lies right of the centre.
        var upRight = camera.WorldToScreenPoint(new Vector3(5, 10, 10));
        Assert.Equal(720f, upRight.Y, 3);
        Assert.True(upRight.X > 640);
        camera.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Turned to face +X, a point on +X is straight ahead.
        var ahead = camera.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(640f, ahead.X, 3);
        Assert.Equal(10f, ahead.Z, 3);
    }

    [Fact]
    public void OnScreenDrawingHappensOnlyInsideThePass()
    {
        var host = new HeadlessHost();
        BarOwner owner = null;
        host.Load("Bars", s => owner = s.CreateObject("Crate").AddComponent(new BarOwner()));
        host.Step();
        // The pass is run by hand here; the draw list is read after it has ended, so the draws
        // must outlive the pass.
        host.Runtime.RunScreenPass();
        var draw = Assert.Single(host.Runtime.Rendering.ScreenPass.Draws);
        Assert.Equal(new Rect(10, 20, 40, 4), draw.Rect);
        Assert.Same(owner.Bar, draw.Texture);
        // Outside the pass a draw is a clear error, not a silent no-op.
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Rendering.ScreenPass.DrawTexture(0, 0, 1, 1, owner.Bar));
    }

    [Fact]
    public void AudioSourcesKeepTheirPlayingStateWithoutADevice()
    {
        var host = new HeadlessHost();
        AudioSource once = null, looped = null;
        var clip = SoundClip.Generate("beep", 0.5f, t => MathF.Sin(t * 2000f));
        host.Load("Sound", s =>
        {
            once = s.CreateObject("Once").AddComponent(new AudioSource { Clip = clip, PlayOnCreate = true });
            looped = s.CreateObject("Loop").AddComponent(new AudioSource { Clip = clip, Loop = true });
        });
        looped.Play();
        // Twenty frames must stay inside the 0.5 s clip and forty must pass its end, so this test
        // depends on the host's frame length.
        host.Step(20);
        Assert.True(once.IsPlaying && looped.IsPlaying);
        // A clip that does not loop stops after its length, in real time; a looping one plays until stopped or hidden.
        host.Step(20);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        looped.Object.SetActive(false);
        Assert.False(looped.IsPlaying);
    }

    [Fact]
    public void ParticleBurstsFlyFallAndExpire()
    {
        var host = new HeadlessHost();
        var effect = new SceneObject("Splash");
        effect.AddComponent(new ParticleEffect { Count = 30, Lifetime = 0.5f, Speed = 4, Gravity = 1 });
        var template = new Template("Splash", effect);
        host.Load("Water", _ => { });
        host.Runtime.Clone(template, new Vector3(0, 5, 0), Quaternion.Identity);
        var particles = host.Runtime.Rendering.Particles;
        // The whole burst exists as soon as the template is cloned, before any frame is stepped.
        Assert.Equal(30, particles.Count);
        // Ten steps of 0.02 s make 0.2 s, well inside the 0.5 s lifetime, so the particles are
        // alive but have moved. The 0.6 s step after that takes them past it.
        for (int i = 0; i < 10; i++) particles.Advance(0.02f);
        Assert.All(particles.Live.ToArray(), p => Assert.NotEqual(new Vector3(0, 5, 0), p.Position));
        particles.Advance(0.6f);
        Assert.Equal(0, particles.Count);
    }
}
