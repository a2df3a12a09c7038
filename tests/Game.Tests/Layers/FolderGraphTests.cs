using Mono.Cecil;
using Mono.Cecil.Cil;
using Xunit.Abstractions;

namespace FortuneMerge.Game.Tests.Layers;

/// <summary>
/// Which of the game's folders use which, from the compiled code: every type a class names in its signatures,
/// fields, attributes and method bodies (global usings hide most of that from the source's using lines). A node
/// is a folder under FortuneMerge.Game: the top folder, or a sub-folder the layer table names as one of its own.
/// The nodes form layers; a node may use its own layer and those below it, and no cycle may run between nodes.
/// </summary>
public sealed class FolderGraphTests(ITestOutputHelper output)
{
    private const string Root = "FortuneMerge.Game";

    /// <summary>
    /// The layers, lowest first, and the nodes in each (a path of folders, lower case; "*" stands for any one
    /// folder, so every activity's panels are one node). Keep the README's layout section in step.
    /// </summary>
    internal static readonly (string Layer, string[] Nodes)[] Layers =
    [
        ("tables", ["tables"]),
        ("base", ["flow/core", "(root)"]),
        ("records", ["save"]),
        ("services", ["flow/tools", "res", "ui", "net", "save/cloud", "analytics", "ads", "board", "activities", "cashout"]),
        ("flow", ["flow"]),
        // The first-run guide drives the board screen's buttons and shows its own overlay: a panel-layer feature
        // as a whole (its steps and its panels), which the flow starts through IFirstRunGuide.
        ("panels", ["activities/*/panels", "ads/panels", "board/*/panels", "board/screen", "board/shop", "cashout/panels", "guide", "net/panels", "save/panels", "ui/settings"]),
        ("boot", ["flow/boot"]),
    ];

    /// <summary>
    /// Methods that only compose the run and so stand outside the layers: the run's container lists the services of
    /// every folder, yet sits at the base so that a fixture's host can build it on first use.
    /// </summary>
    internal static readonly string[] Composition = ["FortuneMerge.Game.Flow.Core.RunServices.Register"];

    /// <summary>
    /// Uses between nodes not yet turned round, each named by the types that make it. The tests fail on any
    /// other use up the layers and on any cycle the rest closes, and on an entry here that no longer holds
    /// (take it off once it is mended).
    /// </summary>
    internal static readonly (string From, string To, string Why)[] NotYetTurned = [];

    private static bool Known(string from, string to) => NotYetTurned.Any(k => k.From == from && k.To == to);

    private static FolderGraph Graph() => FolderGraph.Of(typeof(FortuneMerge.Game.Flow.Boot.GameBoot).Assembly.Location);

