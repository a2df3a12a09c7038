using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// A modal layer: it takes every touch inside its rectangle (it fills its parent when added), so nothing
/// below it is reached. Give it a colour to dim the screen behind a pop-up; it is invisible by default.
/// </summary>
public sealed class UIBlocker : UIElement
{
    public UIBlocker() => Color = Color.Transparent;

    protected override void Awake()
    {
        base.Awake();
        Rect.Stretch();
    }

    protected internal override void Draw(UIDrawContext context)
    {
        if (Color.A == 0) return;
        var r = Rect.ToScreen(Rect.LocalRect);
        if (r.Width > 0 && r.Height > 0) context.Renderer.FillRect(r, 0f, context.Apply(Color));
    }
}
