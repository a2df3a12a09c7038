using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// Something drawn inside a canvas: an image, a text, a blocker. Adding one gives the object a
/// <see cref="UIRect"/>. Elements that are raycast targets take the pointer, and the topmost one under the
/// pointer receives it (handlers are looked up from it towards the root).
/// </summary>
public abstract class UIElement : Component
{
    public UIRect Rect { get; private set; } = null!;

    /// <summary>Tint (images, sprites) or fill colour (rectangles) or text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this element takes the pointer (and so hides what lies below it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            // What takes the pointer changed: the frame's hit list is made again.
            GameObject?.Host.PointerTargetsChanged();
        }
    }

    private bool _raycastTarget = true;

    protected override void Awake() => Rect = GameObject.GetOrAddComponent<UIRect>();

    /// <summary>Whether a screen point hits this element (its rectangle by default).</summary>
    protected internal virtual bool HitTest(Vector2 screenPoint) => Rect.ContainsScreenPoint(screenPoint);

    /// <summary>Draws the element; colours go through <see cref="UIDrawContext.Apply"/>.</summary>
    protected internal abstract void Draw(UIDrawContext context);
}

/// <summary>What an element needs while it draws: the renderer and the opacity and greying it inherits.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext() { }

    public IRenderer Renderer { get; internal set; } = null!;

    /// <summary>Opacity multiplied down the tree to this element.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Inside a button that is switched off: colours turn grey.</summary>
    public bool Greyed { get; internal set; }

    /// <summary>A colour with the inherited opacity (and greying) applied.</summary>
    public Color Apply(Color c)
    {
        if (Greyed)
        {
            var lum = (byte)Math.Clamp(MathF.Round(0.30f * c.R + 0.59f * c.G + 0.11f * c.B), 0, 255);
            c = Color.Lerp(c, new Color(lum, lum, lum, c.A), 0.85f);
        }
        return Alpha >= 1f ? c : c.WithAlpha(Alpha);
    }

    /// <summary>A tint for a sprite: greying cannot desaturate a picture, so it darkens and dulls it.</summary>
    public Color ApplyTint(Color tint)
    {
        var c = Greyed ? Color.Lerp(tint, new Color(0x8a, 0x8f, 0xa3, tint.A), 0.6f) : tint;
        return Alpha >= 1f ? c : c.WithAlpha(Alpha);
    }
}
