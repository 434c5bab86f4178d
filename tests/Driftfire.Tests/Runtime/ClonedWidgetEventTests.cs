/*
 * Clones a dialog whose button is bound to two panels, one inside the cloned tree and one on
 * another object, then presses the copy's button. The press must reach the copy's own panel and
 * leave the prototype's at zero.
 */
namespace Driftfire.Tests.Runtime;

public class ClonedWidgetEventTests
{
    private sealed class Panel : Behaviour
    {
        public int Presses;
        public void Press() => Presses++;
    }

    [Fact]
    public void AClonedButtonCallsTheClonesOwnBehaviour()
    {
        var host = new HeadlessHost();
        host.Load("Menu", _ => { });
        var prototype = new SceneObject("Dialog");
        var panel = prototype.AddComponent(new Panel());
        var outside = new Panel();
        new SceneObject("Elsewhere").AddComponent(outside);
        var button = new SceneObject("Ok");
        button.SetParent(prototype);
        var widget = button.AddComponent(new ButtonWidget());
        widget.Clicked.Add(panel, nameof(Panel.Press));
        widget.Clicked.Add(outside, nameof(Panel.Press));

        var copy = host.Runtime.Clone(new Template("Dialog", prototype), Vector3.Zero, Quaternion.Identity);
        copy.FindChild("Ok").Get<ButtonWidget>().Clicked.Invoke();

        // A binding inside the cloned tree follows it to the copy; one outside keeps its target.
        Assert.Equal(1, copy.Get<Panel>().Presses);
        Assert.Equal(0, panel.Presses);
        // Redirecting the copy's binding must not touch the prototype's event, which still holds
        // its one binding to its own panel.
        Assert.Single(widget.Clicked.Bindings, b => b.Target == panel);
    }
}
