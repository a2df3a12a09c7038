/*
 * Paints the activity pictures in code, from circles, rings and polygons. The public methods each
 * draw one picture onto the painter they are given; Job picks one of five private drawings by
 * shift id. Most pictures use fixed coordinates in a small design area fitted to the painter,
 * while the wheel and the gear compute their sizes from the painter's width. Nothing is kept
 * between calls apart from the shared colours. Later shapes cover earlier ones, so the order of
 * the drawing calls is part of each picture.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using static FortuneMerge.Game.UI.Art.Ink;

namespace FortuneMerge.Game.UI.Art;

/// <summary>The activities' own pictures: the lucky wheel, rank badges, work shifts and shop bonuses.</summary>
internal static class ActivityArt
{
    /// <summary>
    /// The dark outline colour shared by all the pictures here, which keeps them looking like one
    /// set.
    /// </summary>
    private static readonly Color Line = Color.Hex("#1e1433");

    // The tier colours of the rank table (bronze, silver, gold, platinum, diamond, legend).
    private static readonly Color[] TierColours =
        [Color.Hex("#c9834a"), Color.Hex("#c7ced8"), Color.Hex("#ffcf3f"), Color.Hex("#6fe3d6"), Color.Hex("#6fb6ff"), Color.Hex("#ff6a5c")];

    /// <summary>
    /// The six-segment wheel inside a gold rim with bulbs. Segment 0 is centred at the top, under the
    /// pointer; the others follow clockwise, 60 degrees apart.
    /// </summary>
    public static void WheelDisc(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        // The margin of 4 leaves room for the shadow, which is shifted down by 4: on a square
        // picture its lower edge just touches the border. The radius comes from the width alone,
        // so the picture should be square.
        var r = p.Width / 2f - 4;
        p.FillCircle(c + V(0, 4), r, Color.Black.WithAlpha(0.3f));
        p.FillCircle(c, r, Line);
        p.FillCircle(c, r - 4, Theme.GoldDeep);
        p.FillCircle(c, r - 8, Theme.Gold);
        // Angles run clockwise from the right, with 270 at the top, so 200 to 320 is a shine along
        // the upper rim.
        p.FillRing(c, r - 14, r - 8, 200, 320, Theme.GoldShine.WithAlpha(0.8f));
        var face = r * 0.84f;
        p.FillCircle(c, face + 4, Theme.GoldDeep);
        Color[] tones = [Color.Hex("#ff5a7a"), Color.Hex("#fff3d6"), Color.Hex("#8a5bff"), Color.Hex("#fff3d6"), Color.Hex("#3fc8ff"), Color.Hex("#fff3d6")];
        for (var i = 0; i < 6; i++)
        {
            // Segment 0 runs from -120 to -60 degrees, centred on -90, the top. Segment 1 runs
            // from -60 to 0. The divider lines below use the same formula and must change together
            // with this one.
            var from = -120f + i * 60f;
            p.FillRing(c, 0, face, from, from + 60f, tones[i]);
        }
        Glow(p, c, face * 0.6f, Color.White, 0.25f);
        for (var i = 0; i < 6; i++) p.Line(c, c + Deg(-120f + i * 60f, face), 6, Theme.Gold);
        for (var i = 0; i < 18; i++)
        {
            // The radius works out as 0.92r - 1, on the gold band outside the face. With r = 200
            // the face ends at 168, the gold at 192, and the bulbs sit at 183. The 10 degree
            // offset puts them at 10, 30, 50 and so on, clear of the dividers at multiples of 60.
            var at = c + Deg(i * 20f + 10f, r - 11 - (r - 8 - face) / 2 + 6);
            Glow(p, at, 10, Color.White, 0.5f);
            p.FillCircle(at, 5, i % 2 == 0 ? Color.White : Theme.GoldShine);
        }
        // The hub is painted after the dividers to hide the point where they meet.
        p.FillCircle(c, r * 0.16f + 5, Line);
        Ball(p, c, r * 0.16f, Theme.Gold, Theme.GoldDeep, 3, 0.6f);
        Star(p, c, r * 0.1f, Theme.StarYellow, Theme.GoldDeep, 2);
    }

    /// <summary>The pointer above the wheel: a gold drop with a red gem, tip down.</summary>
    public static void WheelPointer(ISpritePainter p)
    {
        var d = ScaledPainter.Fit(p, 80, 110);
        ReadOnlySpan<Vector2> drop = [V(14, 36), V(66, 36), V(40, 104)];
        Poly(d, drop, Theme.GoldRim, Line, 4);
        Ball(d, V(40, 36), 28, Theme.Gold, Line, 4, 0.6f);
        // This smaller triangle covers the lower part of the ball's outline, so the round head and
        // the tip read as one drop.
        d.FillTriangle(V(20, 40), V(60, 40), V(40, 98), Theme.Gold);
        Ball(d, V(40, 36), 12, Theme.EnvelopeRed, Theme.EnvelopeDark, 2, 0.7f);
    }

    /// <summary>A rank badge: a shield in the tier's colour, growing wings and a crown at the top tiers.</summary>
    public static void RankBadge(ISpritePainter p, int tier)
    {
        // The tier sets the extras: pips stop at three, wings start at tier 4 and the crown at
        // tier 6.
        var d = ScaledPainter.Fit(p, 160, 160);
        // Tiers count from 1 and are clamped for the colour only: 0 takes the first colour and 7
        // the sixth. The glow below uses the tier as given, from 0.40 at tier 1 to 0.65 at tier 6.
        var colour = TierColours[Math.Clamp(tier, 1, TierColours.Length) - 1];
        var dark = colour.Darken(0.45f);
        Glow(d, V(80, 78), 76, colour, 0.35f + tier * 0.05f);
        if (tier >= 4)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                for (var f = 0; f < 3; f++)
                {
                    // Multiplying by side mirrors the feather about x = 80. The top right one runs
                    // from (110, 60) to (156, 42), and lower ones are shorter. The roots lie
                    // inside the shield's outline, so the shield painted next hides them.
                    var root = V(80 + side * 30, 60 + f * 16);
                    var tip = root + V(side * (46 - f * 8), -18 + f * 6);
                    ReadOnlySpan<Vector2> feather = [root + V(0, -8), tip, root + V(0, 10)];
                    Poly(d, feather, Color.Lerp(colour, Color.White, 0.5f), Line, 3);
                }
            }
        }
        ReadOnlySpan<Vector2> shield = [V(36, 30), V(124, 30), V(120, 92), V(80, 134), V(40, 92)];
        Poly(d, shield, dark, Line, 5);
        ReadOnlySpan<Vector2> inner = [V(46, 38), V(114, 38), V(110, 88), V(80, 122), V(50, 88)];
        d.FillPolygon(inner, colour);
        // A pale layer over the left half only, which makes the shield look folded along its
        // middle.
        ReadOnlySpan<Vector2> light = [V(46, 38), V(80, 38), V(80, 122), V(50, 88)];
        d.FillPolygon(light, Color.White.WithAlpha(0.22f));
        Star(d, V(80, 78), 26, Color.White, dark, 3);
        // One pip a tier under the star.
        for (var i = 0; i < Math.Min(tier, 3); i++)
            d.FillCircle(V(80 + (i - (Math.Min(tier, 3) - 1) / 2f) * 14, 110), 4, Color.White);
        if (tier >= 6)
        {
            ReadOnlySpan<Vector2> crownBase = [V(56, 30), V(104, 30), V(100, 16), V(60, 16)];
            Poly(d, crownBase, Theme.Gold, Line, 3);
            for (var i = 0; i < 3; i++)
            {
                // Neighbouring spikes share a foot: 58 to 74, 74 to 90, 90 to 106.
                ReadOnlySpan<Vector2> spike = [V(58 + i * 16, 18), V(66 + i * 16, 0), V(74 + i * 16, 18)];
                Poly(d, spike, Theme.Gold, Line, 3);
            }
        }
        // A ribbon across the bottom with folded tails.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Two convex halves make the notched end.
            ReadOnlySpan<Vector2> upper = [V(80 + side * 44, 136), V(80 + side * 64, 136), V(80 + side * 56, 146), V(80 + side * 44, 146)];
            ReadOnlySpan<Vector2> lower = [V(80 + side * 44, 146), V(80 + side * 56, 146), V(80 + side * 64, 156), V(80 + side * 44, 156)];
            Poly(d, upper, Theme.RibbonDark, Line, 3);
            Poly(d, lower, Theme.RibbonDark, Line, 3);
            // Filled again without an outline, to cover the part of the lower half's stroke that
            // falls on the upper half along their seam at y = 146.
            d.FillPolygon(upper, Theme.RibbonDark);
        }
        ReadOnlySpan<Vector2> ribbon = [V(32, 128), V(128, 128), V(122, 150), V(38, 150)];
        Poly(d, ribbon, Theme.RibbonRed, Line, 3);
        d.FillRect(new RectF(40, 131, 80, 4), Color.White.WithAlpha(0.3f));
    }

    /// <summary>The picture of work shift 1..5: parcel, coffee, laptop, hard hat, rocket.</summary>
    public static void Job(ISpritePainter p, int id)
    {
        var d = ScaledPainter.Fit(p, 128, 128);
        switch (id)
        {
            case 1: Parcel(d); break;
            case 2: Coffee(d); break;
            case 3: Laptop(d); break;
            case 4: HardHat(d); break;
            // Shift 5 and any id outside 1 to 4 get the rocket, so an unknown id still draws a
            // picture.
            default: Rocket(d); break;
        }
    }

    private static void Parcel(ISpritePainter d)
    {
        ReadOnlySpan<Vector2> top = [V(64, 20), V(112, 40), V(64, 60), V(16, 40)];
        ReadOnlySpan<Vector2> left = [V(16, 40), V(64, 60), V(64, 112), V(16, 90)];
        ReadOnlySpan<Vector2> right = [V(64, 60), V(112, 40), V(112, 90), V(64, 112)];
        ReadOnlySpan<Vector2> all = [V(64, 20), V(112, 40), V(112, 90), V(64, 112), V(16, 90), V(16, 40)];
        // The whole silhouette is laid down first in the outline colour; the three faces then
        // cover its inside without outlines of their own, meeting at (64, 60).
        Poly(d, all, Line, Line, 4);
        d.FillPolygon(top, Color.Hex("#e8b478"));
        d.FillPolygon(left, Color.Hex("#c8864a"));
        d.FillPolygon(right, Color.Hex("#a86a34"));
        // The tape crosses the top face between the midpoints of two opposite edges, (40, 30) and
        // (88, 50). The line below carries it on from there down the right face.
        ReadOnlySpan<Vector2> tape = [V(40, 30), V(52, 25), V(100, 45), V(88, 50)];
        d.FillPolygon(tape, Color.Hex("#fff3d6"));
        d.Line(V(88, 50), V(88, 100), 8, Color.Hex("#fff3d6").Darken(0.15f));
    }

    private static void Coffee(ISpritePainter d)
    {
        for (var i = 0; i < 3; i++) Arc(d, V(46 + i * 16, 24), V(5, 12), 4, Color.White.WithAlpha(0.7f), 90, 270, 10);
        // The handle is a dark arc 14 wide under a white one 6 wide, leaving an outline of 4 on
        // both sides. It comes before the cup, which hides its ends.
        Arc(d, V(96, 74), V(16, 16), 14, Line, -90, 90, 14);
        Arc(d, V(96, 74), V(16, 16), 6, Color.White, -90, 90, 14);
        d.FillEllipse(V(61, 112), V(50, 9), Line);
        d.FillEllipse(V(61, 110), V(44, 5), Color.Hex("#c8d0e6"));
        ReadOnlySpan<Vector2> cup = [V(22, 44), V(100, 44), V(92, 110), V(30, 110)];
        Poly(d, cup, Color.White, Line, 4);
        // The band narrows from 74 to 70 units to follow the cup's slanted sides.
        d.FillPolygon([V(24, 56), V(98, 56), V(96, 72), V(26, 72)], Color.Hex("#e8453c"));
        d.FillEllipse(V(61, 46), V(38, 6), Color.Hex("#6a3a1a"));
    }

    private static void Laptop(ISpritePainter d)
    {
        Box(d, new RectF(22, 20, 84, 62), 8, Color.Hex("#3a3f5a"), Line, 4);
        d.VerticalGradient(new RectF(28, 26, 72, 50), Color.Hex("#6fd0ff"), Color.Hex("#2a6fe0"), 4);
        for (var i = 0; i < 3; i++) d.FillRoundedRect(new RectF(36, 34 + i * 12, 30 + i * 8, 6), 3, Color.White.WithAlpha(0.7f));
        // The front edge is wider than the back, 116 against 100 units, so the keyboard seems to
        // lie flat towards the viewer.
        ReadOnlySpan<Vector2> deck = [V(14, 88), V(114, 88), V(122, 104), V(6, 104)];
        Poly(d, deck, Color.Hex("#c8d0e6"), Line, 4);
        d.FillRoundedRect(new RectF(50, 92, 28, 5), 2, Color.Hex("#8a93b0"));
    }

    private static void HardHat(ISpritePainter d)
    {
        // A wrench behind the hat, its open jaw at the top right.
        var metal = Color.Hex("#aab6d8");
        Stroke(d, V(22, 116), V(98, 30), 13, metal, Line, 4);
        d.FillCircle(V(100, 28), 19 + 4, Line);
        d.FillCircle(V(100, 28), 19, metal);
        ReadOnlySpan<Vector2> jaw = [V(104, 4), V(124, 10), V(112, 30), V(98, 22)];
        // The jaw's opening is painted in the outline colour, not cut out, so it stays dark on any
        // background.
        d.FillPolygon(jaw, Line);
        d.FillEllipse(V(92, 22), V(6, 4), Color.White.WithAlpha(0.6f));
        // From 180 to 360 degrees is the upper half of a disc. Its flat lower edge at y = 78 is
        // hidden by the brim, which must therefore come later.
        d.FillRing(V(64, 78), 0, 46, 180, 360, Line);
        d.FillRing(V(64, 78), 0, 42, 180, 360, Theme.PrimaryTop);
        d.FillRect(new RectF(57, 34, 14, 44), Theme.PrimaryBottom);
        Box(d, new RectF(8, 74, 112, 14), 6, Theme.PrimaryBottom, Line, 4);
        d.FillEllipse(V(42, 50), V(10, 6), Color.White.WithAlpha(0.5f));
    }

    private static void Rocket(ISpritePainter d)
    {
        Glow(d, V(40, 96), 30, Color.Hex("#ffb347"), 0.9f);
        d.FillTriangle(V(30, 86), V(46, 100), V(14, 116), Color.Hex("#fff0a0"));
        ReadOnlySpan<Vector2> finL = [V(30, 70), V(44, 84), V(22, 96)];
        ReadOnlySpan<Vector2> finR = [V(56, 96), V(42, 82), V(30, 104)];
        // The fins go before the body, which covers their inner corners.
        Poly(d, finL, Theme.EnvelopeRed, Line, 4);
        Poly(d, finR, Theme.EnvelopeRed, Line, 4);
        ReadOnlySpan<Vector2> body = [V(110, 16), V(86, 70), V(56, 92), V(34, 72), V(58, 40)];
        Poly(d, body, Color.White, Line, 4);
        // The nose shares the body's tip and ends on its two edges, so it looks like a painted
        // cap.
        ReadOnlySpan<Vector2> nose = [V(110, 16), V(100, 40), V(86, 28)];
        d.FillPolygon(nose, Theme.EnvelopeRed);
        Ball(d, V(74, 54), 10, Color.Hex("#6fd0ff"), Line, 3, 0.6f);
    }

    /// <summary>The turning gear of a shift at work.</summary>
    public static void WorkingGear(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        // Sizes are written for a picture 128 wide; at 256, s is 2 and the outer radius is 120.
        // Everything is centred and stays within 60 of the 64 units to the edge, so the picture
        // can turn without being cut off.
        var s = p.Width / 128f;
        Gear(p, c, 44 * s, 60 * s, 10, Line);
        // Both radii are 4 units smaller than those of the dark gear beneath, which leaves an even
        // outline round the teeth.
        Gear(p, c, 40 * s, 56 * s, 10, Color.Hex("#7fd0ff"));
        p.FillRing(c, 30 * s, 38 * s, 200, 320, Color.White.WithAlpha(0.6f));
        p.FillCircle(c, 20 * s, Line);
        p.FillCircle(c, 16 * s, Color.Hex("#2a6fe0"));
    }

    /// <summary>The production bonus: a sword crossed over a coin.</summary>
    public static void AttackIcon(ISpritePainter p)
    {
        var d = ScaledPainter.Fit(p, 112, 112);
        Ink.Coin(d, V(70, 70), 30);
        ReadOnlySpan<Vector2> blade = [V(92, 8), V(104, 20), V(44, 80), V(32, 68)];
        Poly(d, blade, Color.Hex("#e6ecf8"), Line, 4);
        // The white strip takes one long half of the blade, split at the midpoints of its ends,
        // (98, 14) and (38, 74).
        d.FillPolygon([V(92, 8), V(98, 14), V(38, 74), V(32, 68)], Color.White);
        // The guard is centred on (38, 74), the middle of the blade's lower end, and lies at right
        // angles to the blade. Moving the blade means moving the guard, grip and pommel too.
        Stroke(d, V(24, 60), V(52, 88), 10, Theme.GoldRim, Line, 3);
        Stroke(d, V(36, 76), V(16, 96), 9, Color.Hex("#7a4a20"), Line, 3);
        Ball(d, V(14, 98), 6, Theme.Gold, Line, 3, 0.3f);
    }

    /// <summary>The price discount: an orange tag with a per-cent sign.</summary>
    public static void SaleIcon(ISpritePainter p)
    {
        var d = ScaledPainter.Fit(p, 112, 112);
        ReadOnlySpan<Vector2> tag = [V(20, 30), V(60, 10), V(100, 50), V(60, 102), V(10, 70)];
        Poly(d, tag, Theme.PrimaryBottom, Line, 4);
        ReadOnlySpan<Vector2> face = [V(24, 34), V(60, 16), V(94, 50), V(60, 96), V(16, 68)];
        d.FillPolygon(face, Theme.PrimaryTop);
        d.FillCircle(V(36, 36), 7, Line);
        // The string hole is a white dot on a dark one, not a transparent gap.
        d.FillCircle(V(36, 36), 3.5f, Color.White);
        d.StrokeCircle(V(52, 50), 7, 4, Color.White);
        d.StrokeCircle(V(72, 72), 7, 4, Color.White);
        // The stroke and the pair of rings share the midpoint (62, 61), which keeps the per-cent
        // sign balanced.
        d.Line(V(76, 44), V(48, 78), 5, Color.White);
    }
}
