/*
 * Checks that a white hole opened while a level is running is gone once its 15 s destroyTime has
 * passed. The test loads a scene with a crate and an Opener, whose frame step creates the hole,
 * then steps the host past that lifetime.
 */
using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.Gadgets;

public class WhiteHoleLifetimeTests
{
    /// <summary>Opens a white hole next to a resting crate from its frame step, as a shot's hit does.</summary>
    private sealed class Opener : Behaviour
    {
        public SceneObject Hole;
        protected internal override void OnFrame()
        {
            // The count reaches 3 within the test's first three steps, and the null check stops
            // later frames from opening another hole.
            if (Hole != null || Time.FrameCount < 3) return;
            Hole = Object.Scene.CreateObject("White Hole");
            Hole.Transform.Position = new Vector3(2, 0.5f, 0);
            Hole.AddComponent(new BlackHole { isWhiteHole = true, destroyTime = 15f, pullRadius = 5f });
        }
    }

    [Fact]
    public void AWhiteHoleInTheZeroGravityLevelLivesTheLifetimeItWasMadeWith()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        Opener opener = null;
        host.Load("ZeroGWorld Test", s =>
        {
            Arena.AddHud(s);
            var crate = s.CreateObject("Crate");
            crate.Transform.Position = new Vector3(0, 0.5f, 0);
            crate.AddComponent(new BoxCollider());
            crate.AddComponent(new RigidBody { UseGravity = false });
            crate.AddComponent(new Destroyable());
            opener = s.CreateObject("Opener").AddComponent(new Opener());
        });
        host.Step(3);
        Assert.NotNull(opener.Hole);
        // At 0.05 s a frame, this runs four frames past the 15 s.
        host.StepSeconds(15.2f);
        Assert.False(opener.Hole.IsAlive);
    }
}
