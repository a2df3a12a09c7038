using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.UI.Kit;

/// <summary>
/// Building blocks for panels made in code, so that every screen looks like one game (colours, sizes and
/// sprites from <see cref="Theme"/> and <see cref="SpriteNames"/>). A pop-up template is typically:
/// <code>
/// var root = UiKit.PopupRoot(host, "pkUIShopPanel");
/// var parts = UiKit.Panel(root, "SHOP_TITLE", Theme.PanelSize);
/// var list = UiKit.List(parts.Body, new Vector2(580, 560));
/// var row = UiKit.ListRow(list, 150);
/// UiKit.Text(row, "SHOP_ITEM_NAME", Theme.FontBody);
/// UiKit.Button(parts.Body, "BUY", UiButtonStyle.Primary, Theme.ButtonSize, OnBuy);
/// root.AddComponent&lt;pkUIShopPanel&gt;();
/// </code>
/// Texts are language keys or ready texts; they go through <see cref="StrUtil.GetText"/>.
/// Sprites are used where the art has them at a fitting shape; otherwise shapes are drawn.
/// </summary>
public static class UiKit
{
    public const float ButtonRadius = 26f;
    public const float RibbonOverhang = 34f;

    // ---- structure ----

    /// <summary>An empty UI object under parent, filling it.</summary>
    public static GameObject Node(GameObject parent, string name)
    {
        var go = parent.Host.CreateObject(name, parent);
        go.AddComponent<UIRect>().Stretch();
        return go;
    }

    /// <summary>
    /// The root of a pop-up template: its own canvas (the panel manager sorts it above what is open) over
    /// the whole canvas root.
    /// </summary>
    public static GameObject PopupRoot(Host host, string name)
    {
        var root = host.CreateObject(name);
        root.AddComponent<Canvas>();
        root.GetComponent<UIRect>()!.Stretch();
        return root;
    }

    /// <summary>
    /// A pop-up's card on a 60 % black backdrop that takes every touch: the card "Ga" (what the panel base
    /// animates) of the given size, with its title ribbon, a body to fill and a close button at the corner.
    /// </summary>
    public static UiPanelParts Panel(GameObject parent, string title, Vector2 size)
    {
        var backdropObject = parent.Host.CreateObject("Backdrop", parent);
        var backdrop = backdropObject.AddComponent<UIBlocker>();
        backdrop.Color = Theme.ScreenDim;

        var card = parent.Host.CreateObject("Ga", parent);
        card.AddComponent<UIRect>().SetAnchored(Anchor.Center, size);

        var shadow = Box(card, "Shadow", Color.Black.WithAlpha(0.35f), Theme.PanelCornerRadius);
        shadow.Rect.Stretch(-4, 10, -4, -14);
        shadow.RaycastTarget = false;
        var face = Box(card, "Card", Theme.PanelCream, Theme.PanelCornerRadius, Theme.PanelBorder, Theme.PanelBorderWidth,
            SpriteFor(parent.Host, size, SpriteNames.Panel, Theme.PanelSize, SpriteNames.PanelSmall, Theme.PanelSmallSize));
        face.Rect.Stretch();

        var ribbonSize = new Vector2(MathF.Min(Theme.RibbonSize.X, size.X - 80f), Theme.RibbonSize.Y);
        var ribbon = Box(card, "Ribbon", Theme.RibbonRed, 22f, Theme.RibbonDark, 4f,
            SpriteFor(parent.Host, ribbonSize, SpriteNames.Ribbon, Theme.RibbonSize));
        ribbon.Rect.SetAnchored(Anchor.Top, ribbonSize, new Vector2(0, -RibbonOverhang), Anchor.Top);
        ribbon.RaycastTarget = false;
        var titleText = Text(ribbon.GameObject, title, Theme.FontTitle, Theme.TextLight, "Title");
        titleText.Rect.Stretch(24, 6, 24, 14);
        Outline(titleText, Theme.RibbonDark);

        var body = Node(card, "Body");
        body.GetComponent<UIRect>()!.Stretch(32, Theme.RibbonSize.Y - RibbonOverhang + 20f, 32, 32);

        var close = CloseButton(card);
        return new UiPanelParts(parent, backdrop, card, titleText, body, close);
    }

    /// <summary>The round close button at a card's top-right corner: closes the panel it sits in.</summary>
    public static UIButton CloseButton(GameObject card)
    {
        var go = card.Host.CreateObject("BtnClose", card);
        var sprite = card.Host.Sprites.Contains(SpriteNames.CloseButton) ? SpriteNames.CloseButton : null;
        var image = go.AddComponent<UIImage>();
        // Hangs over the card's top-right corner but stays on screen for a card as wide as the safe area.
        image.Rect.SetAnchored(Anchor.TopRight, new Vector2(84, 84), new Vector2(-14, -18), Anchor.Center);
        image.SpriteName = sprite;
        if (sprite == null)
        {
            image.Color = Theme.RibbonRed;
            image.CornerRadius = 42f;
            image.OutlineWidth = 4f;
            image.OutlineColor = Theme.PanelCream;
            var x = Text(go, "×", 56, Theme.TextLight, "X");
            x.Rect.Stretch(0, 0, 0, 6);
            Outline(x, Theme.RibbonDark);
        }
        var button = go.AddComponent<UIButton>();
        button.OnClick.AddListener(() => Close(go));
        return button;
    }

