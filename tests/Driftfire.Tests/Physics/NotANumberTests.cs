namespace Driftfire.Tests.Physics;

/// <summary>Values that are not numbers, handed to bodies by game code: refused with a report, and the game goes on.</summary>
public class NotANumberTests
{
    /// <summary>Hands its body one bad value in its first frame, and counts the frames it sees.</summary>
    private sealed class Vandal : Behaviour
    {
        public string What = "";
        public int Frames;

        protected internal override void OnFrame()
        {
            Frames++;
            if (Frames != 1) return;
            var body = Object.Get<RigidBody>();
            var bad = new Vector3(float.NaN, 0, float.PositiveInfinity);
            switch (What)
            {
                case "position": Transform.Position = bad; break;
                case "rotation": Transform.Rotation = new Quaternion(float.NaN, 0, 0, 1); break;
                case "velocity": body.Velocity = bad; break;
                case "angular velocity": body.AngularVelocity = bad; break;
                case "force": body.AddForce(bad); break;
                case "impulse": body.AddImpulse(bad); break;
                case "drag": body.Drag = float.NaN; break;
                // Past every setter, straight into the engine: the world's last line of defence.
                case "engine": body.Body.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0); break;
            }
        }
    }

    [Theory]
    [InlineData("capsule", "position")]
    [InlineData("cylinder", "position")]
    [InlineData("cylinder", "rotation")]
    [InlineData("capsule", "velocity")]
    [InlineData("cylinder", "angular velocity")]
    [InlineData("capsule", "force")]
    [InlineData("cylinder", "impulse")]
    [InlineData("capsule", "drag")]
    [InlineData("capsule", "engine")]
    [InlineData("cylinder", "engine")]
    public void ABadValueIsRefusedNamingTheCallerAndEveryFrameGoesOn(string shape, string what)
    {
        Vandal vandal = null;
        SceneObject bystander = null;
        var world = new PhysicsScene(w =>
        {
            w.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var o = w.Scene.CreateObject("Column");
            o.Transform.Position = new Vector3(0, 2, 0);
            o.AddComponent<Collider>(shape == "capsule" ? new CapsuleCollider { Radius = 0.3f, Height = 1.5f } : new CylinderCollider { Radius = 0.3f, Height = 1.5f });
            o.AddComponent(new RigidBody());
            vandal = o.AddComponent(new Vandal { What = what });
            bystander = w.Ball("Bystander", new Vector3(3, 2, 0), 0.5f);
        });
        world.Step(120);
        Assert.Equal(120, vandal.Frames);
        string report = what == "engine" ? "/Column RigidBody runtime: /Column: its body held a value that is not a number" : $"/Column Vandal frame: /Column: {what}";
        Assert.True(world.Host.Log.Contains(LogLevel.Error, report), string.Join("\n", world.Host.Log.Lines));
        Assert.Equal(1, world.Host.Log.Count(LogLevel.Error));
        // The bystander fell and came to rest on the floor; the column is still somewhere real.
        Assert.Equal(0.5f, bystander.Transform.Position.Y, 1);
        Assert.True(float.IsFinite(vandal.Transform.Position.X + vandal.Transform.Position.Y + vandal.Transform.Position.Z));
    }
}
