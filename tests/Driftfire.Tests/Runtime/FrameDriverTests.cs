/*
 * Runs whole frames and checks the order and reach of what happens in them. One test creates a
 * behaviour in the middle of a frame and reads a shared list of moments to see that its start
 * comes first. Another lets particles age in a host without a window. The last uses a host whose
 * Present step drains the sound requests, to show that requests made during loading are still
 * there when the first frame is presented.
 */
namespace Driftfire.Tests.Runtime;

/// <summary>The frame every host runs: what the runtime itself simulates, and what a host's backends hear.</summary>
public class FrameDriverTests
{
    /// <summary>
    /// Static so that a recorder made in mid-frame writes to the same list; the test locks and
    /// clears it before each run.
    /// </summary>
    private static readonly List<string> Order = new();

    private sealed class Recorder : Behaviour
    {
        public string Name = "";
        protected internal override void OnBeforeFirstFrame() => Order.Add(Name + " first");
        protected internal override void OnPhysicsStep() => Order.Add(Name + " physics");
        protected internal override void OnFrame() => Order.Add(Name + " frame");
    }

    /// <summary>Makes a new recorder from one of its moments, once.</summary>
    private sealed class Spawner : Behaviour
    {
        public string In = "";
        public Recorder Made;
        private void Spawn()
        {
            // Frames, steps and collisions recur, so this guard keeps it to one recorder, which
            // the single start expected below depends on.
            if (Made != null) return;
            Made = Object.Scene.CreateObject("Made").AddComponent(new Recorder { Name = "new" });
        }
        protected internal override void OnPhysicsStep() { if (In == "physics") Spawn(); }
        protected internal override void OnFrame() { if (In == "frame") Spawn(); }
        protected internal override void OnCollisionBegan(Collision collision) { if (In == "collision") Spawn(); }
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("physics")]
    [InlineData("collision")]
    public void ABehaviourMadeDuringAFrameStartsBeforeItsFirstPhysicsStep(string madeIn)
    {
        lock (Order)
        {
            Order.Clear();
            // Three physics steps a frame, so something made in one step meets the next in the same frame.
            var host = new HeadlessHost(frameTime: 0.06f);
            Spawner spawner = null;
            host.Load("T", s =>
            {
                var floor = s.CreateObject("Floor");
                floor.AddComponent(new BoxCollider { Size = new Vector3(10, 1, 10) });
                var ball = s.CreateObject("Ball");
                // The ball reaches down to 0.75 - 0.5 = 0.25, inside the floor box around the
                // origin, so the collision case need not wait for a fall.
                ball.Transform.Position = new Vector3(0, 0.75f, 0);
                ball.AddComponent(new SphereCollider { Radius = 0.5f });
                ball.AddComponent(new RigidBody());
                spawner = ball.AddComponent(new Spawner { In = madeIn });
            });
            // Four entries are the start and at least three later moments, enough to show a start
            // that came late or twice.
            Assert.True(host.StepUntil(() => spawner.Made != null && Order.Count(e => e.StartsWith("new")) >= 4, 50));
            var mine = Order.Where(e => e.StartsWith("new")).ToList();
            Assert.Equal("new first", mine[0]);
            Assert.Single(mine, "new first");
        }
    }

    [Fact]
    public void ParticlesAgeInEveryHostNotOnlyInTheWindow()
    {
        var host = new HeadlessHost();
        host.Load("Sparks", s =>
        {
            var effect = s.CreateObject("Spark");
            effect.AddComponent(new ParticleEffect { Count = 10, Lifetime = 0.1f });
        });
        // The effect has burst as part of the load, before any frame was run.
        Assert.Equal(10, host.Runtime.Rendering.Particles.Count);
        host.StepSeconds(0.5f);
        Assert.Equal(0, host.Runtime.Rendering.Particles.Count);
    }

    /// <summary>A host with a sound device that only writes down what it is asked to play.</summary>
    private sealed class ListeningHost : GameHost
    {
        public readonly List<string> Heard = new();

        public ListeningHost() : base(new GameRuntime(new RuntimeOptions { Log = new GameLog(echoToStandardError: false) }))
        {
            // Set in the constructor, so it is in place before the first scene is loaded and asks
            // for sound.
            Runtime.Audio.HasBackend = true;
        }

        protected override float ReadClock() => 1f / 60f;
        /// <summary>
        /// Each request becomes a line such as "Speaker OneShot", in the order in which it is
        /// drained.
        /// </summary>
        protected override void Present() => Runtime.Audio.Drain(r => Heard.Add(r.Source.Object.Name + " " + r.Kind));
    }

    private sealed class Greeter : Behaviour
    {
        protected internal override void OnCreated() => Object.Get<AudioSource>().PlayOneShot(new SoundClip("hello"));
        protected internal override void OnBeforeFirstFrame() => Object.Get<AudioSource>().Play();
    }

    [Fact]
    public void SoundsAskedForWhileTheFirstSceneIsMadeReachTheDevice()
    {
        var host = new ListeningHost();
        host.Runtime.Scenes.Register("Hello", s =>
        {
            var o = s.CreateObject("Speaker");
            o.AddComponent(new AudioSource { Clip = new SoundClip("music") });
            // Added after the audio source, because its handlers look that source up on the same
            // object.
            o.AddComponent(new Greeter());
        });
        host.Runtime.Scenes.LoadNow("Hello");
        host.RunFrame();
        // The one-shot comes from the created handler and so precedes the Play asked for before
        // the first frame.
        Assert.Equal(new[] { "Speaker OneShot", "Speaker Play" }, host.Heard);
    }
}
