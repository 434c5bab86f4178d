/*
 * Builds a small tree of scene objects and checks that the lazy walk and the one that fills a list
 * give the same names in the same order.
 */
namespace Driftfire.Tests.Runtime;

/// <summary>Both walks of an object tree visit parents before children, children in order.</summary>
public class TreeWalkTests
{
    [Fact]
    public void BothWalksVisitTheTreeDepthFirstInOrder()
    {
        var root = new SceneObject("R");
        // Returns the new child and not the parent, so nested calls build a chain downwards.
        SceneObject Child(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            parent.AddClonedChild(o);
            return o;
        }
        var a = Child(root, "A");
        Child(Child(a, "A1"), "A1x");
        Child(a, "A2");
        Child(root, "B");
        var c = Child(root, "C");
        Child(Child(Child(c, "C1"), "C1x"), "C1xy");

        var expected = new[] { "R", "A", "A1", "A1x", "A2", "B", "C", "C1", "C1x", "C1xy" };
        Assert.Equal(expected, root.SelfAndDescendants().Select(o => o.Name));
        var walked = new List<SceneObject>();
        root.AddSelfAndDescendants(walked);
        Assert.Equal(expected, walked.Select(o => o.Name));
        // B has a later sibling, so this shows that a walk stays inside the subtree it starts
        // from.
        Assert.Equal(new[] { "B" }, root.Children[1].SelfAndDescendants().Select(o => o.Name));
    }
}
