using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// One level's button on the main menu: its preview picture (content/previews/LEVEL.png, when
/// there is one) and a click that starts the level. A card whose level the content does not hold
/// hides itself, so the menu can list levels before they ship. A card whose level is there but
/// broken stays in its place, greyed out and not clickable, and says where the problem is; the
/// log has the whole report.
/// </summary>
public sealed class LevelCard : Behaviour
{
    public const string PreviewFolder = "previews/";
    public const string UnavailableTitle = "Can't be played";
    public const string SeeTheLog = "Details in the log";

    /// <summary>The scene the card starts.</summary>
    public string levelName = "";
    public MainMenu menu;
    public ImageWidget preview;

    public bool LevelAvailable => Scenes.Has(levelName);

    protected override void OnCreated()
    {
        if (Scenes.RefusalSummary(levelName) is { } problem)
        {
            ShowUnavailable(problem);
            return;
        }
        if (!LevelAvailable)
        {
            Object.SetActive(false);
            return;
        }
        Object.Get<ButtonWidget>().Clicked.Add(menu, nameof(MainMenu.LoadLevel), levelName);
        var picture = Runtime.Pictures.Find(PreviewFolder + levelName);
        if (preview != null && picture != null)
        {
            preview.Texture = picture;
            preview.Color = Color.White;
        }
    }

    /// <summary>Greys the card out (no click, no focus) and writes the reason where the picture would be.</summary>
    private void ShowUnavailable(string problem)
    {
        Object.Get<ButtonWidget>().Interactable = false;
        var holder = preview != null ? preview.Object : Object;
        var note = Scene.CreateObject("Unavailable", holder);
        note.AddComponent(new TextWidget
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = new Vector2(-12f, -8f),
            Text = UnavailableTitle + "\n" + problem + "\n" + SeeTheLog,
            FontSize = 17f, Alignment = TextAlignment.MiddleCenter, Color = new Color(1f, 0.78f, 0.7f, 1f),
        });
    }
}
