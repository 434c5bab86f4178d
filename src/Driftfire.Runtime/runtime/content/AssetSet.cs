/*
 * Reads materials, pictures and sounds into tables keyed by exact, case-sensitive name, then
 * answers lookups from the material and sound tables. The Read methods must run before the lookups
 * that depend on them, because Find only consults what is already loaded. Bad content goes into
 * Problems instead of stopping the load, and the names of failed materials and sounds are kept so
 * that a later reference points at the real cause. Pictures have no such list and are taken
 * straight from their dictionary.
 */
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// Named assets that fields refer to by name, each one object shared by every user: materials from
/// materials.yaml (a map from each material's name to its fields) and sounds from the WAV files in
/// sounds/ (named after the file). Names come from the files; no path is made from a name.
/// </summary>
internal sealed class AssetSet
{
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    private readonly HashSet<string> failedMaterials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> failedSounds = new(StringComparer.Ordinal);
    private readonly ContentSources sources;
    private string? materialsFile;

    public AssetSet(ContentSources sources) { this.sources = sources; }

    public List<ContentProblem> Problems { get; } = new();

    public bool Holds(Type type) => type == typeof(Material) || type == typeof(SoundClip);

    /// <summary>
    /// Any type other than Material is looked up as a sound, so callers need Holds to be true
    /// first. The node only places the error in the file that made the reference.
    /// </summary>
    public object Find(Type type, string name, YamlNode node)
    {
        if (type == typeof(Material)) return Find(materials, failedMaterials, "material", materialsFile ?? $"{sources.FolderName}/materials.yaml", name, node);
        return Find(sounds, failedSounds, "sound", $"{sources.FolderName}/sounds", name, node);
    }

    private static object Find<T>(Dictionary<string, T> table, HashSet<string> failed, string word, string where, string name, YamlNode node) where T : class
    {
        // Failed names are tested before the table because a material can be stored and still have
        // problems recorded against it.
        if (failed.Contains(name)) throw new ValueError(node, $"{word} '{name}' has problems (see {where})");
        if (table.TryGetValue(name, out var asset)) return asset;
        throw new ValueError(node, $"there is no {word} '{name}' in {where}{Names.DidYouMean(name, table.Keys)}");
    }

    public void ReadMaterials(ContentFile? file)
    {
        if (file == null) return;
        // Kept before the root is checked, so lookup errors name the real file even when it holds
        // nothing usable.
        materialsFile = file.Name;
        Problems.AddRange(file.Problems);
        if (file.Root == null) return;
        var context = new BuildContext(file.Name, sources);
        if (file.Root is not YamlMappingNode map)
        {
            context.Report(file.Root, null, "materials.yaml maps each material's name to its fields, such as 'Gold: {Color: \"#FFD700\", Metallic: 1}'");
            Problems.AddRange(context.Problems);
            return;
        }
        foreach (var (keyNode, fields) in map.Children)
        {
            int before = context.Problems.Count;
            // A key that is not a scalar gives null, which is reported inside Try below and cannot
            // be added to the failed names.
            var name = keyNode is YamlScalarNode s ? s.Value : null;
            context.Try(name, () =>
            {
                if (string.IsNullOrWhiteSpace(name)) throw new ValueError(keyNode, "a material needs a plain name");
                var material = new Material { Name = name };
                // A name with no fields, such as 'Gold:' alone, is valid and keeps the material's
                // defaults.
                if (!Nodes.IsNull(fields)) FieldWriter.Apply(material, Nodes.Mapping(fields, $"the fields of material '{name}'"), new Site(context, null, name, null));
                materials[name] = material;
            });
            // Comparing counts catches problems recorded without an exception as well as those Try
            // turned into reports.
            if (context.Problems.Count > before && name != null) failedMaterials.Add(name);
        }
        Problems.AddRange(context.Problems);
    }

    /// <summary>Pictures by name: "previews/NAME" for each PNG of the previews folder.</summary>
    public Dictionary<string, Texture> Pictures { get; } = new(StringComparer.Ordinal);

    public void ReadPictures(string prefix, IEnumerable<(string path, string display)> files)
    {
        foreach (var (path, display) in files)
        {
            // With prefix 'previews/', a file car.png is stored as 'previews/car'; a repeated name
            // replaces the earlier picture.
            try { Pictures[prefix + Path.GetFileNameWithoutExtension(path)] = PngReader.Read(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
            {
                Problems.Add(new ContentProblem(display, 1, 1, null, $"cannot be read as a picture: {e.Message}"));
            }
        }
    }

    /// <summary>Every .wav file of the folder, by its name without the extension.</summary>
    public void ReadSounds(IEnumerable<(string path, string display)> files)
    {
        foreach (var (path, display) in files)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            try { sounds[name] = SoundClip.LoadWav(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
            {
                failedSounds.Add(name);
                // LoadWav's own messages begin with the full path, so that prefix is cut first and
                // any other mention becomes the display name. In the other order, the display name
                // would be left at the front of the message.
                Problems.Add(new ContentProblem(display, 1, 1, null, $"cannot be read as a sound: {e.Message.Replace(path + ": ", "").Replace(path, display)}"));
            }
        }
    }
}
