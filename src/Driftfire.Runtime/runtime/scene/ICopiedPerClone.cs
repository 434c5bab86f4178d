namespace Driftfire.Runtime;

/// <summary>
/// A field value every clone gets its own copy of, the way the cloner copies lists, arrays, maps and
/// widget events, instead of sharing the original's. Components then need no copying of their own
/// when cloned: <see cref="Component.OnCloned"/> only drops what belongs to the original's platform side.
/// </summary>
public interface ICopiedPerClone
{
    object CopyPerClone();
}
