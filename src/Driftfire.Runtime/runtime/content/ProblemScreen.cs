using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// The plain screen that stands in for a scene the game cannot do without (its main menu) when that
/// scene's level data cannot be built: it says where the first problems are, file and line, and
/// offers Quit, so a bad edit never leaves the player at a window that closes by itself. It is made
/// in code and needs nothing from the content folder.
/// </summary>
internal sealed class ProblemScreen : Behaviour
{
    public const string Title = "The level data has problems";
    public const string QuitLabel = "Quit";
    /// <summary>Problems shown on the screen; the log has every one.</summary>
    public const int ShownProblems = 4;

    private ButtonWidget quitButton = null!; // set when the screen is built

    /// <summary>Fills <paramref name="scene"/> with the screen for <paramref name="sceneName"/> and its problems.</summary>
    public static void Build(GameRuntime runtime, Scene scene, string sceneName, IReadOnlyList<ContentProblem> problems)
    {
        var root = new SceneObject("Problem Screen");
        root.AddComponent(new Canvas());
        root.AddComponent(new ProblemScreen());
        var panel = Child(root, "Panel", new PanelWidget { Size = new Vector2(700f, 560f), Color = new Color(0.12f, 0.13f, 0.17f, 1f) });
        float y = 230f;
        Text(panel, "Title", Title, 34f, ref y, 50f, new Color(1f, 0.78f, 0.7f, 1f));
        Text(panel, "Scene", $"'{sceneName}' cannot be opened. Fix the files below and start again.", 20f, ref y, 44f, Color.White);
        for (int i = 0; i < Math.Min(problems.Count, ShownProblems); i++)
        {
            var problem = problems[i];
            Text(panel, $"Where {i + 1}", Where(problem), 20f, ref y, 28f, new Color(1f, 0.9f, 0.6f, 1f));
            Text(panel, $"What {i + 1}", problem.Field == null ? problem.Message : $"{problem.Field}: {problem.Message}", 17f, ref y, 36f, Color.White);
        }
        var rest = problems.Count > ShownProblems ? $"and {problems.Count - ShownProblems} more; every problem is listed in the log" : "Every problem is listed in the log";
        Text(panel, "Log", rest, 18f, ref y, 40f, new Color(0.8f, 0.82f, 0.88f, 1f));
        var quit = Child(panel, "Quit", new ButtonWidget
        {
            Label = QuitLabel, Size = new Vector2(220f, 56f), Position = new Vector2(0f, -230f), Color = new Color(0.3f, 0.34f, 0.45f, 1f),
        });
        var screen = root.Get<ProblemScreen>()!;
        screen.quitButton = quit.Get<ButtonWidget>()!;
        screen.quitButton.Clicked.Add(screen, nameof(Quit));
        runtime.Adopt(root, scene, null);
    }

    /// <summary>"content/scenes/MainMenu.yaml, line 12, column 5": where to look.</summary>
    public static string Where(ContentProblem problem) =>
        problem.Line > 0 ? $"{problem.File}, line {problem.Line}, column {problem.Column}" : problem.File;

    protected internal override void OnCreated()
    {
        // Whatever came before (a level looks with a locked cursor), this screen is for pointing.
        Screen.CursorLocked = false;
        Screen.CursorVisible = true;
        Time.TimeScale = 1f;
    }

    // Enter or a pad's south button quits at once: there is nothing else here to pick.
    protected internal override void OnBeforeFirstFrame() => Runtime.Canvases.SetFocus(quitButton);

    public void Quit() => Scenes.Quit();

    private static SceneObject Child(SceneObject parent, string name, Component widget)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPose: false);
        child.AddComponent(widget);
        return child;
    }

    private static void Text(SceneObject panel, string name, string text, float size, ref float y, float height, Color color)
    {
        Child(panel, name, new TextWidget
        {
            Text = text, FontSize = size, Color = color, Alignment = TextAlignment.MiddleCenter, ShrinkToFit = true,
            Size = new Vector2(660f, height), Position = new Vector2(0f, y - height / 2f),
        });
        y -= height;
    }
}
