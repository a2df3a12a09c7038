using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Engine.Rendering;

/// <summary>
/// A named picture of a fixed pixel size, painted by code the first time a renderer needs it.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Action<ISpritePainter> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a size.");
        Name = name;
        Width = width;
        Height = height;
        Paint = paint;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Action<ISpritePainter> Paint { get; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>A named group of sprites, loaded by resource path ("SpriteAtlas/Common").</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) => Name = name;

    public string Name { get; }
    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);
}

/// <summary>Every sprite the game draws, by name, and the atlases that group them.</summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);

    public int Count => _sprites.Count;
    public IEnumerable<Sprite> All => _sprites.Values;

    /// <summary>Adds (or replaces) a sprite; with an atlas name it joins "SpriteAtlas/" + atlas as well.</summary>
    public Sprite Register(string name, int width, int height, Action<ISpritePainter> paint, string? atlas = null)
    {
        var s = new Sprite(name, width, height, paint);
        _sprites[name] = s;
        if (atlas != null)
        {
            var path = "SpriteAtlas/" + atlas;
            if (!_atlases.TryGetValue(path, out var a)) _atlases[path] = a = new SpriteAtlas(atlas);
            a.Add(s);
        }
        return s;
    }

    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);
    public bool Contains(string name) => _sprites.ContainsKey(name);

    /// <summary>An atlas by resource path, or null.</summary>
    public SpriteAtlas? LoadAtlas(string path) => _atlases.GetValueOrDefault(path);
}
