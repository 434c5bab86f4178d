namespace Driftfire.Tests.Content;

/// <summary>A scene of the runtime's own components, loaded from a file, behaves as one built in code.</summary>
public class RuntimeComponentTests
{
    private const string Ball = """
        name: Ball
        components:
          - RigidBody: {Mass: 2}
          - SphereCollider: {Radius: 0.5}
        """;

    private const string Scene = """
        objects:
          - name: Ground
            tag: Ground
            position: [0, -0.5, 0]
            components:
              - BoxCollider: {Size: [20, 1, 20]}
          - name: Falling
            template: Ball
            position: [0, 5, 0]
          - name: Menu
            components:
              - Canvas
              - Probe
            children:
              - name: Start
                components:
                  - ButtonWidget:
                      Label: Start
                      Size: [200, 40]
                      Clicked: [{object: /Menu, call: SetLabel, argument: Level1}]
              - name: Quality
                components:
                  - DropdownWidget:
                      Options: [Low, High]
                      Value: 1
                      Changed: [{object: /Menu, call: SetCount}]
        """;

    [Fact]
    public void Physics_and_widgets_from_a_file_work_as_built_in_code()
    {
        using var folder = new ContentFolder(("templates/Ball.yaml", Ball), ("scenes/Level.yaml", Scene));
        var (host, library) = folder.Open();
        Assert.Empty(library.Problems);
        host.Runtime.Scenes.LoadNow("Level");

        // The instance falls under gravity and comes to rest on the ground; the template itself never moves.
        host.StepSeconds(3);
        var ball = host.Scene.FindByPath("/Falling").Transform.Position;
        Assert.InRange(ball.Y, 0.4f, 0.6f);
        Assert.Equal(Vector3.Zero, library.FindTemplate("Ball").Prototype.Transform.Position);

        // The button's click and the dropdown's change reach the menu's behaviour with their arguments.
        var menu = host.Scene.FindByPath("/Menu").Get<Probe>();
        host.Scene.FindByPath("/Menu/Start").Get<ButtonWidget>().Clicked.Invoke();
        host.Scene.FindByPath("/Menu/Quality").Get<DropdownWidget>().Value = 0;
        Assert.Equal(new[] { "SetLabel Level1", "SetCount 0" }, menu.calls);
    }
}
