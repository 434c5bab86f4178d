using Driftfire.Game;

namespace Driftfire.Tests.Player;

public class ViewSettingsTests
{
    [Theory]
    [InlineData(100f, 16f / 9f, 67.67f)]
    [InlineData(120f, 16f / 9f, 88.5f)]
    // Other landscape shapes keep the vertical angle, and see more or less at the sides.
    [InlineData(100f, 4f / 3f, 67.67f)]
    [InlineData(100f, 1f, 67.67f)]
    [InlineData(100f, 21f / 9f, 67.67f)]
    // Portrait ones keep the square's width: 9:16 is 16:9 on its side, not a 129° fish-eye.
    [InlineData(100f, 9f / 16f, 100f)]
    [InlineData(100f, 450f / 700f, 92.4f)]
    [InlineData(60f, 9f / 16f, 60f)]
    public void TheChosenAngleIsTheWidthOfA16By9ViewAndTheShorterSideKeepsItsAngle(float chosen, float aspect, float vertical) =>
        Assert.Equal(vertical, ViewSettings.CameraFieldOfView(chosen, aspect), 1);

    private static (HeadlessHost host, SceneObject player, ViewSettings view) Level(Action<StoredSettings> settings = null)
    {
        var host = new HeadlessHost();
        settings?.Invoke(host.Runtime.Settings);
        host.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(ViewSettings).Assembly);
        host.Runtime.Scenes.LoadNow("Range");
        host.Step();
        var player = host.Scene.FindWithTag("Player");
        return (host, player, player.Get<ViewSettings>());
    }

    /// <summary>Looks around in a square (right, up, left, down): free look ends up tilted.</summary>
    private static void LookInASquare(HeadlessHost host)
    {
        foreach (var (x, y) in new[] { (20f, 0f), (0f, 20f), (-20f, 0f), (0f, -20f) })
        {
            // Mouse movement is per frame: written by the frame's input script.
            host.BeforeFrame = _ => { host.Input.SetAxis("Mouse X", x); host.Input.SetAxis("Mouse Y", y); };
            host.Step();
        }
        host.BeforeFrame = null;
    }

    private static float Roll(SceneObject player) => MathF.Abs(Vector3.Dot(player.Transform.Right, Vector3.UnitY));

    [Fact]
    public void TheLevelViewKeyLevelsTheHorizonWithoutChangingWhereThePlayerLooks()
    {
        var (host, player, view) = Level(s => s.Write(OptionKeys.FieldOfView, 90));
        Assert.Equal(ViewSettings.CameraFieldOfView(90, host.Runtime.Screen.Width / (float)host.Runtime.Screen.Height), view.view.FieldOfView, 3);
        LookInASquare(host);
        Assert.True(Roll(player) > 0.05f, "free look tilts the view");
        var forward = player.Transform.Forward;

        host.Input.SetKey(KeyCode.L, true);
        host.Step();
        host.Input.SetKey(KeyCode.L, false);
        Assert.True(Roll(player) < 1e-4f);
        Assert.True(Vector3.Distance(forward, player.Transform.Forward) < 1e-3f);
        // The mouse look carries on from the levelled view instead of snapping back.
        host.Step();
        Assert.True(Roll(player) < 1e-4f);
    }

    [Fact]
    public void WithKeepTheHorizonLevelOnLookingAroundNeverTilts()
    {
        var (host, player, _) = Level(s => s.Write(OptionKeys.KeepHorizonLevel, 1));
        LookInASquare(host);
        Assert.True(Roll(player) < 1e-4f);
    }
}
