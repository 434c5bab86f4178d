namespace Driftfire.Runtime;

/// <summary>
/// Lists lent for the length of one operation (a clone coming to life, a destruction), so walking an
/// object tree or taking a snapshot of a component list allocates nothing in steady play. An operation
/// started inside another (a creation moment that clones) rents its own.
/// </summary>
internal static class ScratchLists<T>
{
    [ThreadStatic] private static Stack<List<T>>? spare;

    public static List<T> Rent()
    {
        var s = spare ??= new Stack<List<T>>();
        return s.Count > 0 ? s.Pop() : new List<T>();
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        // A list grown by a huge tree is not kept: it would hold its room for good.
        if (list.Capacity <= 4096) (spare ??= new Stack<List<T>>()).Push(list);
    }

    /// <summary>A snapshot of <paramref name="items"/>, returned with <see cref="Return"/>.</summary>
    public static List<T> Copy(IReadOnlyList<T> items)
    {
        var list = Rent();
        for (int i = 0; i < items.Count; i++) list.Add(items[i]);
        return list;
    }
}