    [Fact]
    public void The_folder_graph_is_reported_with_its_mutual_pairs_and_cycles()
    {
        var graph = Graph();
        Assert.Contains("board", graph.Folders);
        Assert.NotEmpty(graph.Edges);

        var mutual = graph.MutualPairs().ToList();
        var components = graph.StronglyConnected().Where(c => c.Count > 1).ToList();
        var cycles = graph.CountCycles(limit: 1_000_000);
        output.WriteLine($"folders {graph.Folders.Count}, edges {graph.Edges.Count} of {graph.Folders.Count * (graph.Folders.Count - 1)}, " +
                         $"mutual pairs {mutual.Count}, elementary cycles {(cycles >= 1_000_000 ? "1000000+" : cycles.ToString())}");
        foreach (var (layer, nodes) in Layers) output.WriteLine($"layer {layer}: {string.Join(" ", nodes)}");
        output.WriteLine($"uses not yet turned round: {NotYetTurned.Length}");
        foreach (var c in components) output.WriteLine("tangled together: " + string.Join(" ", c.Order(StringComparer.Ordinal)));
        foreach (var (a, b) in mutual)
            output.WriteLine($"{a} <-> {b}: {graph.Edges[(a, b)].Example} / {graph.Edges[(b, a)].Example}");
        foreach (var ((from, to), edge) in graph.Edges.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
            output.WriteLine($"{from} -> {to}: {edge.Count} references, e.g. {edge.Example}");
    }

    [Fact]
    public void Every_node_has_a_layer_and_no_node_uses_one_above_its_own()
    {
        var graph = Graph();
        var unplaced = graph.Folders.Where(f => LayerOf(f) < 0).ToList();
        Assert.True(unplaced.Count == 0, "folders with no layer in the table: " + string.Join(", ", unplaced));

        var upward = graph.Edges
            .Where(e => LayerOf(e.Key.From) < LayerOf(e.Key.To) && !Known(e.Key.From, e.Key.To))
            .Select(e => $"{e.Key.From} ({Layers[LayerOf(e.Key.From)].Layer}) -> {e.Key.To} ({Layers[LayerOf(e.Key.To)].Layer}): " +
                         string.Join("; ", e.Value.Examples))
            .Order(StringComparer.Ordinal).ToList();
        foreach (var line in upward) output.WriteLine(line);
        Assert.True(upward.Count == 0, $"{upward.Count} uses go up the layers:\n" + string.Join("\n", upward));

        var mended = NotYetTurned.Where(k => !graph.Edges.ContainsKey((k.From, k.To))).Select(k => $"{k.From} -> {k.To}").ToList();
        Assert.True(mended.Count == 0, "no longer used, take off the list: " + string.Join(", ", mended));
    }

    [Fact]
    public void No_cycle_runs_between_the_nodes()
    {
        var graph = Graph();
        foreach (var (from, to, _) in NotYetTurned) graph.Edges.Remove((from, to));
        var cycles = graph.StronglyConnected().Where(c => c.Count > 1)
            .Select(c => graph.CycleThrough(c)).ToList();
        foreach (var line in cycles) output.WriteLine(line);
        Assert.True(cycles.Count == 0, "cycles between folders:\n" + string.Join("\n", cycles));

        // A listed use within one layer stays listed only while it would close a cycle.
        var needless = NotYetTurned.Where(k => LayerOf(k.From) == LayerOf(k.To) && !graph.Reaches(k.To, k.From))
            .Select(k => $"{k.From} -> {k.To}").ToList();
        Assert.True(needless.Count == 0, "closes no cycle any more, take off the list: " + string.Join(", ", needless));
    }

    /// <summary>The layer's index of a node, or -1.</summary>
    private static int LayerOf(string node) => Array.FindIndex(Layers, l => l.Nodes.Contains(node));

    // The node of a namespace: the longest folder path the table names (with "*" for any one folder), else the
    // top folder; the game's own root namespace is "(root)".
    internal static string? NodeOf(string ns)
    {
        if (ns == Root) return "(root)";
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
        var parts = ns[(Root.Length + 1)..].ToLowerInvariant().Split('.');
        foreach (var node in Layers.SelectMany(l => l.Nodes).OrderByDescending(n => n.Count(c => c == '/')))
        {
            var pattern = node.Split('/');
            if (pattern.Length <= parts.Length && pattern.Select((p, i) => p == "*" || p == parts[i]).All(m => m)) return node;
        }
        return parts[0];
    }

    /// <summary>Edges between folders, each with how many references make it and one of them.</summary>
    private sealed class FolderGraph
    {
        public sealed class Edge
        {
            public int Count;
            public string Example = "";
            public SortedSet<string> Examples { get; } = new(StringComparer.Ordinal);
        }

        public SortedSet<string> Folders { get; } = new(StringComparer.Ordinal);
        public Dictionary<(string From, string To), Edge> Edges { get; } = new();

        public static FolderGraph Of(string assemblyPath)
        {
            var graph = new FolderGraph();
            using var module = ModuleDefinition.ReadModule(assemblyPath);
            foreach (var type in module.GetTypes())
            {
                var from = NodeOf(Outermost(type).Namespace);
                if (from == null) continue;
                graph.Folders.Add(from);
                foreach (var (used, where) in References(type)) graph.Add(from, used, type.Name + where, Outermost(type).Name);
            }
            return graph;
        }

        private void Add(string from, TypeReference? used, string where, string user)
        {
            if (used == null) return;
            foreach (var t in Flatten(used))
            {
                var to = NodeOf(Outermost(t).Namespace);
                if (to == null || to == from) continue;
                if (!Edges.TryGetValue((from, to), out var edge)) Edges[(from, to)] = edge = new Edge { Example = where + " uses " + t.Name };
                edge.Count++;
                // Every type that makes the edge, once, so a failure names each thing to move or to turn round.
                edge.Examples.Add(user + " uses " + Outermost(t).Name);
            }
        }

        private static TypeReference Outermost(TypeReference t)
        {
            while (t.DeclaringType != null) t = t.DeclaringType;
            return t;
        }

        // Arrays, by-refs, pointers and generic instances name the types inside them.
        private static IEnumerable<TypeReference> Flatten(TypeReference t)
        {
            switch (t)
            {
                case GenericInstanceType g:
                    foreach (var x in Flatten(g.ElementType)) yield return x;
                    foreach (var a in g.GenericArguments)
                        foreach (var x in Flatten(a)) yield return x;
                    break;
                case TypeSpecification s:
                    foreach (var x in Flatten(s.ElementType)) yield return x;
                    break;
                case GenericParameter:
                    break;
                default:
                    yield return t;
                    break;
            }
        }

        private static IEnumerable<(TypeReference? Type, string Where)> References(TypeDefinition type)
        {
            yield return (type.BaseType, " (base)");
            foreach (var i in type.Interfaces) yield return (i.InterfaceType, " (interface)");
            foreach (var a in type.CustomAttributes) yield return (a.AttributeType, " (attribute)");
            // The composition's lambdas (a service bound by a factory) and their cached delegates belong to it.
            var composing = type.DeclaringType is { } outer && Composition.Any(c => c.StartsWith(outer.FullName + ".", StringComparison.Ordinal));
            foreach (var f in type.Fields)
                if (!(composing && f.Name.StartsWith("<>9__", StringComparison.Ordinal))) yield return (f.FieldType, "." + f.Name);
            foreach (var p in type.Properties) yield return (p.PropertyType, "." + p.Name);
            foreach (var e in type.Events) yield return (e.EventType, "." + e.Name);
            foreach (var m in type.Methods)
            {
                if (Composition.Contains(type.FullName + "." + m.Name)) continue;
                if (composing && Composition.Any(c => m.Name.StartsWith("<" + c[(c.LastIndexOf('.') + 1)..] + ">", StringComparison.Ordinal))) continue;
                var where = "." + m.Name;
                yield return (m.ReturnType, where);
                foreach (var p in m.Parameters) yield return (p.ParameterType, where);
                foreach (var a in m.CustomAttributes) yield return (a.AttributeType, where);
                if (!m.HasBody) continue;
                foreach (var v in m.Body.Variables) yield return (v.VariableType, where);
                foreach (var ins in m.Body.Instructions)
                {
                    switch (ins.Operand)
                    {
                        case TypeReference t:
                            yield return (t, where);
                            break;
                        case MethodReference mr:
                            yield return (mr.DeclaringType, where);
                            yield return (mr.ReturnType, where);
                            if (mr is GenericInstanceMethod gm)
                                foreach (var a in gm.GenericArguments) yield return (a, where);
                            break;
                        case FieldReference fr:
                            yield return (fr.DeclaringType, where);
                            yield return (fr.FieldType, where);
                            break;
                    }
                }
                foreach (var h in m.Body.ExceptionHandlers)
                    if (h.HandlerType == ExceptionHandlerType.Catch) yield return (h.CatchType, where);
            }
        }

        public IEnumerable<(string A, string B)> MutualPairs() =>
            Edges.Keys.Where(k => string.CompareOrdinal(k.From, k.To) < 0 && Edges.ContainsKey((k.To, k.From)))
                .OrderBy(k => k.From, StringComparer.Ordinal).ThenBy(k => k.To, StringComparer.Ordinal);

        /// <summary>One cycle through a tangle, written out node by node with the use that makes each step.</summary>
        public string CycleThrough(List<string> component)
        {
            var inside = component.ToHashSet();
            var start = component.Min(StringComparer.Ordinal)!;
            // Breadth-first from the start back to it, inside the tangle: the shortest such cycle.
            var back = new Dictionary<string, string>();
            var queue = new Queue<string>([start]);
            while (queue.Count > 0)
            {
                var v = queue.Dequeue();
                foreach (var w in Next(v).Where(inside.Contains).Order(StringComparer.Ordinal))
                {
                    if (w == start)
                    {
                        var path = new List<string> { v };
                        while (path[^1] != start) path.Add(back[path[^1]]);
                        path.Reverse();
                        path.Add(start);
                        var steps = path.Zip(path.Skip(1), (a, b) => $"{a} -> {b} ({Edges[(a, b)].Example})");
                        return $"cycle in [{string.Join(" ", component.Order(StringComparer.Ordinal))}]: " + string.Join(", ", steps);
                    }
                    if (w != start && back.TryAdd(w, v)) queue.Enqueue(w);
                }
            }
            return "tangled together: " + string.Join(" ", component.Order(StringComparer.Ordinal));
        }

        /// <summary>True when a path of uses leads from one node to the other.</summary>
        public bool Reaches(string from, string to)
        {
            var seen = new HashSet<string> { from };
            var queue = new Queue<string>([from]);
            while (queue.Count > 0)
            {
                var v = queue.Dequeue();
                if (v == to) return true;
                foreach (var w in Next(v))
                    if (seen.Add(w)) queue.Enqueue(w);
            }
            return false;
        }

        private IEnumerable<string> Next(string from) => Edges.Keys.Where(k => k.From == from).Select(k => k.To);

        // Tarjan's strongly connected components.
        public List<List<string>> StronglyConnected()
        {
            var index = new Dictionary<string, int>();
            var low = new Dictionary<string, int>();
            var stack = new Stack<string>();
            var onStack = new HashSet<string>();
            var result = new List<List<string>>();
            void Visit(string v)
            {
                index[v] = low[v] = index.Count;
                stack.Push(v);
                onStack.Add(v);
                foreach (var w in Next(v))
                {
                    if (!index.ContainsKey(w))
                    {
                        Visit(w);
                        low[v] = Math.Min(low[v], low[w]);
                    }
                    else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
                }
                if (low[v] != index[v]) return;
                var component = new List<string>();
                string x;
                do
                {
                    x = stack.Pop();
                    onStack.Remove(x);
                    component.Add(x);
                } while (x != v);
                result.Add(component);
            }
            foreach (var f in Folders)
                if (!index.ContainsKey(f)) Visit(f);
            return result;
        }

        // Elementary cycles, each counted once from its smallest folder, up to a limit.
        public long CountCycles(long limit)
        {
            var order = Folders.ToList();
            long count = 0;
            for (var s = 0; s < order.Count && count < limit; s++)
            {
                var start = order[s];
                var allowed = order.Skip(s).ToHashSet();
                var onPath = new HashSet<string> { start };
                void Walk(string v)
                {
                    foreach (var w in Next(v))
                    {
                        if (count >= limit) return;
                        if (w == start) count++;
                        else if (allowed.Contains(w) && onPath.Add(w))
                        {
                            Walk(w);
                            onPath.Remove(w);
                        }
                    }
                }
                Walk(start);
            }
            return count;
        }
    }
}
