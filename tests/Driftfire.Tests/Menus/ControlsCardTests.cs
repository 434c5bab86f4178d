using Driftfire.Game;

namespace Driftfire.Tests.Menus;

public class ControlsCardTests
{
    [Fact]
    public void OnATouchScreenTheCardSaysHowByTouchAndATapDismissesIt()
    {
        var s = new MenuSession(beforeStart: h => h.Input.MousePresent = false);
        s.StartLevel("Range");
        var card = s.Scene.FindWithTag("UserInterface").Get<ControlsCard>();
        Assert.True(card.Showing);
        Assert.Contains("Stick on the left half", card.waysText.Text);
        Assert.DoesNotContain("Level the view", card.actionsText.Text);   // no touch way to do it
        Assert.Equal(card.actionsText.Text.Split('\n').Length, card.waysText.Text.Split('\n').Length);

        s.Host.Input.SetTouches(new[] { new Touch(0, new Vector2(900, 400), Vector2.Zero, TouchPhase.Began) });
        s.Host.Step();
        s.Host.Input.SetTouches(Array.Empty<Touch>());
        Assert.False(card.Showing);
    }

    [Fact]
    public void ARebindShowsOnTheCard()
    {
        var s = new MenuSession(beforeStart: h => h.Input.Bindings.Bind(KeyBindings.Fire, 0, KeyCode.Space));
        s.StartLevel("Range");
        var card = s.Scene.FindWithTag("UserInterface").Get<ControlsCard>();
        var lines = card.actionsText.Text.Split('\n').Zip(card.waysText.Text.Split('\n')).ToDictionary(p => p.First, p => p.Second);
        Assert.Equal("Space", lines["Fire"]);
    }
}
