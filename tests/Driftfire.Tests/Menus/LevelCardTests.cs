/*
 * Checks how the menu's level cards react to the content they name: a missing level, a level with
 * broken data, and a level with or without a preview picture. Each test writes a small content
 * folder, opens it as a ContentLibrary, loads the Menu scene and steps once before looking at the
 * cards. A missing level hides its card and closes the gap, while a broken one keeps its place,
 * cannot be used and shows the reason.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Menus;

public class LevelCardTests
{
    /// <summary>
    /// Three cards share a grid of two columns, 300 apart. B names a level that neither test
    /// supplies, and A and C find their previews by a path relative to the card.
    /// </summary>
    private const string Menu = """
        objects:
          - name: Menu
            components: [Canvas]
            children:
              - name: Levels
                components:
                  - PanelWidget
                  - LevelGrid: {columns: 2, spacing: [300, 200]}
                children:
                  - {name: A, components: [ButtonWidget, {LevelCard: {levelName: Alpha, preview: ./Preview}}], children: [{name: Preview, components: [ImageWidget]}]}
                  - {name: B, components: [ButtonWidget, {LevelCard: {levelName: NotYetShipped}}]}
                  - {name: C, components: [ButtonWidget, {LevelCard: {levelName: Gamma, preview: ./Preview}}], children: [{name: Preview, components: [ImageWidget]}]}
        """;

    [Fact]
    public void ACardForALevelNotInTheContentHidesAndTheRestCloseUpWithTheirPreviewsWhereThereAreSome()
    {
        using var folder = new Content.ContentFolder(
            ("scenes/Menu.yaml", Menu), ("scenes/Alpha.yaml", "objects: []"), ("scenes/Gamma.yaml", "objects: []"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "previews"));
        // A picture from the game's content is copied under Alpha's name, as previews are found by
        // level name. Gamma gets none.
        File.Copy(Path.Combine(ContentFolder.Find(), "previews", "Range.png"), Path.Combine(folder.Path, "previews", "Alpha.png"));
        var host = new HeadlessHost();
        var library = ContentLibrary.Open(host.Runtime, folder.Path, typeof(LevelCard).Assembly);
        Assert.Empty(library.Problems);
        host.Runtime.Scenes.LoadNow("Menu");
        host.Step();

        var card = (string name) => host.Scene.FindByPath("/Menu/Levels/" + name);
        Assert.False(card("B").ActiveSelf);
        // With B hidden, A and C fill one centred row, 150 either side of the middle. Had B kept
        // its cell, C would stand in the second row.
        Assert.Equal(new Vector2(-150, 0), card("A").Get<ButtonWidget>().Position);
        Assert.Equal(new Vector2(150, 0), card("C").Get<ButtonWidget>().Position);
        Assert.NotNull(card("A").Get<LevelCard>().preview.Texture);
        // No picture for Gamma yet: the card keeps its plain frame.
        Assert.Null(card("C").Get<LevelCard>().preview.Texture);
    }

    [Fact]
    public void ACardWhoseLevelDataIsBrokenKeepsItsPlaceAndSaysWhyItCannotBePlayed()
    {
        using var folder = new Content.ContentFolder(
            ("scenes/Menu.yaml", Menu), ("scenes/Alpha.yaml", "objects:\n  - name: A\n    layer: high"), ("scenes/Gamma.yaml", "objects: []"));
        var host = new HeadlessHost();
        var library = ContentLibrary.Open(host.Runtime, folder.Path, typeof(LevelCard).Assembly);
        // The broken level is reported as one problem, and the library still opens so that the
        // menu can load.
        Assert.Single(library.Problems);
        host.Runtime.Scenes.LoadNow("Menu");
        host.Step();

        // The broken level's card stays first, so Gamma is where it always was.
        var broken = host.Scene.FindByPath("/Menu/Levels/A");
        Assert.True(broken.ActiveSelf);
        Assert.Equal(new Vector2(-150, 0), broken.Get<ButtonWidget>().Position);
        Assert.Equal(new Vector2(150, 0), host.Scene.FindByPath("/Menu/Levels/C").Get<ButtonWidget>().Position);

        // It cannot be clicked or focused, and it says where the problem is.
        var button = broken.Get<ButtonWidget>();
        Assert.False(button.Interactable);
        // The scene gives this card no text of its own, so the single text found beneath it is the
        // reason added at run time.
        var reason = broken.GetInChildren<TextWidget>().Single().Text;
        Assert.Contains("Alpha.yaml, line 3", reason);
        Assert.Contains("log", reason);
        // Press and release are put in separate steps, as a real click would arrive. Had the card
        // taken it, another scene would be active or waiting to load.
        host.Input.CanvasPointer = (button.ScreenRect.Center, true);
        host.Step();
        host.Input.CanvasPointer = (button.ScreenRect.Center, false);
        host.Step();
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveSceneName);
        Assert.Null(host.Runtime.Scenes.PendingLoad);
        Assert.NotSame(button, host.Runtime.Canvases.Focused);
    }
}
