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
    // A widget pinned to the top-right corner keeps its margin and grows with the window's shorter side.
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    // Wider than 16:9 still follows the height.
    [InlineData(2560, 720, 1f)]
    // 4:3 and portrait windows follow their shorter side too, so letters keep a readable size
    // (the layout has less width there: 960 and 720 reference pixels).
    [InlineData(800, 600, 600 / 720f)]
    [InlineData(640, 900, 640 / 720f)]
    [InlineData(1080, 1920, 1.5f)]
    public void AnchoredWidgetsScaleWithTheWindowsShorterSide(int w, int h, float scale)
    {
        var (_, canvas) = Screen(w, h);
        var panel = Add(canvas.Object, new PanelWidget
        {
            AnchorMin = new Vector2(1, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 1),
            Position = new Vector2(-20, -20), Size = new Vector2(200, 60),
        });
        var r = panel.ScreenRect;
        var expected = new[] { w - 220 * scale, h - 80 * scale, 200 * scale, 60 * scale };
        var got = new[] { r.X, r.Y, r.Width, r.Height };
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], got[i], 3);
        Assert.Equal(Math.Min(w, h) / scale, Math.Min(canvas.LayoutSize.X, canvas.LayoutSize.Y), 2);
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
