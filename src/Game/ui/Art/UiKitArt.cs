/*
 * Draws the interface's sprites in code, from buttons and panels to the spinner and the guide's
 * hand. A drawing method takes an ISpritePainter, works out its rectangles and radii from the
 * painter's width and height, and paints from back to front, so the order of calls decides what
 * stays visible. No changing state is kept here; colours and shared measures come from Theme, and
 * helpers such as Poly, Glow and Stroke come from Ink. BuyButton builds on Button, which takes its
 * colours from Colours; Finger and Arrow instead use fixed grid coordinates through ScaledPainter.
 * Methods with a state flag keep the same outer geometry in both states, so swapping the sprites
 * does not move the shape.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using static FortuneMerge.Game.UI.Art.Ink;

namespace FortuneMerge.Game.UI.Art;

/// <summary>
/// Buttons, panels, ribbons, bars, badges, the spinner and the guide's hand. Shapes with corners are
/// drawn at the size they are shown (sized copies come from <see cref="GameArt.Button"/> and
/// <see cref="GameArt.Panel"/>), so corners never stretch.
/// </summary>
internal static class UiKitArt
{
    private static readonly Color HandInk = Color.Hex("#2a1a3a");

    /// <summary>
    /// The last arm serves Primary and also any style without an arm of its own, so a newly added
    /// style paints orange until it is listed here.
    /// </summary>
    public static (Color Top, Color Bottom, Color Outline) Colours(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => (Theme.SecondaryTop, Theme.SecondaryBottom, Theme.SecondaryOutline),
        ButtonStyle.Disabled => (Theme.DisabledTop, Theme.Disabled, Theme.DisabledOutline),
        ButtonStyle.Green => (Theme.GreenTop, Theme.GreenBottom, Theme.GreenOutline),
        _ => (Theme.PrimaryTop, Theme.PrimaryBottom, Theme.PrimaryOutline),
    };

    /// <summary>A rounded button face: shadow, dark outline, a deeper lip along the bottom, gradient face, gloss.</summary>
    public static void Button(ISpritePainter p, ButtonStyle style)
    {
        var (top, bottom, outline) = Colours(style);
        float w = p.Width, h = p.Height;
        // The corner grows with the height but stops at 40: a 110 px button gets 37.4, a 150 px
        // one would get 51 and is held at 40.
        var radius = MathF.Min(h * 0.34f, 40f);
        const float shadow = 6f;
        var ow = Theme.ButtonOutlineWidth;
        // The body gives up 6 px at the bottom, and the shadow is the same rectangle moved down by
        // 6, so it ends exactly on the sprite's edge.
        var body = new RectF(0, 0, w, h - shadow);
        p.FillRoundedRect(body with { Y = shadow }, radius, Color.Black.WithAlpha(0.28f));
        p.FillRoundedRect(body, radius, outline);
        var inner = body.Inflate(-ow, -ow);
        // The radius shrinks by the same amount as the rectangle, which keeps the outline equally
        // thick round the corners. This darkened layer is the lip: the face painted next is 8 px
        // shorter, so a strip of it stays visible below.
        p.FillRoundedRect(inner, radius - ow, bottom.Darken(0.3f));
        var face = inner with { Height = inner.Height - Theme.ButtonLip };
        p.VerticalGradient(face, top, bottom, radius - ow);
        // The gloss starts 0.6 of a radius in from either side, hence 1.2 off the width, to keep
        // it clear of the rounded corners.
        var gloss = new RectF(face.X + radius * 0.6f, face.Y + 4, face.Width - radius * 1.2f, face.Height * 0.36f);
        p.FillRoundedRect(gloss, gloss.Height / 2f, Color.White.WithAlpha(style == ButtonStyle.Disabled ? 0.2f : 0.34f));
        p.FillCircle(new Vector2(face.X + radius * 0.55f, face.Y + face.Height * 0.3f), MathF.Min(5f, h * 0.05f), Color.White.WithAlpha(0.55f));
    }

    /// <summary>The buy button: a big orange face with a gold rim and a lit well for the mecha on the left.</summary>
    public static void BuyButton(ISpritePainter p)
    {
        Button(p, ButtonStyle.Primary);
        // The 6 repeats the shadow depth inside Button, and the next line repeats its corner
        // formula; change them together or the rim drifts off the face.
        var h = p.Height - 6f;
        // On a 150 px high button this rim runs from y 9 to 131, and 131 is also where Button's
        // face ends, so the rim stays off the lip.
        p.StrokeRoundedRect(new RectF(9, 9, p.Width - 18, h - 18 - Theme.ButtonLip + 4), MathF.Min(h * 0.34f, 40f) - 9, 3, Theme.GoldShine.WithAlpha(0.7f));
        // The well is placed and sized from the height alone, so a wider button keeps it at the
        // left end. At 150 px high, h is 144 and the centre is about (80.9, 66.2).
        var well = new Vector2(h * 0.52f + 6, h * 0.46f);
        p.FillCircle(well, h * 0.38f, Theme.PrimaryOutline.WithAlpha(0.35f));
        p.RadialGradient(well, h * 0.35f, Color.Hex("#fff2c0"), Color.Hex("#ffc55a"));
        p.StrokeCircle(well, h * 0.36f, 3, Theme.GoldRim);
    }

    /// <summary>The cream card with a gold border and a drop shadow.</summary>
    public static void Panel(ISpritePainter p)
    {
        const float margin = 14f;
        // Moving the card up by 4 leaves 10 px above it and 18 below, because the shadow is
        // dropped a further 8 px.
        var card = new RectF(margin, margin - 4, p.Width - 2 * margin, p.Height - 2 * margin);
        var r = Theme.PanelCornerRadius;
        Shadow(p, card with { Y = card.Y + 8 }, r, 12, 0.45f);
        // Four nested layers make the border: dark edge, gold, thin dark line, cream. Each radius
        // changes by as much as its rectangle (30, 28, 23.5, 22), so the bands keep their width
        // round the corners.
        p.FillRoundedRect(card.Inflate(2, 2), r + 2, Theme.PanelBorderDark);
        p.VerticalGradient(card, Theme.GoldShine, Theme.PanelBorder, r);
        var inner = card.Inflate(-Theme.PanelBorderWidth, -Theme.PanelBorderWidth);
        var ir = r - Theme.PanelBorderWidth;
        p.FillRoundedRect(inner.Inflate(1.5f, 1.5f), ir + 1.5f, Theme.PanelBorderDark.WithAlpha(0.6f));
        p.VerticalGradient(inner, Theme.PanelCream, Theme.PanelCreamShade, ir);
        p.StrokeRoundedRect(inner.Inflate(-10, -10), MathF.Max(4, ir - 8), 2, Theme.PanelCreamShade.Darken(0.08f));
        p.FillRoundedRect(new RectF(inner.X + ir, inner.Y + 4, inner.Width - 2 * ir, 6), 3, Color.White.WithAlpha(0.7f));
        // Studs sit 16 px in from the card's edges, which puts them on the cream between its
        // rounded corner and the inset line. A larger corner radius or border would push them onto
        // the gold.
        foreach (var c in (ReadOnlySpan<Vector2>)[V(card.X + 16, card.Y + 16), V(card.Right - 16, card.Y + 16),
                     V(card.X + 16, card.Bottom - 16), V(card.Right - 16, card.Bottom - 16)])
        {
            p.FillCircle(c, 4, Theme.PanelBorderDark);
            p.FillCircle(c - V(1, 1), 2.5f, Theme.GoldShine);
        }
    }

    /// <summary>The red title ribbon with folded tails.</summary>
    public static void Ribbon(ISpritePainter p)
    {
        float w = p.Width, h = p.Height;
        var ink = Theme.RibbonDark.Darken(0.4f);
        // On a 480 by 110 sprite the tail is 72 wide, the band spans y 6.6 to 79.2 and the tails
        // 33 to 104, so the tails hang below the band.
        var tail = w * 0.15f;
        var bandTop = h * 0.06f;
        var bandBottom = h * 0.72f;
        var tailTop = h * 0.3f;
        var tailBottom = h - 6;
        var notch = tail * 0.35f;
        var midY = (tailTop + tailBottom) / 2;
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
        {
            // Measures from the nearer end, so one list of points draws both tails: at width 480,
            // X(4) is 4 on the left and 476 on the right. The right tail's points therefore run in
            // the opposite winding order.
            float X(float fromEdge) => side < 0 ? fromEdge : w - fromEdge;
            // The notched tail is not convex, so it is split at midY into two convex pieces. Both
            // run 22 px past the tail's width, where the band painted later covers their ends.
            ReadOnlySpan<Vector2> upper = [V(X(4), tailTop), V(X(tail + 22), tailTop), V(X(tail + 22), midY), V(X(4 + notch), midY)];
            ReadOnlySpan<Vector2> lower = [V(X(4 + notch), midY), V(X(tail + 22), midY), V(X(tail + 22), tailBottom), V(X(4), tailBottom)];
            Poly(p, upper, Theme.RibbonRed.Darken(0.2f), ink, 4);
            Poly(p, lower, Theme.RibbonRed.Darken(0.2f), ink, 4);
            // Filling the upper piece again, without ink, covers the part of the lower piece's
            // outline that spilled over their shared edge.
            p.FillPolygon(upper, Theme.RibbonRed.Darken(0.2f));
            ReadOnlySpan<Vector2> fold = [V(X(tail + 4), bandBottom), V(X(tail + 22), bandBottom), V(X(tail + 22), tailBottom)];
            Poly(p, fold, Theme.RibbonDark, ink, 3);
        }
        var band = RectF.FromEdges(tail, bandTop, w - tail, bandBottom);
        Box(p, band, 10, Theme.RibbonDark, ink, 4);
        // Stopping 7 px short leaves a strip of the dark box showing as the band's lower edge.
        p.VerticalGradient(band with { Height = band.Height - 7 }, Color.Hex("#ff7a64"), Theme.RibbonRed, 10);
        p.FillRoundedRect(new RectF(band.X + 16, band.Y + 6, band.Width - 32, band.Height * 0.22f), 5, Color.White.WithAlpha(0.3f));
        p.Line(V(band.X + 10, band.Bottom - 12), V(band.Right - 10, band.Bottom - 12), 2, Theme.GoldShine.WithAlpha(0.6f));
    }

    /// <summary>A round red close button with a white X.</summary>
    public static void CloseButton(ISpritePainter p)
    {
        // The radius comes from the width alone, so this expects a square sprite. Raising the
        // centre by 2 makes room for the shadow, which ends 1 px above the bottom edge.
        var c = new Vector2(p.Width / 2f, p.Height / 2f - 2);
        var r = p.Width / 2f - 6;
        p.FillCircle(c + V(0, 4), r + 3, Color.Black.WithAlpha(0.3f));
        p.FillCircle(c, r + 3, Color.Hex("#5a1410"));
        p.FillCircle(c, r, Color.White);
        p.FillCircle(c + V(0, 1.5f), r - 5, Color.Hex("#b02a22"));
        p.FillCircle(c - V(0, 1), r - 6, Theme.EnvelopeRed);
        p.FillEllipse(c + V(-r * 0.3f, -r * 0.45f), V(r * 0.35f, r * 0.16f), Color.White.WithAlpha(0.4f));
        var a = r * 0.36f;
        Stroke(p, c + V(-a, -a), c + V(a, a), r * 0.2f, Color.White, Color.Hex("#7a1a14"), 2.5f);
        Stroke(p, c + V(a, -a), c + V(-a, a), r * 0.2f, Color.White, Color.Hex("#7a1a14"), 2.5f);
        // The second stroke's dark outline cuts across the first where they cross; repainting the
        // first in plain white joins the X.
        p.Line(c + V(-a, -a), c + V(a, a), r * 0.2f, Color.White);
    }

    /// <summary>The tip: a dark translucent pill with a gold edge.</summary>
    public static void Tip(ISpritePainter p)
    {
        var r = new RectF(4, 4, p.Width - 8, p.Height - 8);
        p.FillRoundedRect(r.Inflate(2, 2), r.Height / 2 + 2, Color.Black.WithAlpha(0.25f));
        p.FillRoundedRect(r, r.Height / 2, Color.Hex("#1b1430").WithAlpha(0.86f));
        p.StrokeRoundedRect(r, r.Height / 2, 2.5f, Theme.Gold.WithAlpha(0.75f));
        // The pill's ends are half circles, so the highlight begins half a height in and is one
        // height narrower, staying on the straight part.
        p.FillRoundedRect(new RectF(r.X + r.Height / 2, r.Y + 5, r.Width - r.Height, 4), 2, Color.White.WithAlpha(0.12f));
    }

    public static void ProgressTrack(ISpritePainter p)
    {
        var r = new RectF(0, 0, p.Width, p.Height);
        p.FillRoundedRect(r, r.Height / 2, Color.Hex("#2a160a"));
        var inner = r.Inflate(-3, -3);
        p.VerticalGradient(inner, Color.Hex("#3a2a4a"), Color.Hex("#5a4a6e"), inner.Height / 2);
        p.FillRoundedRect(new RectF(inner.X + 6, inner.Y + 1, inner.Width - 12, inner.Height * 0.3f), inner.Height * 0.15f, Color.Black.WithAlpha(0.25f));
    }

    /// <summary>
    /// The 3 px inset matches the rim of ProgressTrack, so at equal sprite sizes the fill lands
    /// exactly on the track's inner area: 394 by 30 for a 400 by 36 bar.
    /// </summary>
    public static void ProgressFill(ISpritePainter p)
    {
        var r = new RectF(3, 3, p.Width - 6, p.Height - 6);
        p.VerticalGradient(r, Color.Hex("#ffe27a"), Color.Hex("#ff9a1a"), r.Height / 2);
        p.FillRoundedRect(new RectF(r.X + r.Height * 0.4f, r.Y + 3, r.Width - r.Height * 0.8f, r.Height * 0.3f), r.Height * 0.15f, Color.White.WithAlpha(0.55f));
        // Slanted stripes give the bar a sense of motion.
        for (var x = r.X + 14f; x < r.Right - 10; x += 26)
        {
            // Each stripe is 10 px wide and leans 8 px to the right on its way up; the step of 26
            // leaves 16 px between stripes.
            ReadOnlySpan<Vector2> stripe = [V(x, r.Bottom - 3), V(x + 10, r.Bottom - 3), V(x + 18, r.Y + r.Height * 0.45f), V(x + 8, r.Y + r.Height * 0.45f)];
            p.FillPolygon(stripe, Color.White.WithAlpha(0.16f));
        }
    }

    /// <summary>The level number's badge: dark with a gold outline, so white digits always read.</summary>
    public static void LevelBadge(ISpritePainter p)
    {
        var r = new RectF(3, 3, p.Width - 6, p.Height - 6);
        p.FillRoundedRect(r.Inflate(2, 2), r.Height * 0.42f + 2, Color.Hex("#1a1030"));
        p.FillRoundedRect(r, r.Height * 0.42f, Theme.GoldRim);
        p.VerticalGradient(r.Inflate(-3, -3), Color.Hex("#5a3f9a"), Color.Hex("#2e1f5a"), r.Height * 0.42f - 3);
        p.FillRoundedRect(new RectF(r.X + 7, r.Y + 5, r.Width - 14, r.Height * 0.22f), 3, Color.White.WithAlpha(0.25f));
    }

    /// <summary>A gold gear ring with a coin in its hole.</summary>
    public static void Spinner(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        // The radii below are for a sprite 128 px wide, and s scales them to the real width.
        var s = p.Width / 128f;
        Glow(p, c, 62 * s, Theme.GoldShine, 0.35f);
        Gear(p, c, 46 * s, 60 * s, 10, Theme.GoldDeep);
        // Painted over a gear 3 px larger at the roots and 4 px at the tips, so the darker one
        // shows as an outline.
        Gear(p, c, 43 * s, 56 * s, 10, Theme.GoldRim);
        p.FillCircle(c, 40 * s, Theme.Gold);
        p.FillRing(c, 34 * s, 40 * s, 200, 300, Theme.GoldShine.WithAlpha(0.8f));
        p.FillCircle(c, 31 * s, Theme.GoldDeep);
        Ink.Coin(p, c, 28 * s);
    }

    /// <summary>A white-gloved hand pointing up and to the left; the fingertip is near the top left corner.</summary>
    public static void Finger(ISpritePainter p)
    {
        var d = ScaledPainter.Fit(p, 128, 128);
        var pivot = V(64, 64);
        // Shapes are laid out upright and turned about the centre by -0.5 radians, roughly 29
        // degrees to the left: (56, 16) lands near (34, 25.7).
        Vector2 R(float x, float y)
        {
            const float a = -0.5f;
            var v = V(x, y) - pivot;
            return pivot + new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        }
        var glove = Color.White;
        var shade = Color.Hex("#d6dcef");
        // Outline pass, then fill pass, of the same shapes.
        for (var pass = 0; pass < 2; pass++)
        {
            // Inking all the shapes before filling any keeps outlines from showing where the parts
            // overlap. Line widths take grow twice and radii once, so the rim is 4 units on every
            // side.
            var grow = pass == 0 ? 4f : 0f;
            var fill = pass == 0 ? HandInk : glove;
            // The pointing finger. Its tip, 10 above the line's start at (56, 6), turns to about
            // (29.2, 16.9), which is Theme.FingerTip as a fraction of 128. Update that anchor if
            // this line or the angle changes.
            d.Line(R(56, 16), R(56, 62), 20 + 2 * grow, fill);
            d.Line(R(40, 82), R(30, 64), 16 + 2 * grow, fill);
            d.FillCircle(R(70, 84), 30 + grow, fill);
            d.FillCircle(R(62, 94), 24 + grow, fill);
            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(76, 56), (90, 62), (100, 72)])
                d.FillCircle(R(x, y), 10 + grow, fill);
            ReadOnlySpan<Vector2> cuff = [R(48, 108), R(96, 104), R(100, 124), R(52, 127)];
            if (pass == 0) Poly(d, cuff, HandInk, HandInk, grow);
            else d.FillPolygon(cuff, Theme.SecondaryTop);
        }
        // The white circle on the next line covers most of this one and leaves only a crescent of
        // shade on the palm.
        d.FillCircle(R(78, 94), 18, shade);
        d.FillCircle(R(70, 86), 20, glove);
        d.Line(R(62, 24), R(62, 50), 4, shade);
        d.FillEllipse(R(52, 22), V(4, 6), Color.Hex("#eef2ff"));
        d.Line(R(50, 112), R(96, 108), 3, Color.White.WithAlpha(0.5f));
    }

    public static void RedDot(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        var r = p.Width / 2f - 1;
        p.FillCircle(c, r, Color.White);
        p.FillCircle(c, r - 3, Theme.RedDot);
        p.FillEllipse(c + V(-r * 0.25f, -r * 0.35f), V(r * 0.3f, r * 0.18f), Color.White.WithAlpha(0.6f));
    }

    /// <summary>A list row card; a claimed row is greyed.</summary>
    public static void ListRow(ISpritePainter p, bool done)
    {
        var r = new RectF(4, 3, p.Width - 8, p.Height - 10);
        // The flag changes colours only.
        var edge = done ? Color.Hex("#b4ad9f") : Color.Hex("#e0b96a");
        p.FillRoundedRect(r with { Y = r.Y + 5 }, 22, Color.Black.WithAlpha(0.15f));
        p.FillRoundedRect(r, 22, edge);
        p.VerticalGradient(r.Inflate(-3, -3), done ? Color.Hex("#ece8df") : Color.Hex("#fffaf0"), done ? Color.Hex("#ddd7cb") : Color.Hex("#fbead0"), 19);
        p.FillRoundedRect(new RectF(r.X + 20, r.Y + 6, r.Width - 40, 5), 2.5f, Color.White.WithAlpha(0.7f));
    }

    /// <summary>A tab with rounded top corners; the chosen one is orange, the others muted.</summary>
    public static void Tab(ISpritePainter p, bool on)
    {
        var r = new RectF(2, 2, p.Width - 4, p.Height - 2);
        var top = on ? Theme.PrimaryTop : Color.Hex("#c9a77a");
        var bottom = on ? Theme.PrimaryBottom : Color.Hex("#a8845a");
        var ink = on ? Theme.PrimaryOutline : Color.Hex("#6a4a2a");
        p.FillRoundedRect(r, 20, ink);
        // Squares off the lower half, so only the top corners stay rounded.
        p.FillRect(new RectF(r.X, r.Y + r.Height / 2, r.Width, r.Height / 2), ink);
        // Inflate takes 8 off the height and this puts 4 back, so the face reaches the tab's
        // bottom edge and the ink shows on the top and sides only.
        var face = r.Inflate(-4, -4) with { Height = r.Height - 4 };
        // Two gradients are needed because only the top is rounded. The upper one runs 10 px past
        // the middle, and the square lower one is painted over it, starting from the same 60
        // percent mix.
        p.VerticalGradient(face with { Height = face.Height / 2 + 10 }, top, Color.Lerp(top, bottom, 0.6f), 16);
        p.VerticalGradient(new RectF(face.X, face.Y + face.Height / 2, face.Width, face.Height / 2), Color.Lerp(top, bottom, 0.6f), bottom);
        p.FillRoundedRect(new RectF(face.X + 16, face.Y + 4, face.Width - 32, face.Height * 0.22f), 4, Color.White.WithAlpha(on ? 0.35f : 0.2f));
    }

    /// <summary>The round tile behind a side-menu icon.</summary>
    public static void IconTile(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f - 2);
        var r = p.Width / 2f - 5;
        p.FillCircle(c + V(0, 4), r + 2, Color.Black.WithAlpha(0.3f));
        p.FillCircle(c, r + 2, Color.Hex("#0e1330"));
        p.FillCircle(c, r, Color.Hex("#6a86ff"));
        p.RadialGradient(c + V(0, -r * 0.15f), r - 3, Color.Hex("#4a63d8"), Color.Hex("#2a3a8e"));
        p.FillRing(c, r - 5, r - 2, 200, 340, Color.White.WithAlpha(0.4f));
    }

    /// <summary>The dark pill behind the coin and star counters (the icon overlaps its left end).</summary>
    public static void Counter(ISpritePainter p)
    {
        var r = new RectF(2, 2, p.Width - 4, p.Height - 4);
        p.FillRoundedRect(r, r.Height / 2, Color.Hex("#0b0f24").WithAlpha(0.75f));
        p.StrokeRoundedRect(r, r.Height / 2, 2.5f, Color.Hex("#6a7ad8").WithAlpha(0.6f));
        p.FillRoundedRect(new RectF(r.X + r.Height / 2, r.Y + 4, r.Width - r.Height, 4), 2, Color.White.WithAlpha(0.15f));
    }

    /// <summary>The blinking strip's arrow, pointing right.</summary>
    public static void Arrow(ISpritePainter p, bool lit)
    {
        var d = ScaledPainter.Fit(p, 48, 48);
        var fill = lit ? Theme.StarYellow : Color.Hex("#7a5a3a");
        var ink = lit ? Theme.StarOutline.Darken(0.3f) : Color.Hex("#3a2a1a");
        if (lit) Glow(d, V(24, 24), 22, Theme.GoldShine, 0.6f);
        // The arrowhead is split at y 24 into two convex halves; the last fill hides the lower
        // half's ink along the join, as in Ribbon.
        ReadOnlySpan<Vector2> upper = [V(12, 8), V(22, 8), V(38, 24), V(28, 24)];
        ReadOnlySpan<Vector2> lower = [V(28, 24), V(38, 24), V(22, 40), V(12, 40)];
        Poly(d, upper, fill, ink, 3);
        Poly(d, lower, fill, ink, 3);
        d.FillPolygon(upper, fill);
    }

    /// <summary>A withdrawal amount button: white, or gold-edged with a check tag when chosen.</summary>
    public static void AmountButton(ISpritePainter p, bool chosen)
    {
        var r = new RectF(4, 4, p.Width - 8, p.Height - 10);
        p.FillRoundedRect(r with { Y = r.Y + 5 }, 16, Color.Black.WithAlpha(0.15f));
        p.FillRoundedRect(r, 16, chosen ? Theme.PrimaryBottom : Color.Hex("#d9cdb8"));
        p.VerticalGradient(r.Inflate(-4, -4), chosen ? Color.Hex("#fff3d6") : Color.White, chosen ? Color.Hex("#ffe2a6") : Color.Hex("#f4efe6"), 12);
        if (!chosen) return;
        // The tag's outer corner is cut by 16 px, the card's own radius, so it does not stick out
        // past the rounded corner.
        ReadOnlySpan<Vector2> tag = [V(r.Right - 44, r.Bottom), V(r.Right, r.Bottom - 44), V(r.Right, r.Bottom - 16), V(r.Right - 16, r.Bottom)];
        p.FillPolygon(tag, Theme.PrimaryBottom);
        p.Line(V(r.Right - 24, r.Bottom - 12), V(r.Right - 17, r.Bottom - 6), 3.5f, Color.White);
        p.Line(V(r.Right - 17, r.Bottom - 6), V(r.Right - 6, r.Bottom - 20), 3.5f, Color.White);
    }

    /// <summary>A prize cell of the turn table's ring; lit when the run stops on it.</summary>
    public static void TurnTableCell(ISpritePainter p, bool lit)
    {
        var r = new RectF(8, 8, p.Width - 16, p.Height - 16);
        // The glow goes down before the cell, so only the halo in the 8 px margin remains visible.
        if (lit) Glow(p, r.Center, p.Width / 2f, Theme.PadHighlight, 0.8f);
        p.FillRoundedRect(r.Inflate(3, 3), 25, lit ? Theme.StarOutline : Theme.PanelBorderDark);
        p.FillRoundedRect(r, 22, lit ? Theme.StarYellow : Theme.PanelBorder);
        p.VerticalGradient(r.Inflate(-6, -6), lit ? Color.Hex("#fffbe0") : Theme.PanelCream, lit ? Color.Hex("#ffe98a") : Theme.PanelCreamShade, 16);
        p.FillRoundedRect(new RectF(r.X + 14, r.Y + 9, r.Width - 28, 5), 2.5f, Color.White.WithAlpha(0.8f));
    }
}
