using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// Named assets that fields refer to by name: materials from materials.yaml and sounds from
/// sounds.yaml, each file a map from the asset's name to its fields. An asset is an object of the
/// class of that name (Material, SoundClip), made with its own defaults and shared by every user.
/// </summary>
internal sealed class AssetSet
{
    /// <summary>The asset files of the content folder and the class each one's entries are made of.</summary>
    public static readonly (string file, string className, string word)[] Kinds =
    {
        ("materials.yaml", "Material", "material"),
        ("sounds.yaml", "SoundClip", "sound"),
    };

    private readonly Dictionary<Type, Dictionary<string, object>> assets = new();
    private readonly Dictionary<Type, (string file, string word, HashSet<string> failed)> kinds = new();
    private readonly ContentSources sources;

    public AssetSet(ContentSources sources, Func<string, ContentFile> readFile)
    {
        this.sources = sources;
        foreach (var (fileName, className, word) in Kinds)
        {
            var type = sources.Types.Class(className, out _);
            var file = readFile(fileName);
            if (type == null)
            {
                if (file != null) Problems.Add(new ContentProblem(file.Name, 1, 1, null, $"the game has no {className} class to make these {word}s of"));
                continue;
            }
            var table = new Dictionary<string, object>(StringComparer.Ordinal);
            var failed = new HashSet<string>(StringComparer.Ordinal);
            assets[type] = table;
            kinds[type] = (file?.Name ?? $"{sources.FolderName}/{fileName}", word, failed);
            if (file != null) ReadFile(file, type, table, failed);
        }
    }

    public List<ContentProblem> Problems { get; } = new();

    public bool Holds(Type type) => assets.ContainsKey(type);

    public object Find(Type type, string name, YamlNode node)
    {
        var (file, word, failed) = kinds[type];
        if (failed.Contains(name)) throw new ValueError(node, $"{word} '{name}' has problems (see {file})");
        if (assets[type].TryGetValue(name, out var asset)) return asset;
        throw new ValueError(node, $"there is no {word} '{name}' in {file}{Names.DidYouMean(name, assets[type].Keys)}");
    }

    private void ReadFile(ContentFile file, Type type, Dictionary<string, object> table, HashSet<string> failed)
    {
        Problems.AddRange(file.Problems);
        if (file.Root == null) return;
        var context = new BuildContext(file.Name, sources);
        if (file.Root is not YamlMappingNode map)
        {
            context.Report(file.Root, null, $"this file maps each {type.Name}'s name to its fields");
            Problems.AddRange(context.Problems);
            return;
        }
        foreach (var (keyNode, fields) in map.Children)
        {
            int before = context.Problems.Count;
            var name = keyNode is YamlScalarNode s ? s.Value : null;
            context.Try(name, () =>
            {
                if (string.IsNullOrWhiteSpace(name)) throw new ValueError(keyNode, $"a {type.Name} needs a plain name");
                var asset = Make(type, name, keyNode);
                if (!Nodes.IsNull(fields)) FieldWriter.Apply(asset, Nodes.Mapping(fields, $"the fields of {type.Name} '{name}'"), new Site(context, null, name, null));
                table[name] = asset;
            });
            if (context.Problems.Count > before && name != null) failed.Add(name);
        }
        Problems.AddRange(context.Problems);
    }

    /// <summary>Made with the class's own constructor, taking the name when it asks for one.</summary>
    private static object Make(Type type, string name, YamlNode node)
    {
        try
        {
            if (type.GetConstructor(new[] { typeof(string) }) is { } named) return named.Invoke(new object[] { name });
            if (type.GetConstructor(Type.EmptyTypes) is { } plain)
            {
                var asset = plain.Invoke(null);
                if (type.GetProperty("Name") is { CanWrite: true } p && p.PropertyType == typeof(string)) p.SetValue(asset, name);
                else if (type.GetField("Name") is { IsInitOnly: false } f && f.FieldType == typeof(string)) f.SetValue(asset, name);
                return asset;
            }
        }
        catch (TargetInvocationException e) { throw new ValueError(node, $"{type.Name} '{name}' could not be made: {e.InnerException?.Message}"); }
        throw new ValueError(node, $"{type.Name} has no constructor that a file can use");
    }
}
