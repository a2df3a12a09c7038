using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.UI.Kit;

/// <summary>Pieces of panels made in code, placed by their top-left corner and size in the parent (y down);
/// fixed labels carry their language key so a language change writes them again.</summary>
public static class PanelPieces
{
    /// <summary>A fixed label from a language key at a place of its parent (top-left corner and size, y down).</summary>
    public static UIText Label(PieceParent parent, string key, float x, float y, float w, float h, float size = Theme.FontBody,
        Engine.Rendering.Color? color = null, string? name = null)
    {
        var text = LocalizedText.Mark(UiKit.Text(parent.Object, key, size, color, name ?? key), key);
        Place(text.Rect, x, y, w, h);
        return text;
    }

    /// <summary>A text written by the panel itself (not a fixed label).</summary>
    public static UIText Value(PieceParent parent, string name, float x, float y, float w, float h, float size = Theme.FontBody,
        Engine.Rendering.Color? color = null)
    {
        var text = UiKit.Text(parent.Object, "", size, color, name);
        Place(text.Rect, x, y, w, h);
        return text;
    }

    /// <summary>A kit button with a fixed label at a place of its parent.</summary>
    public static UIButton Button(PieceParent parent, string name, string key, UiButtonStyle style, float x, float y, float w, float h,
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
public readonly record struct PieceParent(FortuneMerge.Engine.GameObject Object)
{
    public static implicit operator PieceParent(FortuneMerge.Engine.GameObject o) => new(o);
}
