/*
 * Runs the small object animators, Rotate, Blinker and DestroyByTime, in a stepped headless scene
 * and compares the outcome with the game clock. Level builds a host from a scene callback and a
 * frame time. The rotation and lifetime tests step it themselves, while the blinker tests go
 * through LookChanges, which returns the times at which the look changed. Since things happen on
 * whole frames, expected times and angles carry a margin of about one frame.
 */
using Driftfire.Game;

namespace Driftfire.Tests.World;

public class AnimatorTests
{
    private static HeadlessHost Level(Action<Scene> build, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        host.Load("Animators", build);
        return host;
    }

    [Theory]
    [InlineData(0f, 1f / 60f, 0f)]
    [InlineData(90f, 1f / 60f, 90f)]
    [InlineData(90f, 1f / 23f, 90f)]
    [InlineData(-90f, 1f / 60f, -90f)]
    public void RotateTurnsAboutItsOwnUpAxisBySpeedPerSecond(float speed, float frameTime, float expectedDegrees)
    {
        SceneObject spinner = null;
        // Tilted, so a turn about world up would be told apart from one about its own up axis.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var host = Level(scene =>
        {
            spinner = scene.CreateObject("Spinner");
            spinner.Transform.Rotation = tilt;
            spinner.AddComponent(new Rotate { speed = speed });
        }, frameTime);
        host.StepSeconds(1f);
        // Taken from the clock and not from the second asked for, because whole frames of 1/23
        // need not end exactly there.
        float turned = host.Runtime.Clock.GameTime * speed;
        // The right factor acts first, so the turn happens about the object's own up axis and the
        // tilt is applied after it.
        var expected = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about half a degree, less than the 1.5 degrees one frame of 1/60 turns at speed
        // 90, so a missed frame fails.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.Rotation)) > 0.99999f, $"{spinner.Transform.Rotation}");
        Assert.InRange(turned, expectedDegrees - Math.Abs(speed) * frameTime - 0.01f, expectedDegrees + Math.Abs(speed) * frameTime + 0.01f);
    }

    /// <summary>Runs a blinker and records the game times at which its first renderer changed material.</summary>
    private static List<float> LookChanges(float blinkTime, float blinkDelta, bool blinkMode1, float seconds)
    {
        var first = new Material("First", Color.White);
        var second = new Material("Second", Color.Black);
        MeshRenderer a = null, b = null;
        var host = Level(scene =>
        {
            var light = scene.CreateObject("Light");
            a = scene.CreateObject("A", light).AddComponent(new MeshRenderer());
            b = scene.CreateObject("B", light).AddComponent(new MeshRenderer());
            light.AddComponent(new Blinker { mesh1 = a, mesh2 = b, material1 = first, material2 = second, blinkTime = blinkTime, blinkDelta = blinkDelta, blinkMode1 = blinkMode1 });
        }, 0.005f);
        // The blinker gives out its materials once frames run, so one step must pass before the
        // starting look can be checked.
        host.Step();
        Assert.Same(first, a.Material);
        Assert.Same(second, b.Material);
        var changes = new List<float>();
        var shown = a.Material;
        while (host.Runtime.Clock.GameTime < seconds)
        {
            host.Step();
            // The two renderers always show opposite materials.
            Assert.NotSame(a.Material, b.Material);
            if (a.Material != shown) { shown = a.Material; changes.Add(host.Runtime.Clock.GameTime); }
        }
        return changes;
    }

    /// <summary>
    /// Each interval is the one before less the delta: 1, 0.99, 0.98 and 0.97 add up to changes at
    /// 1, 1.99, 2.97 and 3.94. A negative delta lengthens them: 0.5, 0.7 and 0.9 give 0.5, 1.2 and
    /// 2.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.01f, false, 4.5f, new[] { 1f, 1.99f, 2.97f, 3.94f })]
    [InlineData(0.5f, 0f, false, 2.2f, new[] { 0.5f, 1f, 1.5f, 2f })]
    [InlineData(0.5f, -0.2f, false, 2.5f, new[] { 0.5f, 1.2f, 2.1f })]
    // Set in the editor, the first blink repeats the starting arrangement: the look first changes at the second.
    [InlineData(1f, 0.01f, true, 3.5f, new[] { 1.99f, 2.97f })]
    public void BlinkerSwapsAtIntervalsThatShrinkByItsDelta(float blinkTime, float delta, bool mode1, float seconds, float[] expected)
    {
        var changes = LookChanges(blinkTime, delta, mode1, seconds);
        Assert.Equal(expected.Length, changes.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(changes[i], expected[i] - 0.001f, expected[i] + 0.008f);
    }

    [Fact]
    public void BlinkerKeepsSwappingOnceItsIntervalHasRunOut()
    {
        var changes = LookChanges(0.05f, 0.02f, false, 0.5f);
        // 0.05, then 0.03, 0.01, and from then on every frame.
        Assert.True(changes.Count > 50, $"{changes.Count} changes");
    }

    [Fact]
    public void DestroyByTimeRemovesItsObjectHalfASecondAfterItsFirstFrameByDefault()
    {
        SceneObject spark = null;
        var host = Level(scene => { });
        // Ten frames pass first so that a lifetime counted from the scene's start would fail:
        // about 0.17 plus 0.45 is already past half a second.
        host.Step(10);
        spark = host.Scene.CreateObject("Spark");
        spark.AddComponent(new RigidBody { UseGravity = false, Velocity = new Vector3(0, 0, 30) });
        spark.AddComponent(new DestroyByTime());
        host.StepSeconds(0.45f);
        Assert.True(spark.Exists());
        host.StepSeconds(0.1f);
        Assert.False(spark.Exists());
    }
}
