using Mono.Cecil;
using Mono.Cecil.Cil;
using Xunit.Abstractions;

namespace FortuneMerge.Game.Tests.Layers;

/// <summary>
/// Which of the game's folders use which, from the compiled code: every type a class names in its signatures,
/// fields, attributes and method bodies (global usings hide most of that from the source's using lines). A folder
/// is the namespace under FortuneMerge.Game (Board.Shop counts as board). For now this reports the tangle; the
/// folders should come to form layers with no cycle, and then it should fail on one.
/// </summary>
public sealed class FolderGraphTests(ITestOutputHelper output)
{
    private const string Root = "FortuneMerge.Game";

    [Fact]
    public void The_folder_graph_is_reported_with_its_mutual_pairs_and_cycles()
    {
        var graph = FolderGraph.Of(typeof(FortuneMerge.Game.Flow.GameBoot).Assembly.Location);
        Assert.Contains("board", graph.Folders);
        Assert.NotEmpty(graph.Edges);

        var mutual = graph.MutualPairs().ToList();
        var components = graph.StronglyConnected().Where(c => c.Count > 1).ToList();
        var cycles = graph.CountCycles(limit: 1_000_000);
        output.WriteLine($"folders {graph.Folders.Count}, edges {graph.Edges.Count} of {graph.Folders.Count * (graph.Folders.Count - 1)}, " +
                         $"mutual pairs {mutual.Count}, elementary cycles {(cycles >= 1_000_000 ? "1000000+" : cycles.ToString())}");
        foreach (var c in components) output.WriteLine("tangled together: " + string.Join(" ", c.Order(StringComparer.Ordinal)));
        foreach (var (a, b) in mutual)
            output.WriteLine($"{a} <-> {b}: {graph.Edges[(a, b)].Example} / {graph.Edges[(b, a)].Example}");
        foreach (var ((from, to), edge) in graph.Edges.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
            output.WriteLine($"{from} -> {to}: {edge.Count} references, e.g. {edge.Example}");
    }

    /// <summary>Edges between folders, each with how many references make it and one of them.</summary>
    private sealed class FolderGraph
    {
        public sealed class Edge
        {
            public int Count;
            public string Example = "";
        }

        public SortedSet<string> Folders { get; } = new(StringComparer.Ordinal);
        public Dictionary<(string From, string To), Edge> Edges { get; } = new();

        public static FolderGraph Of(string assemblyPath)
        {
            var graph = new FolderGraph();
            using var module = ModuleDefinition.ReadModule(assemblyPath);
            foreach (var type in module.GetTypes())
            {
                var from = FolderOf(Outermost(type).Namespace);
                if (from == null) continue;
                graph.Folders.Add(from);
                foreach (var (used, where) in References(type)) graph.Add(from, used, type.Name + where);
            }
            return graph;
        }

        private void Add(string from, TypeReference? used, string where)
        {
            if (used == null) return;
            foreach (var t in Flatten(used))
            {
                var to = FolderOf(Outermost(t).Namespace);
                if (to == null || to == from) continue;
                if (!Edges.TryGetValue((from, to), out var edge)) Edges[(from, to)] = edge = new Edge { Example = where + " uses " + t.Name };
                edge.Count++;
            }
        }

        private static TypeReference Outermost(TypeReference t)
        {
            while (t.DeclaringType != null) t = t.DeclaringType;
            return t;
        }

        // The folder of a namespace: its first part under the game's ("Board.Shop" is board), or the root.
        private static string? FolderOf(string ns)
        {
            if (ns == Root) return "(root)";
            if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
            return ns[(Root.Length + 1)..].Split('.')[0].ToLowerInvariant();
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
            foreach (var f in type.Fields) yield return (f.FieldType, "." + f.Name);
            foreach (var p in type.Properties) yield return (p.PropertyType, "." + p.Name);
            foreach (var e in type.Events) yield return (e.EventType, "." + e.Name);
            foreach (var m in type.Methods)
            {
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
