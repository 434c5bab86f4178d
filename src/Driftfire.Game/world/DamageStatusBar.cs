using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Hangs a health bar over a destroyable object for a few seconds after each hit, so the player
/// sees how close it is to breaking. Levels switch it on by giving an object (or a template) this
/// behaviour beside its <see cref="Destroyable"/>.
/// </summary>
public sealed class DamageStatusBar : Behaviour
{
    /// <summary>How long the bar stays up after the latest hit.</summary>
    public float showSeconds = 3f;
    /// <summary>Twice the gap in pixels between the object's centre on the screen and the bar.</summary>
    public float height = 60f;
    public Color barColor = new(0.3f, 0.9f, 0.35f);
    public Color contrastColor = new(0.85f, 0.15f, 0.1f, 0.9f);

    private Destroyable destroyable;
    private StatusBar bar;
    private int fullHealth;
    private int lastHealth;
    private float visibleUntil = float.NegativeInfinity;

    /// <summary>Whether the bar is up this moment.</summary>
    public bool Showing => Time.GameTime < visibleUntil;

    protected override void OnBeforeFirstFrame()
    {
        destroyable = Object.Get<Destroyable>();
        if (destroyable == null)
        {
            Log.Error($"{Object.Path}: DamageStatusBar needs a Destroyable on the same object");
            Enabled = false;
            return;
        }
        fullHealth = Math.Max(1, destroyable.health);
        lastHealth = destroyable.health;
        bar = new StatusBar(Object, height, barColor, contrastColor);
    }

    // Watching the health here, and not in a frame step, keeps the simulation free of the bars' cost.
    protected override void OnScreenPass()
    {
        int health = destroyable.health;
        if (health < lastHealth) visibleUntil = Time.GameTime + showSeconds;
        lastHealth = health;
        if (!Showing) return;
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null || camera.WorldToScreenPoint(Transform.Position).Z <= 0f) return;
        bar.UpdateStatus(100f * Math.Max(0, health) / fullHealth);
        bar.Display();
    }
}
