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

    [Fact]
    public void OverThePausePanelTheDismissingPressIsTheCardsAlone()
    {
        var s = new MenuSession();
        s.StartLevel("Range");
        var hud = s.Scene.FindWithTag("UserInterface");
        var card = hud.Get<ControlsCard>();
        s.Press(KeyCode.Space);
        Assert.False(card.Showing);
        hud.Get<UserInterface>().PauseButtonClick();
        s.Host.Step();
        var resume = hud.FindByPath("PausePanel/Resume").Get<ButtonWidget>();
        Assert.Same(resume, s.Runtime.Canvases.Focused);

        // Space with the focus on Resume, and a click right where Resume is drawn: each only closes the card.
        foreach (var dismiss in new Action[] { () => Step(s, NavigationMove.Submit, KeyCode.Space), () => Click(s, resume) })
        {
            hud.FindByPath("PausePanel/Controls").Get<ButtonWidget>().Clicked.Invoke();
            Assert.True(card.Showing);
            s.Host.Step();
            dismiss();
            Assert.False(card.Showing);
            Assert.True(hud.FindByPath("PausePanel").ActiveSelf, "the press reached the pause panel");
            Assert.Equal(0f, s.Runtime.Clock.TimeScale);
        }
        Step(s, NavigationMove.Submit);
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);   // with the card gone, the panel is in reach again
    }

    private static void Step(MenuSession s, NavigationMove move, KeyCode key = KeyCode.None)
    {
        s.Host.BeforeFrame = _ => { s.Host.Input.CanvasNavigation = move; if (key != KeyCode.None) s.Host.Input.SetKey(key, true); };
        s.Host.Step();
        s.Host.BeforeFrame = null;
        if (key != KeyCode.None) s.Host.Input.SetKey(key, false);
        s.Host.Step();
    }

    private static void Click(MenuSession s, Widget at)
    {
        var point = at.ScreenRect.Center;
        foreach (bool held in new[] { true, false })
        {
            s.Host.BeforeFrame = _ => s.Host.Input.CanvasPointer = (point, held);
            s.Host.Input.SetKey(KeyCode.Mouse0, held);
            s.Host.Step();
        }
        s.Host.BeforeFrame = null;
        s.Host.Step();
    }
}
