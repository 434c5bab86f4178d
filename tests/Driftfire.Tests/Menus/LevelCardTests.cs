using Driftfire.Game;

namespace Driftfire.Tests.Menus;

public class LevelCardTests
{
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
        File.Copy(Path.Combine(ContentFolder.Find(), "previews", "Range.png"), Path.Combine(folder.Path, "previews", "Alpha.png"));
        var host = new HeadlessHost();
        var library = ContentLibrary.Open(host.Runtime, folder.Path, typeof(LevelCard).Assembly);
        Assert.Empty(library.Problems);
        host.Runtime.Scenes.LoadNow("Menu");
        host.Step();

        var card = (string name) => host.Scene.FindByPath("/Menu/Levels/" + name);
        Assert.False(card("B").ActiveSelf);
        Assert.Equal(new Vector2(-150, 0), card("A").Get<ButtonWidget>().Position);
        Assert.Equal(new Vector2(150, 0), card("C").Get<ButtonWidget>().Position);
        Assert.NotNull(card("A").Get<LevelCard>().preview.Texture);
        // No picture for Gamma yet: the card keeps its plain frame.
        Assert.Null(card("C").Get<LevelCard>().preview.Texture);
    }
}
