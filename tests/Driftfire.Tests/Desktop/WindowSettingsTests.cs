using Driftfire.Desktop;

namespace Driftfire.Tests.Desktop;

public class WindowSettingsTests
{
    [Theory]
    // No options: a 1280x720 window, made to fit a smaller screen.
    [InlineData("", 1920, 1080, 1280, 720, FullScreenMode.Windowed, false)]
    [InlineData("", 1024, 768, 1024, 576, FullScreenMode.Windowed, true)]
    // A resolution alone sizes the window; one larger than the screen is scaled down, keeping its shape.
    [InlineData("--resolution 800x600", 1600, 900, 800, 600, FullScreenMode.Windowed, false)]
    [InlineData("--windowed --resolution 1920x1080", 1600, 900, 1600, 900, FullScreenMode.Windowed, true)]
    [InlineData("--resolution 600x2000", 1600, 900, 320, 900, FullScreenMode.Windowed, true)]
    // Full screen: the desktop's own size, or exactly the resolution when the screen has it.
    [InlineData("--fullscreen", 1600, 900, 1600, 900, FullScreenMode.FullScreenWindow, false)]
    [InlineData("--fullscreen --resolution 800x600", 1600, 900, 800, 600, FullScreenMode.ExclusiveFullScreen, false)]
    [InlineData("--fullscreen --resolution 2560x1440", 1600, 900, 1600, 900, FullScreenMode.FullScreenWindow, true)]
    // A screen of unknown size takes the request as it is.
    [InlineData("--resolution 1920x1080", 0, 0, 1920, 1080, FullScreenMode.Windowed, false)]
    public void EveryRequestIsAppliedOrChangedWithALine(string args, int screenW, int screenH, int w, int h, FullScreenMode mode, bool noted)
    {
        var options = CommandLine.Parse(args.Length == 0 ? Array.Empty<string>() : args.Split(' '));
        Assert.Null(options.Error);
        var plan = WindowSettings.Plan(WindowRequest.FromCommandLine(options), screenW, screenH);
        Assert.Equal((w, h, mode), (plan.Width, plan.Height, plan.Mode));
        Assert.Equal(noted, plan.Note != null);
        if (noted) Assert.Contains($"{screenW}x{screenH}", plan.Note);
    }

    [Fact]
    public void TheFrameFiguresAgreeWithEachOther()
    {
        var timer = new FrameTimer(4);
        Assert.Equal("frame -- ms (-- fps)", timer.Line);
        // A long first frame (loading) leaves the window once newer frames fill it.
        foreach (var s in new[] { 0.5, 0.02, 0.02, 0.02, 0.02 }) timer.Add(s);
        Assert.Equal("frame 20.0 ms (50 fps)", timer.Line);
        timer.Add(double.NaN);
        timer.Add(0);
        Assert.Equal(20.0, timer.Milliseconds, 6);
    }
}
