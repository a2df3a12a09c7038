namespace FortuneMerge.Engine;

/// <summary>An object template: code that builds an object tree.</summary>
public sealed class Template
{
    private readonly Func<Host, GameObject> _build;

    public Template(string path, Func<Host, GameObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>Builds a new object tree as a scene root.</summary>
    public GameObject Instantiate(Host host)
    {
        var go = _build(host);
        if (go.Host != host) throw new InvalidOperationException("Template " + Path + " built its object on another host.");
        return go;
    }
}

/// <summary>Templates by resource path ("Prefabs/UI/pkUIFightPanel").</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public int Count => _templates.Count;
    public IEnumerable<string> Paths => _templates.Keys;

    public void Register(string path, Func<Host, GameObject> build) => _templates[path] = new Template(path, build);

    /// <summary>The template at that path, or null.</summary>
    public Template? Load(string path) => _templates.GetValueOrDefault(path);

    public bool Contains(string path) => _templates.ContainsKey(path);
}
