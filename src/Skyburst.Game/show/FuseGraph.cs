namespace Skyburst.Game.Show;

/// <summary>The fuse chains as a directed graph over article numbers 1..count.</summary>
internal static class FuseGraph
{
    /// <summary>The article numbers of one circle of chains, first number repeated at the end (1, 2, 3, 1), or null when there is none.</summary>
    public static List<int>? FindCycle(int count, IReadOnlyList<FuseLink> links)
    {
        var next = new List<int>[count + 1];
        for (int i = 0; i <= count; i++) next[i] = new List<int>();
        foreach (var l in links) next[l.From].Add(l.To);
        // 0 unvisited, 1 on the current path, 2 finished.
        var state = new byte[count + 1];
        var path = new List<int>();
        for (int start = 1; start <= count; start++)
        {
            if (state[start] != 0) continue;
            // Walked with an explicit stack: a hostile file may hold a long chain.
            var stack = new Stack<(int Node, int Edge)>();
            stack.Push((start, 0));
            state[start] = 1;
            path.Add(start);
            while (stack.Count > 0)
            {
                var (node, edge) = stack.Pop();
                if (edge < next[node].Count)
                {
                    stack.Push((node, edge + 1));
                    int to = next[node][edge];
                    if (state[to] == 1)
                    {
                        var cycle = path.GetRange(path.IndexOf(to), path.Count - path.IndexOf(to));
                        cycle.Add(to);
                        return cycle;
                    }
                    if (state[to] == 0)
                    {
                        state[to] = 1;
                        path.Add(to);
                        stack.Push((to, 0));
                    }
                    continue;
                }
                state[node] = 2;
                path.RemoveAt(path.Count - 1);
            }
        }
        return null;
    }

    /// <summary>True when a chain from <paramref name="from"/> to <paramref name="to"/> would close a circle.</summary>
    public static bool WouldCycle(int count, IReadOnlyList<FuseLink> links, int from, int to)
    {
        if (from == to) return true;
        var all = new List<FuseLink>(links) { new(from, to) };
        return FindCycle(count, all) is not null;
    }
}
