using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Text inside its rectangle: font size, colour, alignment, wrapping (see <see cref="TextWrapper"/>), an
/// outline, and shrink-to-fit, which lowers the size step by step down to <see cref="MinFontSize"/> so that a
/// number never overflows its box, nor a word is cut in two while a smaller size keeps it whole. Line breaking is measured with the host's text measurer and redone only
/// when the text, the sizes or the rectangle change.
/// </summary>
public sealed class UIText : UIElement
{
    private readonly List<string> _lines = new();
    private readonly List<float> _lineWidths = new();
    private string _text = "";
    private float _fontSize = 30f;
    private float _minFontSize = 20f;
    private bool _wrap = true;
    private bool _shrinkToFit = true;
    private float _lineSpacing = 1f;

    // what the current lines were made for
    private bool _laidOut;
    private string? _laidText;
    private Vector2 _laidSize;
    private float _laidFont, _laidMin, _laidSpacing;
    private bool _laidWrap, _laidShrink;
    private ITextMeasurer? _laidMeasurer;
    private float _usedFontSize;
    private float _lineHeight;

    public UIText() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(1f, value);
    }

    /// <summary>Shrink-to-fit goes no smaller than this.</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = MathF.Max(1f, value);
    }

    public bool Wrap { get => _wrap; set => _wrap = value; }
    public bool ShrinkToFit { get => _shrinkToFit; set => _shrinkToFit = value; }

    /// <summary>Line advance as a multiple of the measured line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = MathF.Max(0.1f, value); }

    public TextAlign Align { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public IReadOnlyList<string> Lines { get { Layout(); return _lines; } }

    /// <summary>The font size actually used after shrinking.</summary>
    public float UsedFontSize { get { Layout(); return _usedFontSize; } }

    /// <summary>Width and height of the text on one line at <see cref="FontSize"/> (for sizing boxes to text).</summary>
    public Vector2 PreferredSize => Host.TextMeasurer.Measure(_text, _fontSize);

    private void Layout()
    {
        var size = Rect.Size;
        var measurer = Host.TextMeasurer;
        if (_laidOut && string.Equals(_laidText, _text, StringComparison.Ordinal) && _laidSize == size && _laidFont == _fontSize && _laidMin == _minFontSize
            && _laidWrap == _wrap && _laidShrink == _shrinkToFit && _laidSpacing == _lineSpacing && ReferenceEquals(_laidMeasurer, measurer))
            return;

        var font = _fontSize;
        var floor = _shrinkToFit ? MathF.Min(_minFontSize, _fontSize) : _fontSize;
        // A word cut in two counts as not fitting: the text shrinks first, and cuts only at its smallest size.
        while (true)
        {
            var cutWord = LayoutAt(font, size.X, measurer);
            if (font <= floor || (Fits(size) && !cutWord)) break;
            font = MathF.Max(floor, font - 1f);
        }
        _usedFontSize = font;

        _laidOut = true;
        _laidText = _text;
        _laidSize = size;
        _laidFont = _fontSize;
        _laidMin = _minFontSize;
        _laidWrap = _wrap;
        _laidShrink = _shrinkToFit;
        _laidSpacing = _lineSpacing;
        _laidMeasurer = measurer;
    }

    /// <summary>Lays the lines out at a size; true when the wrap had to cut a word.</summary>
    private bool LayoutAt(float font, float width, ITextMeasurer measurer)
    {
        var cutWord = false;
        if (_wrap) cutWord = TextWrapper.Wrap(_text, font, width, measurer, _lines);
        else
        {
            _lines.Clear();
            _lines.AddRange(_text.Split('\n'));
        }
        _lineWidths.Clear();
        foreach (var l in _lines) _lineWidths.Add(l.Length == 0 ? 0f : measurer.Measure(l, font).X);
        _lineHeight = measurer.Measure("国Ag", font).Y * _lineSpacing;
        return cutWord;
    }

    private bool Fits(Vector2 size)
    {
        const float slack = 0.5f;
        if (_lines.Count * _lineHeight > size.Y + slack) return false;
        foreach (var w in _lineWidths)
            if (w > size.X + slack) return false;
        return true;
    }

    protected internal override void Draw(UIDrawContext context)
    {
        if (_text.Length == 0) return;
        Layout();
        var local = Rect.LocalRect;
        var m = Rect.ScreenMatrix;
        var scale = Rect.ScreenScale;
        if (scale.X <= 0 || scale.Y <= 0) return;

        var blockHeight = _lines.Count * _lineHeight;
        var y = VerticalAlign switch
        {
            VerticalAlign.Top => local.Y,
            VerticalAlign.Bottom => local.Bottom - blockHeight,
            _ => local.Y + (local.Height - blockHeight) / 2f,
        };
        var colour = context.Apply(Color);
        var outline = context.Apply(OutlineColor);
        var screenFont = _usedFontSize * scale.Y;
        var screenOutline = OutlineWidth * scale.Y;
        for (var i = 0; i < _lines.Count; i++, y += _lineHeight)
        {
            if (_lines[i].Length == 0) continue;
            var w = _lineWidths[i];
            var x = Align switch
            {
                TextAlign.Left => local.X,
                TextAlign.Right => local.Right - w,
                _ => local.X + (local.Width - w) / 2f,
            };
            context.Renderer.DrawText(_lines[i], Vector2.Transform(new Vector2(x, y), m), screenFont, colour, screenOutline, outline);
        }
    }
}
