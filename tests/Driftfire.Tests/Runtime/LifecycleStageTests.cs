/*
 * Checks that the stages of objects and behaviours only move forward, first by asking Advance for
 * forbidden moves and then by destroying a small tree in a running host.
 */
namespace Driftfire.Tests.Runtime;

public class LifecycleStageTests
{
    private sealed class Quiet : Behaviour { }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    public void AnObjectNeverStepsBackOrSkipsItsDestruction(int from, int to)
    {
        // The initialiser sets the starting stage directly, without going through Advance. The row
        // 0 to 3 is the skip; the others step back.
        var o = new SceneObject("Crate") { Stage = (ObjectStage)from };
        Assert.Throws<InvalidOperationException>(() => o.Advance((ObjectStage)to));
        Assert.Equal((ObjectStage)from, o.Stage);
    }

    /// <summary>
    /// The last row shows that repeating the final stage is refused too.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void ABehaviourNeverComesBack(int from, int to)
    {
        var b = new Quiet { Stage = (BehaviourStage)from };
        Assert.Throws<InvalidOperationException>(() => b.Advance((BehaviourStage)to));
    }

    [Fact]
    public void ADestroyedTreeEndsGoneAndItsBehavioursRemoved()
    {
        var host = new HeadlessHost();
        Quiet child = null;
        SceneObject root = null;
        host.Load("T", s =>
        {
            root = s.CreateObject("Root");
            child = s.CreateObject("Child", root).AddComponent(new Quiet());
        });
        host.Step();
        Assert.Equal(BehaviourStage.Running, child.Stage);
        host.Runtime.Destroy(root);
        // Destroy only marks the object; the next frame completes it, for the child as well.
        Assert.Equal(ObjectStage.DestroyRequested, root.Stage);
        host.Step();
        Assert.Equal(ObjectStage.Gone, root.Stage);
        Assert.Equal(ObjectStage.Gone, child.Object.Stage);
        Assert.Equal(BehaviourStage.Removed, child.Stage);
    }
}
