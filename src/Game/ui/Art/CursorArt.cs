using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Game.UI.Art;

/// <summary>The keyboard's cursor on the board: the game's gold, soft and rounded, open in the middle.</summary>
public static class CursorArt
{
    public static void CellCursor(ISpritePainter p)
    {
        var w = p.Width;
        var h = p.Height;
        const float radius = 30f;
        // A soft halo, then the gold frame with its bright inner line.
        for (var i = 0; i < 4; i++)
        {
            var inset = 2f + i * 3f;
            p.StrokeRoundedRect(new RectF(inset, inset, w - 2 * inset, h - 2 * inset), radius, 3f, Theme.Gold.WithAlpha(0.12f + i * 0.08f));
        }
        p.StrokeRoundedRect(new RectF(12, 12, w - 24, h - 24), radius - 6f, 7f, Theme.GoldRim);
        p.StrokeRoundedRect(new RectF(13, 13, w - 26, h - 26), radius - 7f, 4f, Theme.Gold);
        p.StrokeRoundedRect(new RectF(19, 19, w - 38, h - 38), radius - 12f, 1.5f, Theme.GoldShine.WithAlpha(0.8f));
    }
}
