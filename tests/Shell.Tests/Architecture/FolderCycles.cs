/*
 * Finds folder cycles by computing what each node can reach and grouping the nodes that reach each
 * other; sorted nodes keep the result's order stable.
 */
namespace Shell.Tests.Architecture;

/// <summary>Groups of folders that use each other round a cycle (strongly connected components of two or more).</summary>
internal static class FolderCycles
{
    public static List<IReadOnlyList<string>> Find(IEnumerable<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).Distinct().ToList());
        var nodes = next.Keys.Concat(next.Values.SelectMany(v => v)).Distinct().Order().ToList();
        var reach = nodes.ToDictionary(n => n, n => Reachable(n, next));
        var groups = new List<IReadOnlyList<string>>();
        var placed = new HashSet<string>();
        foreach (var n in nodes)
        {
            if (placed.Contains(n)) continue;
            // A node counts itself in only if a path leads back to it. For A>B B>C C>A D>A, D
            // reaches A but not the reverse, so the group is A, B, C.
            var group = nodes.Where(m => m == n ? reach[n].Contains(n) : reach[n].Contains(m) && reach[m].Contains(n)).ToList();
            if (group.Count < 2) continue;
            placed.UnionWith(group);
            groups.Add(group);
        }
        return groups;
    }

    private static HashSet<string> Reachable(string from, Dictionary<string, List<string>> next)
    {
        // The start is not marked as seen, so finding it here proves a cycle.
        var seen = new HashSet<string>();
        var todo = new Stack<string>([from]);
        while (todo.TryPop(out var n))
            foreach (var m in next.GetValueOrDefault(n) ?? [])
                if (seen.Add(m)) todo.Push(m);
        return seen;
    }
}
