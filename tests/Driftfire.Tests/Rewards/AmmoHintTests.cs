/*
 * Covers what the player is told when ammo runs out: the dry click with its HUD message, the glow
 * of the wildcard button, and that button's key and label. The tests write defaultAmmo directly,
 * the same count that firing lowers, then set input and step the host to see the reaction. Key and
 * button are also tried while paused, when neither may open the dialog.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Rewards;

public class AmmoHintTests
{
    /// <summary>
    /// Counts the plays of one clip since the last call. Drain empties the queue, so requests for
    /// other clips are dropped too and no click is counted twice.
    /// </summary>
    private static int Clicks(HeadlessHost host, SoundClip click)
    {
        int n = 0;
        host.Runtime.Audio.Drain(r => { if (r.Clip == click && r.Kind == AudioRequestKind.Play) n++; });
        return n;
    }

    [Fact]
    public void AnEmptyGunClicksOncePerPullAndTheHudSaysWhereAmmoComesFrom()
    {
        var s = new RefillSession();
        var host = s.Host;
        host.Runtime.Audio.HasBackend = true;
        var click = s.HudObject.Get<EmptyGunHint>().dryClick.Clip;
        var gun = s.Playground.CurrentWeapon;
        gun.defaultAmmo = 0;

        host.Input.SetButton("Fire", true);
        // Fire stays down for a full second and still gives one click: the sound belongs to the
        // pull, not to each frame or shot interval.
        host.StepSeconds(1f);
        Assert.Equal(1, Clicks(host, click));
        Assert.Equal(s.HudObject.Get<EmptyGunHint>().hint, s.Playground.Hud.messageText.Text);
        Assert.Equal(0, gun.defaultAmmo);

        // The step with the button up separates the two pulls; without it the game would see one
        // long hold.
        host.Input.SetButton("Fire", false);
        host.Step();
        host.Input.SetButton("Fire", true);
        host.Step();
        Assert.Equal(1, Clicks(host, click));

        // A loaded gun fires instead of clicking.
        host.Input.SetButton("Fire", false);
        host.Step();
        gun.defaultAmmo = 5;
        host.Input.SetButton("Fire", true);
        host.Step();
        Assert.Equal(0, Clicks(host, click));
        // One frame of fire uses one round, from 5 to 4.
        Assert.Equal(4, gun.defaultAmmo);
    }

    /// <summary>
    /// A full gun does not glow, while a quarter full or empty one does. Infinite ammo suppresses
    /// the glow even at zero rounds.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(0.25f, false, true)]
    [InlineData(0f, false, true)]
    [InlineData(0f, true, false)]
    public void TheWildcardButtonDrawsTheEyeWhenTheGunInHandRunsLow(float share, bool infinite, bool glows)
    {
        var s = new RefillSession();
        var button = s.HudObject.Scene.FindByPath("/HUD/WildcardButton");
        var gun = s.Playground.CurrentWeapon;
        int full = gun.defaultAmmo;
        gun.weaponInfAmmo = infinite;
        // The cast drops the fraction: a quarter of 10 rounds would be 2.
        gun.defaultAmmo = (int)(full * share);
        s.Host.Step(10);
        Assert.Equal(glows, button.Get<WildcardButton>().glowing);
        // A button that is not glowing must stand at exactly its normal size.
        if (!glows) Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void TheWildcardButtonAndItsKeyWorkDuringPlayButNotWhilePaused()
    {
        var s = new RefillSession();
        s.Playground.Hud.PauseButtonClick();
        s.Host.Input.SetKey(KeyCode.V, true);
        s.Host.Step();
        Assert.False(s.ContinueDialogShown);
        var button = s.HudObject.Scene.FindByPath("/HUD/WildcardButton").Get<ButtonWidget>();
        Assert.False(button.Interactable);
        s.Click("WildcardButton");
        Assert.False(s.ContinueDialogShown);
        // Released before play resumes, so a key still held from the pause cannot open the dialog
        // later.
        s.Host.Input.SetKey(KeyCode.V, false);
        s.Host.Step();

        Assert.Equal("+ Free ammo  [V]", button.Label);

        // The key is the player's binding: rebound, the button shows and answers the new one.
        s.Playground.Hud.ResumeButtonClick();
        // Replaces the key in slot 0. Here and below, a step comes before the label is read,
        // giving the button a frame to take up the change.
        s.Host.Input.Bindings.Bind(KeyBindings.FreeAmmo, 0, KeyCode.B);
        s.Host.Step();
        Assert.Equal("+ Free ammo  [B]", button.Label);
        s.Host.Input.SetKey(KeyCode.B, true);
        s.Host.Step();
        Assert.True(s.ContinueDialogShown);

        // With no key at all the button names none.
        s.Host.Input.Bindings.Bind(KeyBindings.FreeAmmo, 0, KeyCode.None);
        s.Host.Step();
        Assert.Equal("+ Free ammo", button.Label);
    }
}
