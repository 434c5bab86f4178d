using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>
/// One house video playing over the game: the game's own levels, live in the reel's stage, a
/// few seconds each, with the player's gun firing in bursts as the view sweeps. A countdown
/// runs to the end; then the close button appears (Enter and the pad's south button press it).
/// Closing after the end earns the reward; closing before it (Escape, the pad's east button)
/// earns nothing, as with any rewarded video.
/// </summary>
internal sealed class HouseReel : IFullScreenContent
{
    private const float LookDegreesPerAxisUnit = 1.5f;
    private readonly ReelStage stage;
    private readonly GameRuntime game;
    private readonly IReadOnlyList<ReelShot> shots;
    private readonly Action<bool> closed;
    private ReelOverlay overlay = null!; // made in the constructor's first step
    private int currentShot = -1;
    private float shotStartedAt;
    private bool finished;
    private readonly int errorsBefore;

    public HouseReel(ReelStage stage, GameRuntime game, IReadOnlyList<ReelShot> shots, float seconds, Action<bool> closed)
    {
        if (shots.Count == 0) throw new InvalidOperationException("the house reel has no level to show");
        this.stage = stage;
        this.game = game;
        this.shots = shots;
        this.closed = closed;
        Seconds = seconds;
        errorsBefore = stage.Log.Count(LogLevel.Error);
        FreeTheCursor();
        StartShot(0);
    }

    public float Seconds { get; }
    public float Elapsed { get; private set; }
    public bool Ended => Elapsed >= Seconds;
    public GameRuntime Stage => stage.Runtime;
    public ReelOverlay Overlay => overlay;
    public ReelShot Shot => shots[currentShot];

    public void Step(float realElapsed, InputState input)
    {
        if (finished) return;
        // Whatever the game's last frame did to it (the frame that asked for the video goes on
        // after the ask), the pointer is the player's while the video is up.
        FreeTheCursor();
        Elapsed += realElapsed;
        var screen = stage.Runtime.Screen;
        screen.Width = game.Screen.Width;
        screen.Height = game.Screen.Height;
        float shotLength = Seconds / shots.Count;
        int shot = Math.Min(shots.Count - 1, (int)(Elapsed / shotLength));
        if (shot != currentShot) StartShot(shot);

        Play(realElapsed);
        stage.Runtime.Frame(realElapsed);
        overlay.Show(Shot.Caption, Seconds - Elapsed, Elapsed / Seconds);
        Answer(input);
    }

    /// <summary>Leaves the video: earned only when it had played to the end.</summary>
    public void Close()
    {
        if (finished) return;
        finished = true;
        bool earned = Ended;
        if (game.FullScreenContent == this) game.FullScreenContent = null;
        var errors = stage.Log.Lines.Where(l => l.level == LogLevel.Error).Skip(errorsBefore).ToList();
        if (errors.Count > 0)
            game.Log.Warning($"The house reel's levels reported {errors.Count} error(s); the first: {errors[0].text}");
        stage.Idle();
        closed(earned);
    }

    private void FreeTheCursor()
    {
        game.Screen.CursorLocked = false;
        game.Screen.CursorVisible = true;
    }

    private void StartShot(int index)
    {
        currentShot = index;
        shotStartedAt = Elapsed;
        var runtime = stage.Runtime;
        runtime.Scenes.LoadNow(Shot.Scene);
        runtime.Clock.TimeScale = 1f;
        // The level's own HUD stays out of the picture; the reel draws its own.
        foreach (var canvas in runtime.Canvases.Canvases.ToArray()) canvas.Enabled = false;
        var loadout = runtime.ActiveScene.FindWithTag(GameTags.Player)?.Get<CustomPlayer>();
        if (loadout != null && Shot.Gun != null)
        {
            int gun = loadout.weapons.FindIndex(w => w != null && w.weaponName == Shot.Gun);
            if (gun >= 0) loadout.weaponIndex = gun;
        }
        overlay = new ReelOverlay(runtime.ActiveScene, new ReelControls { CloseRequested = Close });
    }

    /// <summary>The reel's player: sweeps the view from side to side, drifts forward and fires in bursts.</summary>
    private void Play(float dt)
    {
        var input = stage.Runtime.Input;
        input.ClearFrameMotion();
        PlayAs(input, Elapsed - shotStartedAt, currentShot, dt, firing: !Ended);
    }

    /// <summary>The reel player's input <paramref name="t"/> seconds into a shot (the benchmark plays a level the same way).</summary>
    internal static void PlayAs(InputState input, float t, int shot, float dt, bool firing)
    {
        input.MousePresent = true;
        float degreesPerSecond = 16f * MathF.Sin(t * 0.9f + shot);
        input.SetAxis(Axes.MouseX, degreesPerSecond * dt / LookDegreesPerAxisUnit);
        input.SetAxis(Axes.MouseY, 2.5f * MathF.Cos(t * 0.7f) * dt / LookDegreesPerAxisUnit);
        input.SetAxis(Axes.Vertical, 0.18f);
        input.SetButton(Buttons.Fire, firing && t > 0.4f && t % 1.5f < 1.0f);
    }

    private void Answer(InputState input)
    {
        if (finished) return;
        // Escape or the pad's east button leaves at any time; Enter, Space or the south button once it has ended.
        bool leave = input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.JoystickButton1);
        bool confirm = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.JoystickButton0);
        if (leave || Ended && confirm)
        {
            Close();
            return;
        }
        bool touching = input.TouchCount > 0;
        var at = touching ? input.GetTouch(0).Position : input.MousePosition;
        stage.Runtime.Canvases.UpdatePointer(at, touching || input.GetKey(KeyCode.Mouse0));
    }
}
