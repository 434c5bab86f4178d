using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The reward dialog's gun buttons, one per gun the refill knows. Each time the dialog opens it
/// shows only the guns the player carries in this level, laid out in centred rows, and gives the
/// first one the keyboard and gamepad focus. A button's gun is the name its click passes to
/// <see cref="AdCanvas.AddAmmo(string)"/>.
/// </summary>
public sealed class RewardChoices : Behaviour
{
    public int columns = 4;
    public Vector2 spacing = new(14f, 12f);
    /// <summary>Where the first row's centre sits, from the dialog's centre.</summary>
    public Vector2 firstRow = new(0f, 40f);

    private readonly List<ButtonWidget> shown = new();

    protected override void OnEnterWorld()
    {
        base.OnEnterWorld();
        Arrange();
    }

    /// <summary>Shows the buttons of the carried guns and lays them out.</summary>
    public void Arrange()
    {
        var loadout = Scene?.FindWithTag(GameTags.Player)?.Get<CustomPlayer>();
        if (loadout == null) return;
        shown.Clear();
        foreach (var child in Object.Children)
        {
            var button = child.Get<ButtonWidget>();
            if (button == null) continue;
            string gun = GunOf(button);
            if (gun == null) continue;
            bool carried = loadout.weapons.Exists(w => w != null && w.weaponName == gun);
            child.SetActive(carried);
            if (carried) shown.Add(button);
        }
        int perRow = Math.Max(1, columns);
        for (int i = 0; i < shown.Count; i++)
        {
            int row = i / perRow, inRow = Math.Min(perRow, shown.Count - row * perRow);
            var size = shown[i].Size;
            float x = (i % perRow - (inRow - 1) / 2f) * (size.X + spacing.X);
            float y = -row * (size.Y + spacing.Y);
            shown[i].Position = firstRow + new Vector2(x, y);
        }
        if (shown.Count > 0) Runtime.Canvases.SetFocus(shown[0]);
    }

    /// <summary>The gun a button refills: the fixed argument of its call to the refill.</summary>
    public static string GunOf(ButtonWidget button)
    {
        foreach (var binding in button.Clicked.Bindings)
            if (binding.Operation == nameof(AdCanvas.AddAmmo) && binding.FixedArgument is string gun) return gun;
        return null;
    }
}
