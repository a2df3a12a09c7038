using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// Shorthands for building panels in code templates: each adds a named child with a rectangle and one
/// element, ready to be placed with the <see cref="UIRect"/> helpers.
/// <code>
/// var buy = panel.AddButton("BuyButton", "btn_orange", () => Buy());
/// buy.Rect.SetAnchored(Anchor.Bottom, new(320, 120), new(0, -40));
/// buy.GameObject.AddText("Label", "购买", 34).Rect.Stretch();
/// </code>
/// </summary>
public static class UIBuilder
{
    /// <summary>An empty UI child (a container or an animation root such as "Ga"), filling its parent.</summary>
    public static UIRect AddUIChild(this GameObject parent, string name)
    {
        var rect = parent.Host.CreateObject(name, parent).AddComponent<UIRect>();
        rect.Stretch();
        return rect;
    }

    /// <summary>A sprite image, or a coloured rectangle when no sprite is named.</summary>
    public static UIImage AddImage(this GameObject parent, string name, string? sprite = null, Color? color = null, float cornerRadius = 0f)
    {
        var image = parent.Host.CreateObject(name, parent).AddComponent<UIImage>();
        image.SpriteName = sprite;
        image.Color = color ?? Color.White;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A text that fills its parent and does not take the pointer.</summary>
    public static UIText AddText(this GameObject parent, string name, string text, float fontSize = 30f, Color? color = null)
    {
        var t = parent.Host.CreateObject(name, parent).AddComponent<UIText>();
        t.Rect.Stretch();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button whose touch area is its image (a sprite, or a coloured rectangle).</summary>
    public static UIButton AddButton(this GameObject parent, string name, string? sprite = null, Action? onClick = null, Color? color = null)
    {
        var image = parent.AddImage(name, sprite, color);
        var button = image.GameObject.AddComponent<UIButton>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A panel layer: a nested canvas with its own sorting order that fills its parent.</summary>
    public static Canvas AddLayer(this GameObject parent, string name, int sortingOrder)
    {
        var canvas = parent.Host.CreateObject(name, parent).AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        canvas.Rect.Stretch();
        return canvas;
    }

    /// <summary>A vertical list of the given viewport size at an anchor; rows go under its Content.</summary>
    public static UIScrollList AddScrollList(this GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var list = parent.Host.CreateObject(name, parent).AddComponent<UIScrollList>();
        list.Viewport.SetAnchored(anchor, size, offset);
        return list;
    }
}
