namespace Driftfire.Runtime;

/// <summary>
/// The pictures the content folder ships, by name ("previews/Playground" for
/// content/previews/Playground.png). Looked up at run time, so a picture that is not there yet
/// is simply absent (null) instead of an error in the level data.
/// </summary>
public sealed class PictureSet
{
    private Dictionary<string, Texture> pictures = new(StringComparer.Ordinal);

    public Texture? Find(string? name) => name != null && pictures.TryGetValue(name, out var t) ? t : null;

    public IEnumerable<string> Names => pictures.Keys;

    internal void Replace(Dictionary<string, Texture> all) => pictures = new Dictionary<string, Texture>(all, StringComparer.Ordinal);

    public void Add(string name, Texture texture) => pictures[name] = texture;
}

public sealed partial class GameRuntime
{
    private PictureSet? pictures;

    /// <summary>The content folder's pictures by name.</summary>
    public PictureSet Pictures => pictures ??= new PictureSet();
}