    /// <summary>Closes the panel an object sits in: animated through its panel base, else removed at once.</summary>
    public static void Close(GameObject inside)
    {
        for (var o = inside; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiObject>() is not { IsShown: true }) continue;
            if (o.GetComponent<pkUISimpleTweenAction>() is { } animated) animated.ClosePanel();
            else UIManager.Of(o.Host)?.RemoveUI(o);
            return;
        }
        inside.Host.Logger(typeof(UiKit)).Warning("关闭失败: " + inside.Path + " 不在已打开的界面里");
    }

    // ---- pieces ----

    /// <summary>
    /// A pressable button with a centred label: it shrinks to 0.92 while held, plays the click sound and then
    /// runs onClick. Disabled buttons are grey and ignore presses; <see cref="SetStyle"/> changes the look later.
    /// </summary>
    public static UIButton Button(GameObject parent, string text, UiButtonStyle style, Vector2 size, Action? onClick, string name = "Button")
    {
        var go = parent.Host.CreateObject(name, parent);
        var face = go.AddComponent<UIImage>();
        face.Rect.SetAnchored(Anchor.Center, size);
        face.CornerRadius = MathF.Min(ButtonRadius, size.Y / 2f);
        face.OutlineWidth = Theme.ButtonOutlineWidth;
        go.AddComponent<UICustomTextGradient>().center = 0.5f;

        var label = Text(go, text, Theme.FontButton, Theme.TextLight, "Label");
        label.Rect.Stretch(16, 4, 16, Theme.ButtonLip);
        label.Wrap = false;

        var button = go.AddComponent<UIButton>();
        button.PressedScale = Theme.ButtonPressScale;
        button.OnClick.AddListener(() =>
        {
            try { go.Host.Get<PanelPlugins>().ClickSound?.Invoke(); }
            catch (Exception e) { go.Host.Logger(typeof(UiKit)).Error("按钮音效异常: " + e); }
            onClick?.Invoke();
        });
        SetStyle(button, style);
        return button;
    }

    /// <summary>Gives a kit button another look; Disabled also switches it off.</summary>
    public static void SetStyle(UIButton button, UiButtonStyle style)
    {
        var go = button.GameObject;
        var face = go.GetComponent<UIImage>()!;
        var gradient = go.GetComponent<UICustomTextGradient>()!;
        var label = go.Find("Label")?.GetComponent<UIText>();
        var (top, bottom, outline, sprite) = style switch
        {
            UiButtonStyle.Primary => (Theme.PrimaryTop, Theme.PrimaryBottom, Theme.PrimaryOutline, SpriteNames.ButtonPrimary),
            UiButtonStyle.Secondary => (Theme.SecondaryTop, Theme.SecondaryBottom, Theme.SecondaryOutline, SpriteNames.ButtonSecondary),
            UiButtonStyle.Green => (Theme.GreenTop, Theme.GreenBottom, Theme.GreenOutline, SpriteNames.ButtonGreen),
            _ => (Theme.DisabledTop, Theme.Disabled, Theme.DisabledOutline, SpriteNames.ButtonDisabled),
        };
        face.SpriteName = SpriteFor(go.Host, face.Rect.Size, sprite, Theme.ButtonSize);
        face.Color = Color.White;
        face.OutlineColor = outline;
        // A drawn face gets its vertical gradient; a painted sprite already has one.
        gradient.Enabled = face.SpriteName == null;
        gradient.topColor = top;
        gradient.bottomColor = bottom;
        if (face.SpriteName == null) face.Color = bottom;
        if (label != null) Outline(label, outline);
        button.Interactable = style != UiButtonStyle.Disabled;
        // The grey style is its own look; no extra greying on top of it.
        button.GreyWhenDisabled = style != UiButtonStyle.Disabled;
    }

    /// <summary>A text (language key or ready text), filling its parent; dark brown unless told.</summary>
    public static UIText Text(GameObject parent, string text, float size = Theme.FontBody, Color? color = null, string name = "Text")
    {
        var t = parent.Host.CreateObject(name, parent).AddComponent<UIText>();
        t.Rect.Stretch();
        t.Text = StrUtil.GetText(text);
        t.FontSize = size;
        t.MinFontSize = MathF.Min(Theme.FontTiny, size);
        t.Color = color ?? Theme.TextDark;
        return t;
    }

    /// <summary>Gives a light text its 2 px dark outline (numbers and labels on colour).</summary>
    public static UIText Outline(UIText text, Color? outline = null)
    {
        text.OutlineWidth = Theme.TextOutlineWidth;
        text.OutlineColor = outline ?? Theme.TextOutline;
        return text;
    }

    /// <summary>A picture by sprite name at a size, centred, keeping its shape; it takes no touches.</summary>
    public static UIImage Icon(GameObject parent, string spriteName, Vector2 size, string name = "Icon")
    {
        var image = parent.Host.CreateObject(name, parent).AddComponent<UIImage>();
        image.Rect.SetAnchored(Anchor.Center, size);
        image.SpriteName = spriteName;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A drawn rounded box (or the sprite, when given), filling its parent.</summary>
    public static UIImage Box(GameObject parent, string name, Color fill, float radius, Color? outline = null, float outlineWidth = 0f,
        string? sprite = null)
    {
        var image = parent.Host.CreateObject(name, parent).AddComponent<UIImage>();
        image.Rect.Stretch();
        image.SpriteName = sprite;
        if (sprite != null) return image;
        image.Color = fill;
        image.CornerRadius = radius;
        if (outline is { } o)
        {
            image.OutlineColor = o;
            image.OutlineWidth = outlineWidth;
        }
        return image;
    }

    /// <summary>The coin or star picture: the art's sprite, else a drawn disc of its colour.</summary>
    public static UIImage CurrencyIcon(GameObject parent, ShowType kind, Vector2 size, string name = "Icon")
    {
        var sprite = kind == ShowType.Star ? SpriteNames.Star : SpriteNames.Coin;
        var image = Icon(parent, sprite, size, name);
        if (!parent.Host.Sprites.Contains(sprite)) PaintDisc(image, kind);
        return image;
    }

    internal static void PaintDisc(UIImage image, ShowType kind)
    {
        image.SpriteName = null;
        image.Color = kind == ShowType.Star ? Theme.StarYellow : Theme.Gold;
        image.CornerRadius = 1000f;
        image.OutlineWidth = 4f;
        image.OutlineColor = kind == ShowType.Star ? Theme.StarOutline : Theme.GoldRim;
    }

    /// <summary>A counter pill: the coin or star icon at the left and the amount in gold beside it.</summary>
    public static UiCoinCounter CoinCounter(GameObject parent, ShowType kind, Vector2 size, string name = "Counter")
    {
        var pill = Box(parent, name, Color.Black.WithAlpha(0.45f), size.Y / 2f, Theme.GoldRim.WithAlpha(0.8f), 2f,
            SpriteFor(parent.Host, size, SpriteNames.Counter, new Vector2(240, 64)));
        pill.Rect.SetAnchored(Anchor.Center, size);
        pill.RaycastTarget = false;
        var iconSize = size.Y + 12f;
        var icon = CurrencyIcon(pill.GameObject, kind, new Vector2(iconSize));
        icon.Rect.SetAnchored(Anchor.Left, new Vector2(iconSize), new Vector2(-6, 0));
        var value = Outline(Text(pill.GameObject, "0", Theme.FontSmall, Theme.NumberGold, "Value"));
        value.Rect.Stretch(iconSize, 0, 14, 0);
        value.Wrap = false;
        var counter = pill.GameObject.AddComponent<UiCoinCounter>();
        counter.Kind = kind;
        counter.Value = value;
        counter.Icon = icon.GameObject;
        return counter;
    }

    /// <summary>A vertical scroll list of the given size, centred in parent; rows go in with <see cref="ListRow"/>.</summary>
    public static UIScrollList List(GameObject parent, Vector2 size, float spacing = 16f, string name = "List")
    {
        var go = parent.Host.CreateObject(name, parent);
        // The viewport takes drags between rows as well.
        go.AddComponent<UIBlocker>().Rect.SetAnchored(Anchor.Center, size);
        var list = go.AddComponent<UIScrollList>();
        list.Spacing = spacing;
        list.PaddingTop = spacing / 2f;
        list.PaddingBottom = spacing / 2f;
        return list;
    }

    /// <summary>A row card across the list's width; fill it with texts, icons and a button.</summary>
    public static GameObject ListRow(UIScrollList list, float height, string name = "Row")
    {
        var content = list.Content.GameObject;
        var image = Box(content, name, Theme.PanelCreamShade, 20f, Theme.PanelBorder.WithAlpha(0.7f), 3f);
        image.Rect.SetHorizontalBand(0f, height, 0f, 8f, 8f);
        // Rows let drags through to the list; their buttons still take clicks.
        image.RaycastTarget = false;
        return image.GameObject;
    }

    /// <summary>
    /// A sprite name when the art has one of a shape close to size (it is stretched, not sliced), else null
    /// so the shape is drawn. Candidates come in (name, native size) pairs.
    /// </summary>
    private static string? SpriteFor(Host host, Vector2 size, string name, Vector2 native, string? altName = null, Vector2 altNative = default)
    {
        if (Fits(host, name, size, native)) return name;
        if (altName != null && Fits(host, altName, size, altNative)) return altName;
        return null;
    }

    private static bool Fits(Host host, string name, Vector2 size, Vector2 native)
    {
        if (!host.Sprites.Contains(name) || native.X <= 0 || native.Y <= 0 || size.X <= 0 || size.Y <= 0) return false;
        var ratio = size.X / size.Y / (native.X / native.Y);
        return ratio is > 0.85f and < 1.18f && size.X / native.X is > 0.7f and < 1.4f;
    }
}
