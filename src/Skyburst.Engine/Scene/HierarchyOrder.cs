namespace Skyburst.Engine.Scene;

/// <summary>Depth-first hierarchy order of components' objects: roots in order, each followed by its children in order.</summary>
internal static class HierarchyOrder
{
    /// <summary>Sorts <paramref name="items"/> into hierarchy order (stable for components of one object).</summary>
    public static void Sort<T>(List<T> items) where T : Component
    {
        if (items.Count < 2) return;
        var keys = new int[items.Count][];
        var order = new int[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            keys[i] = PathOf(items[i].Transform);
            order[i] = i;
        }
        Array.Sort(order, (a, b) =>
        {
            int c = Compare(keys[a], keys[b]);
            return c != 0 ? c : a.CompareTo(b);
        });
        var sorted = new T[items.Count];
        for (int i = 0; i < order.Length; i++) sorted[i] = items[order[i]];
        items.Clear();
        items.AddRange(sorted);
    }

    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> in hierarchy order.</summary>
    public static int Compare(Transform a, Transform b) => ReferenceEquals(a, b) ? 0 : Compare(PathOf(a), PathOf(b));

    // Sibling indices from the root down (the root's index among the world's roots first).
    private static int[] PathOf(Transform t)
    {
        int depth = 0;
        for (var p = t; p is not null; p = p.Parent) depth++;
        var path = new int[depth];
        for (var p = t; p is not null; p = p.Parent) path[--depth] = p.GetSiblingIndex();
        return path;
    }

    private static int Compare(int[] a, int[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }
}
