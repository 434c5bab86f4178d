using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// One YAML file of the level data, read into nodes that remember their line and column, and the
/// problems found in it. Reading never throws: a file that cannot be read or parsed is one problem.
/// </summary>
internal sealed class ContentFile
{
    private readonly List<ContentProblem> problems = new();

    private ContentFile(string name) { Name = name; }

    /// <summary>The file as the designer knows it, such as "content/scenes/Level1.yaml".</summary>
    public string Name { get; }
    public YamlNode? Root { get; private set; }
    public IReadOnlyList<ContentProblem> Problems => problems;
    public bool HasProblems => problems.Count > 0;

    public static ContentFile Read(string fullPath, string name)
    {
        var file = new ContentFile(name);
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.problems.Add(new ContentProblem(name, 1, 1, null, $"cannot be read: {e.Message}"));
            return file;
        }
        file.Parse(text);
        return file;
    }


    private void Parse(string text)
    {
        var parser = new YamlGuard(new Parser(new StringReader(text)));
        try
        {
            var stream = new YamlStream();
            stream.Load(parser);
            if (stream.Documents.Count == 0) problems.Add(new ContentProblem(Name, 1, 1, null, "the file is empty"));
            else if (stream.Documents.Count > 1)
            {
                var second = stream.Documents[1].RootNode.Start;
                problems.Add(new ContentProblem(Name, (int)second.Line, (int)second.Column, null, "a file holds one document; remove the second '---'"));
            }
            else Root = stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            problems.Add(new ContentProblem(Name, (int)e.Start.Line, (int)e.Start.Column, null, $"not valid YAML: {e.Message}"));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // The scanner gives up on some broken files without saying where: the last place it read is the nearest.
            var at = parser.Current?.Start ?? Mark.Empty;
            problems.Add(new ContentProblem(Name, Math.Max(1, (int)at.Line), Math.Max(1, (int)at.Column), null,
                $"not valid YAML from here on: most often a '[' or '{{' left open at the end of a line ({e.GetType().Name})"));
        }
    }
}
