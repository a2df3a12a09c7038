namespace FortuneMerge.Engine.Rendering;

/// <summary>A sprite named by a component, looked up in the library when first drawn (it may be painted later).</summary>
internal struct SpriteSlot
{
    private string? _name;
    private Sprite? _sprite;

    public string? Name
    {
        readonly get => _name;
        set { if (_name != value) { _name = value; _sprite = null; } }
    }

    public Sprite? Resolve(SpriteLibrary library)
    {
        if (_sprite == null && _name != null) _sprite = library.Get(_name);
        return _sprite;
    }
}
