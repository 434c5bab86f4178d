/*
 * Checks the status bar drawn in the on-screen pass, the canvas health bar and the damage bar of a
 * crate, all in a headless host. Scene builds a camera and a target, sets the status, steps one
 * frame and runs one screen pass; the tests then read the draws that pass recorded, the whole bar
 * first and the lost share second. UpdateBar is tested by a direct call, without any frame. The
 * crate test plays many frames, each a Step followed by its own screen pass.
 */
using Driftfire.Game;

namespace Driftfire.Tests.World;

public class BarTests
{
    /// <summary>Draws one status bar in each on-screen pass, the way its owner would.</summary>
    private sealed class BarOwner : Behaviour
    {
        public StatusBar Bar;
        protected internal override void OnScreenPass() => Bar.Display();
    }

    private static readonly Color Green = new(0, 1, 0), Red = new(1, 0, 0);

    /// <summary>A camera at the origin looking along +z, and a target straight ahead of it.</summary>
    private static (HeadlessHost host, BarOwner owner) Scene(float status, float yPos = 60f)
    {
        // Load runs the callback before it returns, so owner is set by the time the status is
        // updated below.
        BarOwner owner = null;
        var host = new HeadlessHost();
        host.Load("Bars", scene =>
        {
            scene.CreateObject("Camera").AddComponent(new Camera());
            var target = scene.CreateObject("Target");
            target.Transform.Position = new Vector3(0, 0, 10);
            owner = target.AddComponent(new BarOwner { Bar = new StatusBar(target, yPos, Green, Red) });
        });
        // The status has to be in place before the screen pass, because the recorded rectangles
        // are worked out from it.
        owner.Bar.UpdateStatus(status);
        host.Step();
        host.Runtime.RunScreenPass();
        return (host, owner);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(50f, 20f)]
    [InlineData(0f, 40f)]
    public void TheLostShareCoversTheBarFromTheLeft(float status, float lostWidth)
    {
        var (host, _) = Scene(status);
        var draws = host.Runtime.Rendering.ScreenPass.Draws;
        Assert.Equal(2, draws.Count);
        var (bar, lost) = (draws[0], draws[1]);
        // The target is at the centre of a 1280 x 720 screen.
        Assert.Equal(new Rect(640 - 20, 360 - 30, 40, 4), bar.Rect);
        // The lost width is 40 times the missing share: status 50 gives 20, and status 0 covers
        // all 40. Its left edge stays at 640 - 20 = 620.
        Assert.Equal(new Rect(620, 330, lostWidth, 4), lost.Rect);
        Assert.Equal(Green, bar.Texture.GetPixel(1, 1));
        Assert.Equal(Red, lost.Texture.GetPixel(0, 0));
    }

    [Fact]
    public void TexturesAreTwoByTwoOfOneColourBuiltOnce()
    {
        var (host, _) = Scene(30f, yPos: 100f);
        var draws = host.Runtime.Rendering.ScreenPass.Draws;
        // The bar is raised by half of yPos: 100 gives 360 - 50 = 310, where 60 gives 330.
        Assert.Equal(310f, draws[0].Rect.Y);
        var texture = draws[0].Texture;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.All(texture.Pixels.ToArray(), p => Assert.Equal(Green, p));
        Assert.Equal(1, texture.Version);
        host.Step();
        host.Runtime.RunScreenPass();
        // Same compares references, so a second pass that built an equal texture anew would fail
        // here.
        Assert.Same(texture, host.Runtime.Rendering.ScreenPass.Draws[0].Texture);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void UpdateBarClampsTheFillsWidthAndKeepsItsHeight(float scaler, float expected)
    {
        var host = new HeadlessHost();
        HealthBar bar = null;
        PanelWidget fill = null;
        host.Load("Bars", scene =>
        {
            var o = scene.CreateObject("Bar");
            o.AddComponent(new Canvas());
            var f = scene.CreateObject("Fill", o);
            // Three different scales, none of them 1, show whether X is replaced rather than
            // multiplied and whether Y and Z are left alone.
            f.Transform.LocalScale = new Vector3(0.7f, 2f, 3f);
            fill = f.AddComponent(new PanelWidget());
            bar = o.AddComponent(new HealthBar { colorScale = fill });
        });
        bar.UpdateBar(scaler);
        Assert.Equal(new Vector3(expected, 2f, 3f), fill.Transform.LocalScale);
    }

    [Fact]
    public void ADamagedObjectShowsItsHealthForAFewSecondsAfterEachHit()
    {
        var host = new HeadlessHost();
        Destroyable crate = null;
        DamageStatusBar status = null;
        host.Load("Bars", scene =>
        {
            scene.CreateObject("Camera").AddComponent(new Camera());
            var o = scene.CreateObject("Crate");
            o.Transform.Position = new Vector3(0, 0, 10);
            o.AddComponent(new RigidBody { UseGravity = false });
            o.AddComponent(new BoxCollider());
            crate = o.AddComponent(new Destroyable { health = 20 });
            status = o.AddComponent(new DamageStatusBar { showSeconds = 3f });
        });
        // As on the desktop: every frame ends with its on-screen pass.
        List<ScreenDraw> Play(float seconds)
        {
            // The loop body runs before the test, so Play(0f) still plays one frame; the small
            // tolerance keeps float rounding from adding another.
            float until = host.Runtime.Clock.GameTime + seconds;
            do
            {
                host.Step();
                host.Runtime.RunScreenPass();
            } while (host.Runtime.Clock.GameTime < until - 1e-4f);
            return host.Runtime.Rendering.ScreenPass.Draws.ToList();
        }

        Assert.Empty(Play(0.1f));
        crate.TakeDamage(5, 0f, false);
        var draws = Play(0f);
        Assert.Equal(2, draws.Count);
        // 5 of 20 health is a quarter lost, and a quarter of 40 is 10.
        Assert.Equal(new Rect(620, 330, 10, 4), draws[1].Rect);
        Play(2f);
        crate.TakeDamage(5, 0f, false);
        // The second hit starts the few seconds afresh, and the bar shows half health now.
        draws = Play(2f);
        Assert.Equal(20f, draws[1].Rect.Width);
        // 2 + 1.2 = 3.2 seconds after the second hit is past showSeconds, so the bar is gone.
        Assert.Empty(Play(1.2f));
        Assert.False(status.Showing);
    }
}
