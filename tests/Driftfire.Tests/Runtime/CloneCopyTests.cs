/*
 * Builds one menu holding a bound button, a dropdown, a line renderer and a joystick, clones it
 * through the runtime, and then changes the copy to see whether the original moves with it.
 * Mutable state is tested by writing to the copy and reading the original back; the joystick's
 * controls are compared by identity.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Runtime;

/// <summary>The cloner is the one place a clone's fields are copied: nothing a clone can change is shared with its original.</summary>
public class CloneCopyTests
{
    private sealed class Panel : Behaviour
    {
        public int Clicks;
        public void Click() => Clicks++;
    }

    [Fact]
    public void AClonesWidgetsListsAndControlTablesAreItsOwn()
    {
        var host = new HeadlessHost();
        SceneObject original = null;
        host.Load("T", s =>
        {
            original = s.CreateObject("Menu");
            var panel = original.AddComponent(new Panel());
            var button = s.CreateObject("Button", original).AddComponent(new ButtonWidget());
            button.Clicked.Add(panel, nameof(Panel.Click));
            s.CreateObject("Choice", original).AddComponent(new DropdownWidget { Options = new List<string> { "a", "b" } });
            original.AddComponent(new LineRenderer());
            original.AddComponent(new ConfiguredJoystick());
        });
        var copy = host.Runtime.Clone(original, Vector3.Zero, Quaternion.Identity);

        // The copy's button calls the copy's panel, once.
        var binding = Assert.Single(copy.FindChild("Button").Get<ButtonWidget>().Clicked.Bindings);
        Assert.Same(copy.Get<Panel>(), binding.Target);
        // The original was built with two options, so a list shared between the two would count
        // three here.
        copy.FindChild("Choice").Get<DropdownWidget>().Options.Add("c");
        Assert.Equal(2, original.FindChild("Choice").Get<DropdownWidget>().Options.Count);
        // Only the copy's first point is moved; the original's must still read as zero.
        copy.Get<LineRenderer>().SetPosition(0, Vector3.One);
        Assert.Equal(Vector3.Zero, original.Get<LineRenderer>().WorldPosition(0));
        Assert.NotSame(original.Get<ConfiguredJoystick>().controls, copy.Get<ConfiguredJoystick>().controls);
    }
}
