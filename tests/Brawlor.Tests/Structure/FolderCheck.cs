using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brawlor.Tests.Structure;

/// <summary>
/// The game's folders as a graph: which folder names which (a type or member declared there), how often,
/// and the cycles in it. The layer order catches a name pointing up; this catches two folders of any
/// rank, one layer included, that lean on each other.
/// </summary>
internal static class FolderCheck
{
    /// <summary>
    /// One folder naming another: how many names, the first of them ("file(line): Name") and every
    /// distinct type named, in order.
    /// </summary>
    public sealed record Edge(string From, string To, int Count, string First, IReadOnlyList<string> Types);

    /// <summary>The folder of a file under the game's source folder; files at its root are the host's.</summary>
    public static string FolderOf(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        int slash = path.LastIndexOf('/');
        return slash < 0 ? "host" : path[..slash];
    }

    /// <summary>Every folder-to-folder edge of the bound source, sorted by the two folders.</summary>
    public static List<Edge> Edges(CSharpCompilation compilation, IEnumerable<SyntaxTree> trees)
    {
        var found = new Dictionary<(string, string), (int Count, string First)>();
        var types = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var tree in trees)
        {
            if (tree.FilePath == LayerCheck.GlobalUsingsPath) continue;
            string from = FolderOf(tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                var to = symbol == null ? null : FolderNamed(symbol, from);
                if (to == null) continue;
                var key = (from, to);
                var type = symbol as INamedTypeSymbol ?? symbol!.ContainingType;
                if (!types.TryGetValue(key, out var named)) types[key] = named = new SortedSet<string>(StringComparer.Ordinal);
                if (type != null) named.Add(type.OriginalDefinition.Name);
                if (found.TryGetValue(key, out var e)) found[key] = (e.Count + 1, e.First);
                else found[key] = (1, $"{tree.FilePath}({name.GetLocation().GetLineSpan().StartLinePosition.Line + 1}): {name.Identifier.ValueText}");
            }
        }
        return found
            .Select(kv => new Edge(kv.Key.Item1, kv.Key.Item2, kv.Value.Count, kv.Value.First, types[kv.Key].ToList()))
            .OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal)
            .ToList();
    }

    // The folder a name leads to, or none when it stays home or leaves the game's source. A member
    // leads to where it is declared (a partial type may spread over folders); a type, to its lowest
    // declaring folder, unless the naming folder declares part of it too.
    private static string? FolderNamed(ISymbol symbol, string from)
    {
        symbol = symbol.OriginalDefinition;
        if (symbol is ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol or INamespaceSymbol) return null;
        var decls = symbol is INamedTypeSymbol || symbol.DeclaringSyntaxReferences.Length == 0
            ? (symbol as INamedTypeSymbol ?? symbol.ContainingType)?.OriginalDefinition.DeclaringSyntaxReferences
            : symbol.DeclaringSyntaxReferences;
        if (decls == null) return null;
        var folders = decls.Value
            .Select(d => d.SyntaxTree.FilePath)
            .Where(p => p != LayerCheck.GlobalUsingsPath)
            .Select(FolderOf)
            .Distinct()
            .ToList();
        if (folders.Count == 0 || folders.Contains(from)) return null;
        return folders.OrderBy(f => LayerCheck.RankOf(f + "/x.cs")).ThenBy(f => f, StringComparer.Ordinal).First();
    }

    /// <summary>
    /// The cycles among the folders, one message each: every group of folders that reach each other
    /// (strongly connected), shown as one closed path through them with the first name of each step.
    /// </summary>
    public static List<string> Cycles(IReadOnlyList<Edge> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.ToList());
        var messages = new List<string>();
        foreach (var group in StronglyConnected(edges))
        {
            if (group.Count < 2) continue;
            var path = ClosedPath(group, next);
            var text = new StringBuilder("folder cycle: ");
            text.Append(string.Join(" → ", path.Select(e => e.From).Append(path[0].From)));
            foreach (var e in path) text.Append($"\n    {e.From} names {e.To} {e.Count}× ({string.Join(", ", e.Types)}), first at {e.First}");
            if (group.Count > path.Count) text.Append($"\n    (the cycle's group also holds {string.Join(", ", group.Except(path.Select(e => e.From)))})");
            messages.Add(text.ToString());
        }
        return messages;
    }

    // Tarjan's algorithm over the folders, groups in a stable order.
    private static List<List<string>> StronglyConnected(IReadOnlyList<Edge> edges)
    {
        var nodes = edges.SelectMany(e => new[] { e.From, e.To }).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        var next = nodes.ToDictionary(n => n, n => edges.Where(e => e.From == n).Select(e => e.To).ToList());
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            group.Sort(StringComparer.Ordinal);
            groups.Add(group);
        }

        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        return groups.OrderBy(g => g[0], StringComparer.Ordinal).ToList();
    }

    // The shortest closed path from the group's first folder back to it, staying inside the group.
    private static List<Edge> ClosedPath(List<string> group, Dictionary<string, List<Edge>> next)
    {
        var start = group[0];
        var inGroup = group.ToHashSet();
        var via = new Dictionary<string, Edge>();
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            foreach (var e in next.GetValueOrDefault(v) ?? new List<Edge>())
            {
                if (!inGroup.Contains(e.To)) continue;
                if (e.To == start)
                {
                    var path = new List<Edge> { e };
                    for (var at = v; at != start; at = via[at].From) path.Add(via[at]);
                    path.Reverse();
                    return path;
                }
                if (via.ContainsKey(e.To)) continue;
                via[e.To] = e;
                queue.Enqueue(e.To);
            }
        }
        throw new InvalidOperationException("a strongly connected group without a cycle through " + start);
    }

    /// <summary>The map as text: one line per folder, the folders it names with their counts (and the types named).</summary>
    public static string Map(IReadOnlyList<Edge> edges, bool withTypes = false)
    {
        if (withTypes)
            return string.Concat(edges.Select(e => $"{e.From} → {e.To} {e.Count}: {string.Join(", ", e.Types)}\n"));
        var text = new StringBuilder();
        foreach (var g in edges.GroupBy(e => e.From).OrderBy(g => LayerCheck.RankOf(g.Key + "/x.cs")).ThenBy(g => g.Key, StringComparer.Ordinal))
            text.Append(g.Key).Append(" → ").AppendLine(string.Join(", ", g.Select(e => $"{e.To} {e.Count}")));
        return text.ToString();
    }
}
