/*
 * Draws text of one or more lines as a block centred vertically on its object's screen position.
 * Setting Text splits it into lines at once, so Draw only has to measure and place them. Draw
 * works in screen units and takes scale and opacity from the object's pose and the draw context.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.World;

/// <summary>Text in the world centred on its object (floating coin labels over the board).</summary>
public sealed class TextLabel : WorldRenderer
{
    private string _text = "";
    /// <summary>
    /// Holds _text split at '\n'; the Text setter must change both together.
    /// </summary>
    private string[] _lines = [""];

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            // A one-line text reuses its line slot: pooled labels change text often.
            if (_lines.Length == 1 && !value.Contains('\n')) _lines[0] = value;
            else _lines = value.Split('\n');
        }
    }

    /// <summary>Font size in world units.</summary>
    public float FontSize { get; set; } = 30f;

    public Color Color { get; set; } = Color.White;
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    public TextAlign Align { get; set; } = TextAlign.Center;

    protected internal override void Draw(WorldDrawContext context)
    {
        if (_text.Length == 0 || Color.A == 0) return;
        var (pos, scale, _) = WorldPose();
        // Only the y scale sizes the text, and rotation is ignored: FontSize 30 at scale 2 and 0.5
        // screen units per world unit gives a font of 30.
        var k = MathF.Abs(scale.Y) * context.PixelsPerUnit;
        var font = FontSize * k;
        if (font <= 0) return;
        var r = context.Renderer;
        var anchor = context.ToScreen(pos);
        // One fixed sample sets the height of every line, so spacing does not depend on the
        // letters shown.
        var lineHeight = r.Measure("国Ag", font).Y;
        var y = anchor.Y - _lines.Length * lineHeight / 2f;
        var colour = context.Apply(Color);
        var outline = context.Apply(OutlineColor);
        foreach (var line in _lines)
        {
            if (line.Length > 0)
            {
                var w = r.Measure(line, font).X;
                var x = Align switch
                {
                    TextAlign.Left => anchor.X,
                    TextAlign.Right => anchor.X - w,
                    _ => anchor.X - w / 2f,
                };
                r.DrawText(line, new Vector2(x, y), font, colour, OutlineWidth * k, outline);
            }
            // Empty lines advance too, which keeps blank rows in the block.
            y += lineHeight;
        }
    }
}
