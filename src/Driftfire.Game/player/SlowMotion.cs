using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Slow motion on its key (T unless rebound): play runs at a quarter speed and sounds drop in pitch, until the key is
/// pressed again. It is a time scale like the pause's: pausing sets 0 and resuming sets 1, so a
/// resume always ends slow motion, and the key does nothing while the game is paused.
/// </summary>
public sealed class SlowMotion : Behaviour
{
    public const float SlowScale = 0.25f;

    /// <summary>The pitch of every sound while slow; a quarter of the pitch would be too deep to hear.</summary>
    public float slowPitch = 0.6f;

    public bool IsSlow => Time.TimeScale == SlowScale;

    protected override void OnFrame()
    {
        if (Input.GetBindingDown(KeyBindings.SlowMotion) && Time.TimeScale > 0f) Time.TimeScale = IsSlow ? 1f : SlowScale;
        Runtime.Audio.Pitch = IsSlow ? slowPitch : 1f;
    }

    protected override void OnDestroyed() => Runtime.Audio.Pitch = 1f;

    /// <summary>The label's top, in reference pixels: just under the HUD's message line and its second line, which end at 90.</summary>
    public const float LabelTop = 98f;
    /// <summary>The label's letter size, in reference pixels: the HUD's score lines' size.</summary>
    public const float LabelSize = 26f;

    /// <summary>A label at the top while play is slowed, so the player knows why.</summary>
    protected override void OnScreenPass()
    {
        if (!IsSlow) return;
        float scale = Screen.LayoutScale;
        Runtime.Rendering.ScreenPass.DrawTextCentred(Screen.Width * 0.5f, LabelTop * scale, "SLOW MOTION", LabelSize * scale, new Color(0.82f, 0.93f, 1f, 1f));
    }
}
