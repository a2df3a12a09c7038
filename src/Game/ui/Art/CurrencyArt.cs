/*
 * Paints money and prize pictures onto whatever canvas the caller supplies, keeping no state
 * between calls. Coin and Star take their measures from the canvas itself, while Gold, CoinBag,
 * Phone, Cash, Diamond and Reward first wrap it with ScaledPainter.Fit and then draw at fixed
 * design coordinates. Envelope does neither: it draws into the rectangle it is handed, which lets
 * Cash and the withdraw icon share it. Later shapes cover earlier ones, so the order of the calls
 * is part of the picture.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using static FortuneMerge.Game.UI.Art.Ink;

namespace FortuneMerge.Game.UI.Art;

/// <summary>Coins, stars, gold, cash, diamonds and the prize pictures.</summary>
internal static class CurrencyArt
{
    /// <summary>
    /// Width alone sets the radius and Height only places the centre, so a square canvas is
    /// expected.
    /// </summary>
    public static void Coin(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        // The class name is needed: a bare Coin would bind to this class's own method, which hides
        // the statically imported one.
        Ink.Coin(p, c, p.Width / 2f - 3);
    }

    public static void Star(ISpritePainter p)
    {
        // The centre sits 4% of the height below the middle: on a canvas 100 high it is at 54, not
        // 50.
        var c = new Vector2(p.Width / 2f, p.Height / 2f + p.Height * 0.04f);
        // The margin leaves room for the outline and the glow. On a canvas 100 wide r is 43 and
        // the glow reaches 45.15.
        var r = p.Width / 2f - 7;
        Glow(p, c, r * 1.05f, Theme.GoldShine, 0.35f);
        Ink.Star(p, c, r, Theme.StarYellow, Theme.StarOutline, 4f);
    }

    /// <summary>Gold: a heap of coins with one standing in front.</summary>
    public static void Gold(ISpritePainter p)
    {
        var d = ScaledPainter.Fit(p, 192, 192);
        Glow(d, V(96, 100), 92, Theme.GoldShine, 0.35f);
        // Back row to front row of slanted coins.
        ReadOnlySpan<Vector2> heap = [V(62, 128), V(96, 120), V(130, 128), V(44, 148), V(80, 146), V(114, 146), V(148, 148), V(96, 160)];
        // The array order is the paint order, so the coin at y 160 must stay last to lie in front
        // of the rows behind it.
        foreach (var at in heap) CoinSlanted(d, at, 26);
        Ink.Coin(d, V(96, 92), 50);
        Twinkle(d, V(150, 62), 10, Color.White);
        Twinkle(d, V(40, 100), 7, Color.White.WithAlpha(0.9f));
    }

    /// <summary>A tied sack of coins with a coin emblem.</summary>
    public static void CoinBag(ISpritePainter p)
    {
        var d = ScaledPainter.Fit(p, 192, 192);
        var sack = Color.Hex("#d8473d");
        var dark = Color.Hex("#5a1410");
        Oval(d, V(96, 124), V(62, 54), sack, dark, 5);
        // The shade ellipse and the equal one in the sack colour are 12 units apart across and 10
        // down, which leaves a dark crescent at the lower right.
        d.FillEllipse(V(104, 132), V(50, 42), sack.Darken(0.15f));
        d.FillEllipse(V(92, 122), V(50, 42), sack);
        d.FillEllipse(V(72, 100), V(18, 12), Color.White.WithAlpha(0.35f));
        // Neck and tie.
        ReadOnlySpan<Vector2> neck = [V(76, 56), V(116, 56), V(106, 76), V(86, 76)];
        Poly(d, neck, sack, dark, 5);
        ReadOnlySpan<Vector2> flapL = [V(70, 40), V(92, 52), V(80, 60)];
        ReadOnlySpan<Vector2> flapR = [V(122, 40), V(112, 60), V(100, 52)];
        Poly(d, flapL, sack.Lighten(0.1f), dark, 4);
        Poly(d, flapR, sack.Lighten(0.1f), dark, 4);
        // The tie spans y 70 to 82 and comes after the neck, whose lower edge at y 76 it hides.
        Box(d, new RectF(78, 70, 36, 12), 6, Theme.Gold, dark, 4);
        Ink.Coin(d, V(96, 128), 28);
        Ink.Coin(d, V(150, 160), 18);
    }

    /// <summary>A smartphone with a bright screen.</summary>
    public static void Phone(ISpritePainter p)
    {
        var d = ScaledPainter.Fit(p, 192, 192);
        var body = new RectF(56, 18, 80, 156);
        Shadow(d, body with { Y = body.Y + 6 }, 18, 6, 0.35f);
        Box(d, body, 16, Color.Hex("#2a2f45"), Color.Hex("#0e1020"), 5);
        d.VerticalGradient(new RectF(62, 32, 68, 122), Color.Hex("#6fd0ff"), Color.Hex("#8a5bff"), 8);
        d.FillTriangle(V(62, 110), V(130, 60), V(130, 90), Color.White.WithAlpha(0.18f));
        d.FillRoundedRect(new RectF(84, 24, 24, 4), 2, Color.Hex("#0e1020"));
        d.FillCircle(V(96, 164), 4.5f, Color.Hex("#0e1020"));
        // Little app squares.
        for (var i = 0; i < 6; i++)
        {
            // Whole-number division gives the row and the remainder the column: i = 4 is column 1,
            // row 1, so the square starts at (89, 64).
            var at = new RectF(70 + i % 3 * 19, 44 + i / 3 * 20, 14, 14);
            d.FillRoundedRect(at, 4, Color.FromHsv(i * 55 + 20, 0.6f, 1f));
        }
        Twinkle(d, V(142, 36), 9, Color.White);
    }

    /// <summary>A red envelope with a gold seal: the cash balance.</summary>
    public static void Cash(ISpritePainter p)
    {
        var d = ScaledPainter.Fit(p, 96, 96);
        Envelope(d, new RectF(18, 10, 60, 78), 3.5f);
    }

    /// <summary>A red envelope, its flap and gold seal.</summary>
    public static void Envelope(ISpritePainter d, RectF r, float line)
    {
        var dark = Color.Hex("#5a1410");
        Box(d, r, r.Width * 0.14f, Theme.EnvelopeRed, dark, line);
        // The gradient starts 30% down, level with the sides of the flap, so the flap's colour
        // covers the plain red above it.
        d.VerticalGradient(new RectF(r.X, r.Y + r.Height * 0.3f, r.Width, r.Height * 0.7f), Theme.EnvelopeRed, Theme.EnvelopeDark, r.Width * 0.14f);
        ReadOnlySpan<Vector2> flap = [V(r.X, r.Y + r.Width * 0.1f), V(r.Right, r.Y + r.Width * 0.1f), V(r.Right, r.Y + r.Height * 0.3f), V(r.Center.X, r.Y + r.Height * 0.46f), V(r.X, r.Y + r.Height * 0.3f)];
        d.FillPolygon(flap, Color.Hex("#ff6a5c"));
        // The flap polygon has square upper corners and starts a little lower; this rounded strip
        // fills the top and keeps the corners round.
        d.FillRoundedRect(new RectF(r.X, r.Y, r.Width, r.Width * 0.3f), r.Width * 0.14f, Color.Hex("#ff6a5c"));
        d.Line(V(r.X + line, r.Y + r.Height * 0.3f), V(r.Center.X, r.Y + r.Height * 0.46f), line * 0.8f, dark.WithAlpha(0.5f));
        d.Line(V(r.Right - line, r.Y + r.Height * 0.3f), V(r.Center.X, r.Y + r.Height * 0.46f), line * 0.8f, dark.WithAlpha(0.5f));
        // The seal sits on the tip of the flap and is painted after both crease lines, hiding the
        // point where they meet.
        var seal = V(r.Center.X, r.Y + r.Height * 0.46f);
        d.FillCircle(seal, r.Width * 0.2f, Theme.GoldDeep);
        d.FillCircle(seal, r.Width * 0.16f, Theme.Gold);
        d.FillRoundedRect(RectF.FromCenter(seal, V(r.Width * 0.12f, r.Width * 0.12f)), 1.5f, Theme.GoldDeep);
        d.FillEllipse(V(r.X + r.Width * 0.28f, r.Y + r.Height * 0.14f), V(r.Width * 0.12f, r.Width * 0.05f), Color.White.WithAlpha(0.4f));
    }

    /// <summary>A faceted blue gem.</summary>
    public static void Diamond(ISpritePainter p)
    {
        var d = ScaledPainter.Fit(p, 96, 96);
        var ink = Color.Hex("#0c2a5a");
        ReadOnlySpan<Vector2> gem = [V(26, 22), V(70, 22), V(88, 40), V(48, 86), V(8, 40)];
        Glow(d, V(48, 48), 46, Theme.DiamondCyan, 0.35f);
        // The lower right facet has no polygon of its own: it is the part of this base colour that
        // the crown, left and middle facets leave uncovered.
        Poly(d, gem, Theme.DiamondBlue, ink, 4);
        ReadOnlySpan<Vector2> crown = [V(26, 22), V(70, 22), V(88, 40), V(8, 40)];
        d.FillPolygon(crown, Theme.DiamondCyan);
        ReadOnlySpan<Vector2> table = [V(36, 22), V(60, 22), V(66, 40), V(30, 40)];
        d.FillPolygon(table, Color.Hex("#b8f6ff"));
        ReadOnlySpan<Vector2> left = [V(8, 40), V(30, 40), V(48, 86)];
        d.FillPolygon(left, Color.Hex("#4fb8ff"));
        ReadOnlySpan<Vector2> mid = [V(30, 40), V(66, 40), V(48, 86)];
        d.FillPolygon(mid, Color.Hex("#7fd8ff"));
        d.FillTriangle(V(34, 26), V(44, 26), V(30, 36), Color.White.WithAlpha(0.8f));
        Twinkle(d, V(76, 18), 7, Color.White);
    }

    /// <summary>A prize picture of the exchange rows: the prize on a burst of light.</summary>
    public static void Reward(ISpritePainter p, Action<ISpritePainter> prize)
    {
        var d = ScaledPainter.Fit(p, 192, 192);
        BoardArt.Rays(d);
        // The prize gets a painter shrunk to 86% about the centre, so the rays show around it. It
        // then does its own fitting inside that painter.
        prize(ScaledPainter.About(d, V(96, 96), 0.86f));
    }
}
