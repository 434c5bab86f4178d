using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The on-screen button that offers ammunition for a video, usable in play (not while paused).
/// With a keyboard its key binding presses it too (the cursor is captured for looking, so the
/// mouse cannot reach it in play), and the button shows that key. When the gun
/// in hand runs low it pulses in a warm colour, so the player finds it before the gun is empty.
/// </summary>
public sealed class WildcardButton : Behaviour
{
    public AdCanvas adCanvas;
    /// <summary>The button's text; with a mouse the key that presses it follows in brackets.</summary>
    public string label = "+ Free ammo";
    /// <summary>A gun counts as low at or below this share of the rounds it had when first seen.</summary>
    public float lowShare = 0.25f;
    public Color glowColor = new(1f, 0.72f, 0.15f, 1f);
    /// <summary>Pulses per second while glowing.</summary>
    public float pulseRate = 1.6f;
    public float pulseScale = 0.12f;

    /// <summary>Whether the button is drawing the eye now.</summary>
    public bool glowing;

    private readonly Dictionary<Weapon, int> startingRounds = new();
    private ButtonWidget button;
    private Color restColor;
    private CustomPlayer loadout;
    private (bool mouse, KeyCode first, KeyCode second) keyShown = (false, KeyCode.None, KeyCode.None);

    protected override void OnBeforeFirstFrame()
    {
        button = Object.Get<ButtonWidget>();
        restColor = button.Color;
        loadout = FindWithTag(GameTags.Player)?.Get<CustomPlayer>();
    }

    protected override void OnFrame()
    {
        // Only in play: a video asked for from the pause panel would end with the game running under it.
        bool playing = Time.TimeScale != 0f;
        button.Interactable = playing;
        if (playing && Input.GetBindingDown(KeyBindings.FreeAmmo) && !adCanvas.DialogOpen) adCanvas.WildcardBtnHandler();
        ShowKey();
        bool wasGlowing = glowing;
        glowing = ActiveGunLow();
        if (glowing)
        {
            float wave = 0.5f + 0.5f * MathF.Sin(Time.RealTime * pulseRate * MathF.Tau);
            button.Color = Color.Lerp(restColor, glowColor, 0.35f + 0.65f * wave);
            Transform.LocalScale = new System.Numerics.Vector3(1f + pulseScale * wave);
        }
        else if (wasGlowing)
        {
            button.Color = restColor;
            Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    // The key is the player's own binding (the keyboard panel may change it), so it is read each frame.
    private void ShowKey()
    {
        var shown = (Input.MousePresent, Input.Bindings.Key(KeyBindings.FreeAmmo, 0), Input.Bindings.Key(KeyBindings.FreeAmmo, 1));
        if (shown == keyShown) return;
        keyShown = shown;
        bool keyed = Input.MousePresent && KeyNames.IsBound(Input.Bindings, KeyBindings.FreeAmmo);
        button.Label = keyed ? label + "  [" + KeyNames.OfBinding(Input.Bindings, KeyBindings.FreeAmmo) + "]" : label;
    }

    private bool ActiveGunLow()
    {
        if (loadout == null || !loadout.Object.Exists() || loadout.weapons.Count == 0) return false;
        var gun = loadout.weapons[Math.Clamp(loadout.weaponIndex, 0, loadout.weapons.Count - 1)];
        if (gun == null || gun.weaponInfAmmo) return false;
        if (!startingRounds.TryGetValue(gun, out int start))
        {
            start = gun.defaultAmmo;
            startingRounds[gun] = start;
        }
        return gun.defaultAmmo < 1 || gun.defaultAmmo <= start * lowShare;
    }
}
