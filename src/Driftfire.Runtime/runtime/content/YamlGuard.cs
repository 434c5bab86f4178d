using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Driftfire.Runtime;

/// <summary>
/// Stands between the YAML parser and the node loader and refuses, at the event where it shows, a
/// file the loader or the builder could not survive: nesting deeper than any level needs (the loader
/// recurses per level), an alias inside the node it names (a loop), and aliases that together bring
/// in more nodes than a level could mean (a few lines that would expand to millions of objects).
/// </summary>
internal sealed class YamlGuard : IParser
{
    public const int MaxDepth = 200;
    public const long MaxNodesThroughAliases = 10_000;

    private readonly IParser inner;
    /// <summary>Per open map or list: its anchor (or null) and how many nodes it holds so far, aliases expanded.</summary>
    private readonly Stack<(string? anchor, long nodes)> open = new();
    private readonly Dictionary<string, long> anchoredSizes = new(StringComparer.Ordinal);
    private long throughAliases;

    public YamlGuard(IParser inner) { this.inner = inner; }

    public ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        if (!inner.MoveNext()) return false;
        switch (inner.Current)
        {
            case MappingStart or SequenceStart:
                if (open.Count >= MaxDepth) Refuse($"nested more than {MaxDepth} levels deep; no level needs that many");
                open.Push((((NodeEvent)inner.Current).Anchor.IsEmpty ? null : ((NodeEvent)inner.Current).Anchor.Value, 1));
                break;
            case MappingEnd or SequenceEnd when open.Count > 0:
                var (anchor, nodes) = open.Pop();
                if (anchor != null) anchoredSizes[anchor] = nodes;
                Add(nodes);
                break;
            case Scalar scalar:
                if (!scalar.Anchor.IsEmpty) anchoredSizes[scalar.Anchor.Value] = 1;
                Add(1);
                break;
            case AnchorAlias alias:
                var name = alias.Value.Value;
                foreach (var (openAnchor, _) in open)
                    if (openAnchor == name) Refuse($"the alias *{name} is inside the node &{name} it names, so it would hold itself without end");
                if (anchoredSizes.TryGetValue(name, out var size))
                {
                    throughAliases += size;
                    if (throughAliases > MaxNodesThroughAliases)
                        Refuse($"aliases bring in more than {MaxNodesThroughAliases:N0} copied values (at *{name}); write the objects out or use templates");
                    Add(size);
                }
                break;
            case DocumentStart:
                anchoredSizes.Clear();
                throughAliases = 0;
                break;
        }
        return true;
    }

    private void Add(long nodes)
    {
        if (open.Count == 0) return;
        var (anchor, held) = open.Pop();
        open.Push((anchor, Math.Min(held + nodes, long.MaxValue / 4)));
    }

    private void Refuse(string message) => throw new YamlException(inner.Current!.Start, inner.Current.End, message);
}
