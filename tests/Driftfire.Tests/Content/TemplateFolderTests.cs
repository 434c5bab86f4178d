/*
 * Checks that templates are found by name in any subfolder of templates, and that a repeated name
 * is reported, by growing one content folder step by step.
 */
namespace Driftfire.Tests.Content;

public class TemplateFolderTests
{
    [Fact]
    public void TemplatesInSubfoldersAreFoundByNameAndTwoOfOneNameAreAProblem()
    {
        using var folder = new ContentFolder(("scenes/Yard.yaml", "objects:\n  - {template: Crate, name: Box}\n"));
        Directory.CreateDirectory(System.IO.Path.Combine(folder.Path, "templates", "props"));
        folder.Write("templates/props/Crate.yaml", "name: Crate\ncomponents:\n  - BoxCollider\n");
        Assert.Empty(ContentLibrary.CheckAll(folder.Path));
        var (host, _) = folder.Open();
        host.Runtime.Scenes.LoadNow("Yard");
        Assert.NotNull(host.Scene.FindByPath("/Box").Get<BoxCollider>());

        // The second file has its own path but the same name, so only the name can clash. The
        // message must point to the first file.
        Directory.CreateDirectory(System.IO.Path.Combine(folder.Path, "templates", "spare"));
        folder.Write("templates/spare/Crate.yaml", "name: Crate\n");
        var problem = Assert.Single(ContentLibrary.CheckAll(folder.Path));
        Assert.Contains("a second template named 'Crate' (the first is content/templates/props/Crate.yaml)", problem.ToString());
    }
}
