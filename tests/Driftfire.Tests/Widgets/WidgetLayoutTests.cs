using System.Numerics;

namespace Driftfire.Tests.Widgets;

public class WidgetLayoutTests
{
    private static (HeadlessHost host, Canvas canvas) Screen(int width, int height)
    {
        var host = new HeadlessHost();
        host.Runtime.Screen.Width = width;
        host.Runtime.Screen.Height = height;
        Canvas canvas = null;
        host.Load("UI", s => canvas = s.CreateObject("Canvas").AddComponent(new Canvas { ReferenceWidth = 1280, ReferenceHeight = 720, MatchHeight = 1 }));
        return (host, canvas);
    }

    private static T Add<T>(SceneObject parent, T widget) where T : Widget
    {
        var obj = parent.Scene.CreateObject(typeof(T).Name, parent);
        return obj.AddComponent(widget);
    }

    [Theory]
    // A widget pinned to the top-right corner keeps its margin and grows with the window height.
    [InlineData(1280, 720, 1060, 640, 200, 60)]
    [InlineData(2560, 1440, 2120, 1280, 400, 120)]
    // Wider than 16:9 still follows the height.
    [InlineData(2560, 720, 2340, 640, 200, 60)]
    // 4:3 and portrait windows shrink the canvas to their width so nothing is cut off.
    [InlineData(800, 600, 662.5f, 550, 125, 37.5f)]
    [InlineData(640, 900, 530, 860, 100, 30)]
    public void AnchoredWidgetsScaleWithTheWindow(int w, int h, float x, float y, float width, float height)
    {
        var (_, canvas) = Screen(w, h);
        var panel = Add(canvas.Object, new PanelWidget
        {
            AnchorMin = new Vector2(1, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 1),
            Position = new Vector2(-20, -20), Size = new Vector2(200, 60),
        });
        Assert.Equal(new Rect(x, y, width, height), panel.ScreenRect);
    }

    [Fact]
    public void StretchedChildFillsItsParentAndScaleShrinksAboutThePivot()
    {
        var (_, canvas) = Screen(1280, 720);
        var bar = Add(canvas.Object, new PanelWidget { Size = new Vector2(200, 20) });
        var fill = Add(bar.Object, new ImageWidget { Pivot = new Vector2(0, 0.5f) });
        fill.Stretch(Vector2.Zero, Vector2.One);
        // The fill covers the bar exactly: 200 × 20 centred on the screen.
        Assert.Equal(new Rect(540, 350, 200, 20), fill.ScreenRect);
        fill.Transform.LocalScale = new Vector3(0.25f, 1, 1);
        // Scaled to a quarter about its left-edge pivot, it keeps its left edge.
        Assert.Equal(new Rect(540, 350, 50, 20), fill.ScreenRect);
    }

    [Fact]
    public void SettingTheScreenPositionPutsThePivotOnThatPixel()
    {
        var (_, canvas) = Screen(1920, 1080);
        var knob = Add(canvas.Object, new ImageWidget { Size = new Vector2(80, 80) });
        knob.ScreenPosition = new Vector2(300, 200);
        Assert.Equal(new Vector2(300, 200), knob.ScreenPosition);
        Assert.Equal(new Rect(240, 140, 120, 120), knob.ScreenRect);
    }
}
