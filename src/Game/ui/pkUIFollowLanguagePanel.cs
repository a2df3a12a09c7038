using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.UI;

/// <summary>
/// An animated panel that follows the language at once: while it is open, a language change writes its fixed
/// labels (marked with <see cref="LocalizedText"/>) again and runs <see cref="Redraw"/> for its other texts.
/// </summary>
public abstract class pkUIFollowLanguagePanel : pkUISimpleTweenAction
{
    private SettingData? _settings;

    /// <summary>Starts following the language (call from Init; again changes nothing).</summary>
    protected void FollowLanguage()
    {
        if (_settings != null) return;
        _settings = SaveManager.Instance?.mSettingData;
        if (_settings != null) _settings.languageEvent += OnLanguage;
    }

    /// <summary>Writes every text that is not a fixed label.</summary>
    protected virtual void Redraw() { }

    private void OnLanguage()
    {
        if (IsDestroyed) return;
        foreach (var label in GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true)) label.Refresh();
        Redraw();
    }

    protected override void OnRemoved()
    {
        if (_settings != null) _settings.languageEvent -= OnLanguage;
        _settings = null;
        base.OnRemoved();
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.languageEvent -= OnLanguage;
        _settings = null;
        base.OnDestroy();
    }

    // ---- building ----

    /// <summary>A fixed label from a language key at a place of its parent (top-left corner and size, y down).</summary>
    protected static UIText Label(PieceParent parent, string key, float x, float y, float w, float h, float size = Theme.FontBody,
        Engine.Rendering.Color? color = null, string? name = null)
    {
        var text = LocalizedText.Mark(UiKit.Text(parent.Object, key, size, color, name ?? key), key);
        Place(text.Rect, x, y, w, h);
        return text;
    }

    /// <summary>A text written by the panel itself (not a fixed label).</summary>
    protected static UIText Value(PieceParent parent, string name, float x, float y, float w, float h, float size = Theme.FontBody,
        Engine.Rendering.Color? color = null)
    {
        var text = UiKit.Text(parent.Object, "", size, color, name);
        Place(text.Rect, x, y, w, h);
        return text;
    }

    /// <summary>A kit button with a fixed label at a place of its parent.</summary>
    protected static UIButton Button(PieceParent parent, string name, string key, UiButtonStyle style, float x, float y, float w, float h,
        Action onClick)
    {
        var button = UiKit.Button(parent.Object, key, style, new System.Numerics.Vector2(w, h), onClick, name);
        if (button.GameObject.Find("Label")?.GetComponent<UIText>() is { } label) LocalizedText.Mark(label, key);
        Place(button.Rect, x, y, w, h);
        return button;
    }

    public static void Place(UIRect rect, float x, float y, float w, float h) =>
        rect.SetAnchored(Anchor.TopLeft, new System.Numerics.Vector2(w, h), new System.Numerics.Vector2(x, y));
}

/// <summary>The object a panel piece is built under.</summary>
public readonly record struct PieceParent(Engine.GameObject Object)
{
    public static implicit operator PieceParent(Engine.GameObject o) => new(o);
}
