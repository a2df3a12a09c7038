using System.Numerics;

namespace FortuneMerge.Game.Activities.Common.Panels;

/// <summary>Small building steps the activity panels share on top of the kit.</summary>
internal static class ActivityUi
{
    public const string NetErrorKey = "TIPS_NET_ERROR";

    /// <summary>Puts a rect at a top-left design position inside its parent.</summary>
    public static T At<T>(T element, float x, float y, float w, float h) where T : Component
    {
        element.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.TopLeft, new Vector2(w, h), new Vector2(x, y));
        return element;
    }

    public static GameObject Node(GameObject parent, string name, float x, float y, float w, float h)
    {
        var node = UiKit.Node(parent, name);
        node.GetComponent<UIRect>()!.SetAnchored(Anchor.TopLeft, new Vector2(w, h), new Vector2(x, y));
        return node;
    }

    /// <summary>A one-line text at a place, left-aligned unless told.</summary>
    public static UIText Label(GameObject parent, string name, string key, float x, float y, float w, float h, float size,
        Color? color = null, TextAlign align = TextAlign.Left)
    {
        var text = UiKit.Text(parent, key, size, color, name);
        text.Rect.SetAnchored(Anchor.TopLeft, new Vector2(w, h), new Vector2(x, y));
        text.Align = align;
        text.Wrap = false;
        return text;
    }

    /// <summary>A kit button at a place.</summary>
    public static UIButton Button(GameObject parent, string name, string key, UiButtonStyle style, float x, float y, float w, float h, Action onClick)
    {
        var button = UiKit.Button(parent, key, style, new Vector2(w, h), onClick, name);
        button.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.TopLeft, new Vector2(w, h), new Vector2(x, y));
        var label = button.GameObject.Find("Label")!.GetComponent<UIText>()!;
        label.FontSize = MathF.Min(Theme.FontButton, h * 0.42f);
        return button;
    }

    public static void SetLabel(UIButton button, string key)
    {
        var label = button.GameObject.Find("Label")!;
        label.GetComponent<UIText>()!.Text = StrUtil.GetText(key);
        // A fixed label keeps the key it now shows, so a change of language writes that one.
        if (label.GetComponent<FortuneMerge.Game.UI.LocalizedText>() is { } mark) mark.Key = key;
    }

    /// <summary>A language text with its "{0}" (and further) filled.</summary>
    public static string Format(string key, params object[] values)
    {
        var text = StrUtil.GetText(key);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, values); }
        catch (FormatException) { return text; }
    }

    /// <summary>A scrolling list filling a big panel's body from y down to its bottom; its rows go under Content.</summary>
    public static UIScrollList ListBelow(GameObject body, string name, float y, float width, float spacing, string listName)
    {
        var node = Node(body, name, 0, y, width, Theme.PanelSize.Y - 96 - 32 - y - 10);
        var list = UiKit.List(node, node.GetComponent<UIRect>()!.Size, spacing, listName);
        list.GameObject.GetComponent<UIRect>()!.Stretch();
        return list;
    }

    /// <summary>A red dot at the top-right corner of what it marks, hidden at first.</summary>
    public static GameObject RedDot(GameObject on, float size = 26f)
    {
        var dot = UiKit.Icon(on, SpriteNames.RedDot, new Vector2(size), "RedPoint");
        dot.Rect.SetAnchored(Anchor.TopRight, new Vector2(size), new Vector2(4, -4), Anchor.Center);
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>A progress bar: a dark track with a gold fill of value/max.</summary>
    public static UIImage Bar(GameObject parent, string name, float x, float y, float w, float h)
    {
        var track = UiKit.Box(parent, name, Color.Black.WithAlpha(0.25f), h / 2f, Theme.PanelBorderDark.WithAlpha(0.6f), 2f);
        At(track, x, y, w, h);
        track.RaycastTarget = false;
        var fill = UiKit.Box(track.GameObject, "Fill", Theme.Gold, h / 2f);
        fill.RaycastTarget = false;
        return fill;
    }

    public static void SetBar(UIImage fill, float value, float max)
    {
        var share = max <= 0 ? 0f : Math.Clamp(value / max, 0f, 1f);
        fill.Rect.SetStretched(Vector2.Zero, new Vector2(share, 1f));
        fill.GameObject.SetActive(share > 0f);
    }

    /// <summary>The nearest open panel of type T, or null.</summary>
    public static T? Find<T>(Host host) where T : Component =>
        host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<T>()).OfType<T>().FirstOrDefault();
}
