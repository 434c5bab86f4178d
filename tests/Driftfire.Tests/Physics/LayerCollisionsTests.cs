/*
 * Loads scenes written as YAML and checks how a LayerCollisions component changes the physics
 * world's layer table. The first test flies two balls at a barrier, reads the table, then loads a
 * scene without the component to see the table restored. The second never loads its scene: it
 * opens a folder with a bad field value and reads the one problem the library reports.
 */
using ContentFolder = Driftfire.Tests.Content.ContentFolder;

namespace Driftfire.Tests.Physics;

/// <summary>A barrier that only one layer meets, written as level data.</summary>
public class LayerCollisionsTests
{
    // A wall across x = 5 on layer 31 that only layer 30 meets; two balls fly at it side by side.
    private const string Barrier = """
        objects:
          - name: Rules
            components:
              - LayerCollisions: {Layer: 31, Meets: [30]}
          - name: Barrier
            layer: 31
            position: [5, 0, 0]
            components:
              - BoxCollider: {Size: [1, 20, 20]}
          - name: Walker
            layer: 30
            position: [0, 0, -3]
            components:
              - RigidBody: {UseGravity: false}
              - SphereCollider: {Radius: 0.5}
          - name: Stone
            position: [0, 0, 3]
            components:
              - RigidBody: {UseGravity: false}
              - SphereCollider: {Radius: 0.5}
        """;

    /// <summary>
    /// Has no LayerCollisions component, so loading it shows whether the previous scene's rule is
    /// lifted.
    /// </summary>
    private const string Open = """
        objects:
          - name: Stone
            components:
              - SphereCollider: {Radius: 0.5}
        """;

    [Fact]
    public void OnlyTheNamedLayerMeetsTheBarrierAndTheTableComesBackWithTheNextScene()
    {
        using var folder = new ContentFolder(("scenes/Barrier.yaml", Barrier), ("scenes/Open.yaml", Open));
        var (host, library) = folder.Open();
        // A mistake in the scene text fails here, with the problem listed, instead of as a missing
        // object further down.
        Assert.Empty(library.Problems);
        host.Runtime.Scenes.LoadNow("Barrier");
        var walker = host.Scene.FindByPath("/Walker");
        var stone = host.Scene.FindByPath("/Stone");
        for (int frame = 0; frame < 180; frame++)
        {
            // Pushed on every frame, as the player's flight is.
            walker.Get<RigidBody>().Velocity = new Vector3(8, 0, 0);
            stone.Get<RigidBody>().Velocity = new Vector3(8, 0, 0);
            host.Step();
        }
        // The barrier's face is at x = 4.5, so a ball of radius 0.5 pressed against it has its
        // centre at 4.
        Assert.InRange(walker.Transform.Position.X, 3.9f, 4.1f);
        Assert.True(stone.Transform.Position.X > 10f, $"stone at x = {stone.Transform.Position.X}");
        var physics = host.Runtime.Physics;
        Assert.False(physics.GetLayerCollision(31, 0));
        Assert.True(physics.GetLayerCollision(31, 30));
        // The layers the rule leaves alone still meet each other.
        Assert.True(physics.GetLayerCollision(30, 0));

        host.Runtime.Scenes.LoadNow("Open");
        // The same physics object as before the load, so the table itself must have been reset.
        Assert.True(physics.GetLayerCollision(31, 0));
    }

    [Theory]
    [InlineData("{Layer: 31, Meets: [30, 32]}", "LayerCollisions.Meets: layer 32 is out of range: layers are 0 to 31")]
    [InlineData("{Layer: -1, Meets: [30]}", "LayerCollisions.Layer: -1 is out of range: it lies between 0 and 31")]
    public void ALayerOutsideTheTableIsRefusedAtItsField(string fields, string expected)
    {
        // The braces around the fields arrive with the inserted value, so it lands in the YAML as
        // a flow mapping.
        using var folder = new ContentFolder(("scenes/Bad.yaml", $"""
            objects:
              - name: Rules
                components:
                  - LayerCollisions: {fields}
            """));
        var (_, library) = folder.Open();
        var problem = Assert.Single(library.Problems);
        Assert.Equal(4, problem.Line);
        // Only the end is compared, which leaves open whatever location text stands before the
        // field's name.
        Assert.EndsWith(expected, problem.ToString());
    }
}
