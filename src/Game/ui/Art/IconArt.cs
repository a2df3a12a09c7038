/*
 * Draws icons as stacks of flat shapes at fixed coordinates on a 112-unit square. Fitted is the
 * way in: it returns a callback that scales the canvas first and then runs the drawing, and that
 * callback is what gets registered as a sprite. The drawings use shape helpers imported from Ink,
 * plus Person and BoostBadge for repeated parts. Outlines often come from a larger dark shape laid
 * under a coloured one, and parts that tuck behind others are painted earlier, so call order
 * matters. Angles are in degrees with y pointing down: 180 to 360 is the upper half.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using static FortuneMerge.Game.UI.Art.Ink;

namespace FortuneMerge.Game.UI.Art;

/// <summary>
/// Side-menu, boost and activity icons, each an outlined object drawn on a 112-pixel design canvas that
/// scales to the sprite's size.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// The side of the square that the coordinates below assume. Changing it alone would rescale
    /// the icons on their canvas without moving a single shape.
    /// </summary>
    public const int Design = 112;
    private static readonly Color Line = Color.Hex("#1e1433");
    /// <summary>
    /// The usual outline width in design units. It also enters the sums below: a shape is first
    /// painted in the dark colour with W added to its radius, then at its true radius on top.
    /// </summary>
    private const float W = 4f;

    /// <summary>Fits an icon drawing onto any canvas.</summary>
    public static Action<ISpritePainter> Fitted(Action<ISpritePainter> draw) => p => draw(ScaledPainter.Fit(p, Design, Design));

    public static void SignIn(ISpritePainter p)
    {
        var body = new RectF(16, 24, 80, 74);
        Box(p, body, 12, Color.White, Line, W);
        p.FillRoundedRect(new RectF(16, 68, 80, 30), 12, Color.Hex("#e9edf7"));
        p.FillRoundedRect(new RectF(16, 24, 80, 26), 12, Theme.EnvelopeRed);
        // Squares off the header's lower corners: the rounding takes up its last 12 units, y 38 to
        // 50, which is just what this rectangle covers.
        p.FillRect(new RectF(16, 38, 80, 12), Theme.EnvelopeRed);
        p.FillRect(new RectF(16, 48, 80, 3), Line);
        for (var i = 0; i < 2; i++) Box(p, new RectF(34 + i * 36, 14, 8, 20), 4, Color.Hex("#c8d0e6"), Line, 3);
        for (var r = 0; r < 2; r++)
        for (var c = 0; c < 4; c++)
            p.FillRoundedRect(new RectF(26 + c * 16, 58 + r * 16, 10, 9), 2, Color.Hex("#b8c2dc"));
        Stroke(p, V(54, 82), V(66, 94), 9, Theme.GreenBottom, Line, 3);
        Stroke(p, V(66, 94), V(90, 64), 9, Theme.GreenBottom, Line, 3);
        // The second stroke's outline runs across the end of the first. Repainting the first
        // without an outline clears that seam, so the tick reads as one piece.
        p.Line(V(54, 82), V(66, 94), 9, Theme.GreenBottom);
        p.Line(V(56, 82), V(64, 90), 3, Theme.GreenTop);
    }

    public static void TurnTable(ISpritePainter p)
    {
        var c = V(56, 50);
        // The stand comes first because the wheel hangs over it: the wheel reaches down to y 92
        // and the stand starts at y 80.
        ReadOnlySpan<Vector2> stand = [V(44, 80), V(68, 80), V(82, 104), V(30, 104)];
        Poly(p, stand, Color.Hex("#7a4ad8"), Line, W);
        p.FillCircle(c, 42, Line);
        p.FillCircle(c, 38, Theme.Gold);
        Color[] seg = [Theme.EnvelopeRed, Color.Hex("#fff3d0"), Theme.SecondaryTop, Color.Hex("#fff3d0")];
        // Eight slices of 45 degrees, each centred on a multiple of 45, so slice 0 runs from -22.5
        // to 22.5. The four-colour list goes round twice and puts cream on every odd slice.
        for (var i = 0; i < 8; i++) p.FillRing(c, 0, 33, i * 45f - 22.5f, i * 45f + 22.5f, seg[i % 4]);
        // The studs sit in the gold band between the slices' edge at 33 and the rim at 38: 35.5
        // plus or minus 2.2 gives 33.3 to 37.7.
        for (var i = 0; i < 8; i++) p.FillCircle(c + Deg(i * 45f, 35.5f), 2.2f, Color.White);
        Ball(p, c, 9, Theme.Gold, Line, 3, 0.6f);
        ReadOnlySpan<Vector2> pointer = [V(48, 2), V(64, 2), V(56, 20)];
        Poly(p, pointer, Theme.EnvelopeRed, Line, 3);
    }

    public static void Tasks(ISpritePainter p)
    {
        Box(p, new RectF(18, 16, 76, 90), 12, Color.Hex("#b0703a"), Line, W);
        p.FillRoundedRect(new RectF(26, 26, 60, 72), 6, Color.White);
        Box(p, new RectF(38, 8, 36, 18), 6, Color.Hex("#c8d0e6"), Line, 3);
        p.FillCircle(V(56, 14), 3, Line);
        for (var i = 0; i < 3; i++)
        {
            var y = 42 + i * 19;
            Box(p, new RectF(32, y - 6, 12, 12), 3, Color.White, Color.Hex("#8a93b0"), 2);
            p.FillRoundedRect(new RectF(50, y - 3, 30, 6), 3, Color.Hex("#c4cadb"));
            // The rows lie at y 42, 61 and 80; the first two get a tick and the last stays open.
            if (i < 2)
            {
                p.Line(V(33, y), V(38, y + 5), 3.5f, Theme.GreenBottom);
                p.Line(V(38, y + 5), V(47, y - 7), 3.5f, Theme.GreenBottom);
            }
        }
    }

    public static void Lottery(ISpritePainter p)
    {
        // A ticket at a slant, with a perforated stub and a star.
        var c = V(56, 58);
        // Turns a point given relative to the ticket's middle by -0.26 radians, about 15 degrees,
        // and moves it to c. The right end rises: T(44, 0) is about (98.5, 46.7). Points of the
        // ticket go through here so that they tilt together.
        Vector2 T(float x, float y)
        {
            const float a = -0.26f;
            return c + new Vector2(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));
        }
        ReadOnlySpan<Vector2> ticket = [T(-44, -26), T(44, -26), T(44, 26), T(-44, 26)];
        Poly(p, ticket, Theme.PrimaryBottom, Line, W);
        ReadOnlySpan<Vector2> face = [T(-40, -22), T(40, -22), T(40, 8), T(-40, 8)];
        p.FillPolygon(face, Theme.PrimaryTop);
        for (var i = -3; i <= 3; i++) p.FillCircle(T(20, i * 7), 2, Color.Hex("#7a3a0a"));
        Star(p, T(-10, 0), 17, Theme.StarYellow, Color.Hex("#7a3a0a"), 3);
        // Dark half-discs on the short edges, each facing into the ticket, look like punched
        // notches.
        p.FillRing(T(44, 0), 0, 8, 90, 270, Line);
        p.FillRing(T(-44, 0), 0, 8, -90, 90, Line);
    }

    public static void Work(ISpritePainter p)
    {
        // The handle and its dark opening go first, as the case's body starts at y 32 and covers
        // the lower end of the handle.
        Box(p, new RectF(38, 16, 36, 22), 8, Color.Hex("#6a3a1a"), Line, W);
        p.FillRoundedRect(new RectF(45, 22, 22, 10), 4, Color.Hex("#2a160a"));
        ShadedBox(p, new RectF(12, 32, 88, 66), 12, Color.Hex("#c8824a"), Color.Hex("#9a5a2a"), Line, W);
        p.FillRect(new RectF(12, 56, 88, 5), Color.Hex("#6a3a1a"));
        Box(p, new RectF(48, 50, 16, 16), 4, Theme.Gold, Line, 3);
        p.FillRect(new RectF(54, 56, 4, 6), Theme.GoldDeep);
    }

    public static void Withdraw(ISpritePainter p)
    {
        // The coins are painted before the envelope so that they seem to stick out of it: the one
        // at y 34 with radius 16 loses its lower half behind the top edge.
        Ink.Coin(p, V(38, 24), 14);
        Ink.Coin(p, V(76, 18), 11);
        Ink.Coin(p, V(60, 34), 16);
        CurrencyArt.Envelope(p, new RectF(28, 34, 56, 72), W);
    }

    public static void Invite(ISpritePainter p)
    {
        // The left figure comes first, so the larger one overlaps it and stands in front.
        Person(p, V(40, 44), 16, Theme.SecondaryTop);
        Person(p, V(64, 54), 19, Theme.PrimaryTop);
        Ball(p, V(92, 84), 15, Theme.GreenBottom, Line, 3, 0.3f);
        p.Line(V(84, 84), V(100, 84), 5, Color.White);
        p.Line(V(92, 76), V(92, 92), 5, Color.White);
    }

    private static void Person(ISpritePainter p, Vector2 head, float r, Color shirt)
    {
        // All measures follow from the head radius. With r = 16 the shoulders are a half-disc of
        // radius 28, centred 46.4 below the head, with a dark one of radius 32 beneath it.
        var shoulders = head + V(0, r * 2.9f);
        p.FillRing(shoulders, 0, r * 1.75f + W, 180, 360, Line);
        p.FillRing(shoulders, 0, r * 1.75f, 180, 360, shirt);
        // Closes the flat underside of the half-disc with an outline as wide as the dark one; it
        // starts half a unit higher so that no gap shows between them.
        p.FillRect(new RectF(shoulders.X - r * 1.75f - W, shoulders.Y - 0.5f, (r * 1.75f + W) * 2, W), Line);
        Ball(p, head, r, Color.Hex("#ffd6b0"), Line, W, 0.4f);
        p.FillRing(head, 0, r, 190, 350, Color.Hex("#4a2a12"));
    }

    public static void LuckyWheel(ISpritePainter p)
    {
        var c = V(56, 56);
        Glow(p, c, 54, Theme.GoldShine, 0.4f);
        p.FillCircle(c, 48, Line);
        p.FillCircle(c, 44, Theme.GoldRim);
        p.FillCircle(c, 40, Theme.Gold);
        Color[] seg = [Color.Hex("#ff5a7a"), Color.Hex("#8a5bff"), Color.Hex("#3fc8ff")];
        // Three colours over six slices of 60 degrees, so slices opposite each other match. The
        // spokes that follow lie on the slice borders.
        for (var i = 0; i < 6; i++) p.FillRing(c, 0, 33, i * 60f, i * 60f + 60f, seg[i % 3]);
        for (var i = 0; i < 6; i++) p.Line(c, c + Deg(i * 60f, 33), 2.5f, Theme.GoldShine);
        // The 15-degree shift keeps the twelve bulbs clear of the spokes' directions, two bulbs to
        // a slice.
        for (var i = 0; i < 12; i++) p.FillCircle(c + Deg(i * 30f + 15, 42), 2.6f, i % 2 == 0 ? Color.White : Theme.GoldShine);
        Star(p, c, 16, Theme.StarYellow, Line, 3);
    }

    public static void Shop(ISpritePainter p)
    {
        ShadedBox(p, new RectF(18, 44, 76, 56), 8, Color.Hex("#fff3e0"), Color.Hex("#e8cfa8"), Line, W);
        Box(p, new RectF(48, 64, 18, 36), 4, Theme.SecondaryBottom, Line, 3);
        Box(p, new RectF(26, 62, 16, 16), 3, Color.Hex("#9ad8ff"), Line, 3);
        Box(p, new RectF(72, 62, 16, 16), 3, Color.Hex("#9ad8ff"), Line, 3);
        // Striped awning with a scalloped edge hanging below it.
        const float stripe = 92f / 5f;
        // The dark scallops are all laid before any coloured one. Each is 26.4 wide on a stripe of
        // 18.4, so neighbours overlap, and drawing them stripe by stripe would put dark over a
        // finished scallop.
        for (var i = 0; i < 5; i++) p.FillRing(V(10 + stripe * (i + 0.5f), 44), 0, stripe / 2f + W, 0, 180, Line);
        Box(p, new RectF(10, 22, 92, 22), 6, Theme.EnvelopeRed, Line, W);
        for (var i = 0; i < 5; i++)
        {
            var tone = i % 2 == 1 ? Color.White : Theme.EnvelopeRed;
            var x = 10 + stripe * i;
            // Only the odd stripes need a rectangle; the even ones show the red box underneath.
            if (i % 2 == 1) p.FillRect(new RectF(x, 22, stripe, 22), tone);
            p.FillRing(V(x + stripe / 2f, 44), 0, stripe / 2f, 0, 180, tone);
        }
        p.FillRect(new RectF(10, 24, 92, 5), Color.White.WithAlpha(0.3f));
        Box(p, new RectF(36, 6, 40, 16), 6, Theme.Gold, Line, 3);
    }

    public static void Settings(ISpritePainter p)
    {
        var c = V(56, 56);
        // The outline is the same gear with both radii larger by W, 40 and 52 under 36 and 48, so
        // the teeth keep a dark edge too.
        Gear(p, c, 36 + W, 48 + W, 8, Line);
        Gear(p, c, 36, 48, 8, Color.Hex("#aab6d8"));
        p.FillCircle(c, 30, Color.Hex("#c8d2ee"));
        p.FillRing(c, 24, 30, 200, 320, Color.White.WithAlpha(0.6f));
        p.FillCircle(c, 15 + W, Line);
        p.FillCircle(c, 15, Color.Hex("#5a6690"));
    }

    /// <summary>A music note on a round tile; off adds a red slash and greys the tile.</summary>
    public static void Music(ISpritePainter p, bool on)
    {
        var c = V(56, 56);
        p.FillCircle(c + V(0, 3), 50, Color.Black.WithAlpha(0.3f));
        p.FillCircle(c, 50, Line);
        p.RadialGradient(c, 46, on ? Color.Hex("#7ad0ff") : Color.Hex("#b8bccb"), on ? Theme.SecondaryBottom : Theme.Disabled);
        p.FillRing(c, 40, 45, 200, 330, Color.White.WithAlpha(0.45f));
        var note = on ? Color.White : Color.Hex("#eceef4");
        // The stems go first: the beam then covers their tops and the two note heads their feet.
        Stroke(p, V(48, 36), V(48, 74), 6, note, Line, 3);
        Stroke(p, V(74, 30), V(74, 68), 6, note, Line, 3);
        ReadOnlySpan<Vector2> beam = [V(45, 30), V(77, 22), V(77, 34), V(45, 42)];
        Poly(p, beam, note, Line, 3);
        Oval(p, V(41, 76), V(10, 8), note, Line, 3);
        Oval(p, V(67, 70), V(10, 8), note, Line, 3);
        // The slash comes last so that it crosses the finished note.
        if (!on) Stroke(p, V(24, 26), V(88, 88), 8, Theme.RedDot, Line, 3);
    }

    public static void SpeedUp(ISpritePainter p)
    {
        BoostBadge(p, Color.Hex("#ff9a3c"), Color.Hex("#e84a1a"));
        ReadOnlySpan<Vector2> upper = [V(60, 14), V(30, 62), V(56, 62), V(70, 40)];
        ReadOnlySpan<Vector2> lower = [V(56, 50), V(82, 50), V(48, 100), V(52, 62)];
        // One buffer serves both halves of the bolt, so each grown outline must be filled before
        // the next Grow overwrites it. Its length matches the four points of each polygon.
        Span<Vector2> g = stackalloc Vector2[4];
        // Both dark outlines precede both yellow fills; otherwise the lower half's outline would
        // cut through the bolt where the halves overlap.
        Grow(upper, W, g); p.FillPolygon(g, Line);
        Grow(lower, W, g); p.FillPolygon(g, Line);
        p.FillPolygon(upper, Theme.StarYellow);
        p.FillPolygon(lower, Theme.StarYellow);
        p.FillTriangle(V(58, 22), V(40, 54), V(50, 54), Color.White.WithAlpha(0.7f));
    }

    public static void AutoMerge(ISpritePainter p)
    {
        BoostBadge(p, Color.Hex("#b07aff"), Color.Hex("#6a3ad8"));
        var c = V(56, 56);
        // Two arrows half a turn apart. Each arc covers 130 degrees and its tip lies at 150, so 30
        // degrees stay free before the other arrow: the first ends at 350 and the second starts at
        // 20.
        foreach (var start in (ReadOnlySpan<float>)[200f, 20f])
        {
            // The first pass lays a wider dark arrow, the second the bright one over it.
            for (var pass = 0; pass < 2; pass++)
            {
                var col = pass == 0 ? Line : Color.Hex("#7ff3ff");
                var t = pass == 0 ? 14f : 7f;
                Arc(p, c, V(30, 30), t, col, start, start + 130, 16);
                var tip = c + Deg(start + 150, 30);
                // The head's base is at 122 degrees, before the arc's end at 130, so head and
                // shaft overlap without a gap.
                var back = c + Deg(start + 122, 30);
                var dir = Vector2.Normalize(tip - back);
                // The direction turned by 90 degrees, scaled to half the width of the head. The
                // dark pass is wider and has its tip pushed 5 units on, which leaves a rim on all
                // sides.
                var side = new Vector2(-dir.Y, dir.X) * (pass == 0 ? 15 : 10);
                p.FillTriangle(tip + dir * (pass == 0 ? 5 : 0), back + side, back - side, col);
            }
        }
        Star(p, c, 13, Theme.StarYellow, Line, 3);
    }

    /// <summary>A round boost button face.</summary>
    private static void BoostBadge(ISpritePainter p, Color light, Color dark)
    {
        var c = V(56, 56);
        p.FillCircle(c + V(0, 3), 50, Color.Black.WithAlpha(0.3f));
        p.FillCircle(c, 50, Line);
        p.RadialGradient(c - V(0, 6), 46, light, dark);
        p.FillRing(c, 40, 45, 200, 330, Color.White.WithAlpha(0.45f));
    }

    public static void Offline(ISpritePainter p)
    {
        var c = V(52, 60);
        // Bells and feet are painted before the face, which hides their inner ends.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Ball(p, c + V(side * 26, -34), 10, Theme.EnvelopeRed, Line, 3, 0.4f);
        Stroke(p, c + V(-24, 34), c + V(-30, 44), 6, Line, Line, 0);
        Stroke(p, c + V(24, 34), c + V(30, 44), 6, Line, Line, 0);
        p.FillCircle(c, 40 + W, Line);
        p.FillCircle(c, 40, Theme.SecondaryTop);
        p.FillCircle(c, 33, Color.White);
        // Twelve marks, 30 degrees apart; every third, at 0, 90, 180 and 270, is larger.
        for (var i = 0; i < 12; i++) p.FillCircle(c + Deg(i * 30f, 27), i % 3 == 0 ? 2.6f : 1.4f, Color.Hex("#8a93b0"));
        p.Line(c, c + V(0, -20), 5, Line);
        p.Line(c, c + V(14, 6), 5, Line);
        p.FillCircle(c, 4, Theme.EnvelopeRed);
        // Zz of sleep.
        var z = Color.Hex("#9ad8ff");
        // Each pair is a letter's centre and half its size; three strokes make the Z. The upper
        // one spans x 96 to 108 and y 0 to 12, so its outline already uses the canvas's top edge.
        foreach (var (at, s) in (ReadOnlySpan<(Vector2, float)>)[(V(92, 22), 9f), (V(102, 6), 6f)])
        {
            Stroke(p, at + V(-s, -s), at + V(s, -s), 3.5f, z, Line, 2);
            Stroke(p, at + V(s, -s), at + V(-s, s), 3.5f, z, Line, 2);
            Stroke(p, at + V(-s, s), at + V(s, s), 3.5f, z, Line, 2);
        }
    }

    public static void PiggyBank(ISpritePainter p)
    {
        var pink = Color.Hex("#ff9ec0");
        var dark = Color.Hex("#e0648e");
        // Legs and ear come before the body, whose oval covers where they join it.
        foreach (var x in (ReadOnlySpan<float>)[34f, 74f])
            Box(p, new RectF(x - 7, 76, 14, 22), 5, dark, Line, W);
        ReadOnlySpan<Vector2> ear = [V(70, 30), V(84, 22), V(82, 44)];
        Poly(p, ear, dark, Line, 3);
        Oval(p, V(54, 62), V(42, 32), pink, Line, W);
        p.FillEllipse(V(58, 72), V(34, 18), dark.WithAlpha(0.35f));
        p.FillEllipse(V(44, 46), V(16, 7), Color.White.WithAlpha(0.5f));
        Oval(p, V(96, 64), V(10, 12), dark, Line, 3);
        p.FillCircle(V(94, 60), 2.2f, Line);
        p.FillCircle(V(98, 68), 2.2f, Line);
        p.FillCircle(V(78, 50), 3.5f, Line);
        Arc(p, V(12, 58), V(6, 6), 3, Line, 90, 360, 12);
        p.FillRoundedRect(new RectF(42, 34, 24, 6), 3, Color.Hex("#7a2a4a"));
        // The coin's lowest point is 20 + 14 = 34, the top of the slot, so it seems about to drop
        // in.
        Ink.Coin(p, V(54, 20), 14);
    }

    public static void Rank(ISpritePainter p)
    {
        // A trophy with a star.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var hc = V(56 + side * 32, 38);
            // The handles are half-rings that bulge away from the cup, the left from 90 to 270 and
            // the right from -90 to 90. The cup is painted later and covers their inner ends.
            p.FillRing(hc, 8, 18, side < 0 ? 90 : -90, side < 0 ? 270 : 90, Line);
            p.FillRing(hc, 11, 15, side < 0 ? 90 : -90, side < 0 ? 270 : 90, Theme.GoldRim);
        }
        ReadOnlySpan<Vector2> cup = [V(24, 14), V(88, 14), V(80, 52), V(64, 66), V(48, 66), V(32, 52)];
        Poly(p, cup, Theme.Gold, Line, W);
        // Repaints the right part of the cup in a second gold tone, along the cup's own edge
        // points, to suggest roundness.
        ReadOnlySpan<Vector2> shade = [V(60, 14), V(88, 14), V(80, 52), V(64, 66), V(58, 66)];
        p.FillPolygon(shade, Theme.GoldRim);
        Box(p, new RectF(50, 64, 12, 18), 2, Theme.GoldRim, Line, W);
        ShadedBox(p, new RectF(30, 80, 52, 22), 6, Color.Hex("#8a5a3a"), Color.Hex("#5a3a20"), Line, W);
        p.FillRoundedRect(new RectF(42, 86, 28, 8), 3, Theme.Gold);
        Star(p, V(56, 36), 14, Color.White, Theme.GoldDeep, 2);
    }

    public static void StarBank(ISpritePainter p)
    {
        Glow(p, V(56, 34), 34, Theme.GoldShine, 0.8f);
        ShadedBox(p, new RectF(14, 50, 84, 50), 8, Color.Hex("#b0703a"), Color.Hex("#7a4a20"), Line, W);
        ShadedBox(p, new RectF(14, 36, 84, 20), 10, Color.Hex("#c8824a"), Color.Hex("#9a5a2a"), Line, W);
        // The straps run from y 36 to 100, over lid and body alike, so they must follow both
        // boxes.
        foreach (var x in (ReadOnlySpan<float>)[24f, 80f]) p.FillRect(new RectF(x, 36, 8, 64), Theme.GoldRim);
        Box(p, new RectF(48, 52, 16, 18), 4, Theme.Gold, Line, 3);
        Star(p, V(56, 26), 20, Theme.StarYellow, Theme.StarOutline.Darken(0.3f), 3.5f);
    }

    public static void Help(ISpritePainter p)
    {
        var c = V(56, 56);
        p.FillCircle(c, 46 + W, Line);
        p.RadialGradient(c, 46, Color.Hex("#7ad0ff"), Theme.SecondaryBottom);
        // The hook of the question mark, then down into its stem.
        var hook = c + V(0, -12);
        Arc(p, hook, V(15, 15), 10, Color.White, 180, 380, 18);
        // The arc ends at 380 degrees, 20 past the right-hand point, at about (70.1, 49.1). This
        // line starts from that same point, so a change to the arc's end or radius has to be made
        // here as well.
        p.Line(hook + Deg(380, 15), c + V(0, 6), 10, Color.White);
        p.Line(c + V(0, 6), c + V(0, 14), 10, Color.White);
        p.FillCircle(c + V(0, 30), 6.5f, Color.White);
    }

    public static void Profile(ISpritePainter p)
    {
        var c = V(56, 56);
        p.FillCircle(c, 46 + W, Line);
        p.FillCircle(c, 46, Color.Hex("#9ad8ff"));
        p.FillRing(c + V(0, 46), 0, 36, 180, 360, Theme.SecondaryBottom);
        Ball(p, c + V(0, -8), 18, Color.Hex("#ffd6b0"), Line, 3, 0.4f);
        p.FillRing(c + V(0, -8), 0, 18, 190, 350, Color.Hex("#4a2a12"));
        // The gold ring goes on last, over the portrait's edge.
        p.StrokeCircle(c, 44, 5, Theme.Gold);
    }

    public static void Video(ISpritePainter p)
    {
        ShadedBox(p, new RectF(12, 24, 88, 64), 16, Color.Hex("#ff6a5c"), Theme.EnvelopeDark, Line, W);
        ReadOnlySpan<Vector2> play = [V(46, 38), V(74, 56), V(46, 74)];
        Poly(p, play, Color.White, Line, 3);
    }

    public static void Lock(ISpritePainter p)
    {
        // The outline is 12 + 2 × 4 = 20 wide, leaving 4 on each side of the grey. Arc and legs
        // are all laid in dark before any grey, so no dark seam shows where they meet at y 46.
        Arc(p, V(56, 46), V(22, 24), 12 + 2 * W, Line, 180, 360, 20);
        Arc(p, V(56, 46), V(22, 24), 12, Color.Hex("#c8d0e6"), 180, 360, 20);
        p.Line(V(34, 46), V(34, 54), 12 + 2 * W, Line);
        p.Line(V(78, 46), V(78, 54), 12 + 2 * W, Line);
        p.Line(V(34, 46), V(34, 54), 12, Color.Hex("#c8d0e6"));
        p.Line(V(78, 46), V(78, 54), 12, Color.Hex("#c8d0e6"));
        // The body starts at y 50 and hides the ends of the legs, which run to y 54.
        ShadedBox(p, new RectF(20, 50, 72, 54), 12, Theme.Gold, Theme.GoldRim, Line, W);
        p.FillCircle(V(56, 72), 7, Line);
        p.FillRoundedRect(new RectF(53, 72, 6, 16), 3, Line);
    }

    public static void DoubleIncome(ISpritePainter p)
    {
        Ink.Coin(p, V(48, 62), 38);
        ReadOnlySpan<Vector2> head = [V(84, 10), V(108, 40), V(60, 40)];
        Poly(p, head, Theme.GreenTop, Line, W);
        Box(p, new RectF(75, 38, 18, 30), 3, Theme.GreenTop, Line, W);
        // The shaft's box begins at y 38, inside the head, and its outline crosses the head's
        // base. Filling the head again removes that part and joins the two.
        p.FillPolygon(head, Theme.GreenTop);
        p.FillTriangle(V(84, 16), V(72, 34), V(84, 34), Color.White.WithAlpha(0.5f));
    }

    /// <summary>A little mecha with a green plus: free mechas.</summary>
    public static void FreeMecha(ISpritePainter p)
    {
        // The mecha is drawn at its own design size and scaled to 112 units, so this painter
        // reports MechaArt.Size as its width and height. The last argument is the level, as in
        // GameArt's loop.
        MechaArt.Paint(new ScaledPainter(p, 112f / MechaArt.Size, Vector2.Zero, MechaArt.Size, MechaArt.Size), 3);
        Ball(p, V(90, 86), 15, Theme.GreenBottom, Line, 3, 0.3f);
        p.Line(V(82, 86), V(98, 86), 5, Color.White);
        p.Line(V(90, 78), V(90, 94), 5, Color.White);
    }
}
