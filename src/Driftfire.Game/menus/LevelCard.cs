using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// One level's button on the main menu: its preview picture (content/previews/LEVEL.png, when
/// there is one) and a click that starts the level. A card whose level the content does not hold
/// hides itself, so the menu can list levels before they ship.
/// </summary>
public sealed class LevelCard : Behaviour
{
    public const string PreviewFolder = "previews/";

    /// <summary>The scene the card starts.</summary>
    public string levelName = "";
    public MainMenu menu;
    public ImageWidget preview;

    public bool LevelAvailable => Scenes.Has(levelName);

    protected override void OnCreated()
    {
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
}
