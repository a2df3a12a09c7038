using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>A read-only bar: a track and a fill showing Value out of MaxValue.</summary>
public sealed class ScreenSlider : Component
{
    private float _max = 1f;
    private float _value;

    public UIImage Fill = null!;

    public float MaxValue
    {
        get => _max;
        set { _max = value; Redraw(); }
    }

    public float Value
    {
        get => _value;
        set { _value = value; Redraw(); }
    }

    /// <summary>The share of the bar that is filled, 0..1.</summary>
    public float Fraction => _max > 0 ? Math.Clamp(_value / _max, 0f, 1f) : 0f;

    private void Redraw()
    {
        if (Fill != null) Fill.FillAmount = Fraction;
    }
}
