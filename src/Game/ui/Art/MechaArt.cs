/*
 * Draws a mecha for a given level as layered vector shapes, plus a separate glow backdrop. Paint
 * builds a MechaLook from the level, wraps the canvas in a scaling painter, lays down a ground
 * shadow and hands both to one family method. Each family method paints from back to front, so
 * call order decides what hides what: halos, jets and antennae mostly come first, then limbs,
 * torso, head and badges. The small part methods further down are shared between families and take
 * their position and size from the caller. Nothing is kept between calls; the look object carries
 * the choices for one drawing.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using static FortuneMerge.Game.UI.Art.Ink;

namespace FortuneMerge.Game.UI.Art;

/// <summary>
/// The fifty fortune mechas. Each is drawn on a 192-pixel design canvas standing on a point near the
/// bottom; the family decides the body, the level decides colour, size and the details worn.
/// </summary>
internal static class MechaArt
{
    /// <summary>
    /// Width and height of the design canvas. The coordinates in the family methods are plain
    /// numbers in these units, so changing this alone would shift the art's proportion to the
    /// canvas without moving any shape.
    /// </summary>
    public const int Size = 192;
    /// <summary>
    /// The fixed point for level scaling: the middle of the canvas (192 / 2 = 96), 14 units above
    /// its bottom edge. Mechas of different scale therefore keep to the same ground line.
    /// </summary>
    private static readonly Vector2 Feet = new(96, 178);
    /// <summary>
    /// Outline width for the main shapes. Small details pass their own thinner widths, and passing
    /// 0 to the Ink helpers leaves the outline out.
    /// </summary>
    private const float W = MechaLook.Line;

    /// <summary>
    /// Drawing goes through the scaled painter from here on, so the shadow grows and shrinks with
    /// the mecha and family code never needs to know the real canvas size.
    /// </summary>
    public static void Paint(ISpritePainter canvas, int level)
    {
        var look = new MechaLook(level);
        // Fit maps the 192-unit design onto the real canvas, and About adds the level's scale
        // around Feet. The pivot is given in design units, so it belongs with the wrapper outside
        // Fit.
        var p = ScaledPainter.About(ScaledPainter.Fit(canvas, Size, Size), Feet, look.Scale);
        // The ellipse is centred on y 174, where the feet or treads of all five families end
        // before their outlines. Moving a family's feet means checking them against this line.
        p.FillEllipse(new Vector2(96, 174), new Vector2(56, 11), Color.Black.WithAlpha(0.28f));
        switch (look.Family)
        {
            case MechaFamily.Scout: Scout(p, look); break;
            case MechaFamily.Worker: Worker(p, look); break;
            case MechaFamily.Walker: Walker(p, look); break;
            case MechaFamily.Guardian: Guardian(p, look); break;
            // Also catches any family value without a case of its own, so a new family would be
            // drawn as a titan until it gets one.
            default: Titan(p, look); break;
        }
    }

    /// <summary>The soft light behind a "big" merge preview.</summary>
    public static void PaintGlow(ISpritePainter p)
    {
        // Measures the painter itself instead of using the 192-unit design, and takes half the
        // shorter side, so the glow stays round and inside a canvas of any shape.
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        var r = MathF.Min(p.Width, p.Height) / 2f;
        Glow(p, c, r, Color.Hex("#ffe07a"), 0.7f);
        Glow(p, c, r * 0.62f, Color.Hex("#fff6d0"), 0.55f);
        // Eight twinkles stand 45 degrees apart, alternating large and small. With r = 96 they sit
        // about 69 units out with sizes 6.7 and 4.3, so even the large ones end near 76, inside
        // the glow.
        for (var i = 0; i < 8; i++)
            Twinkle(p, c + Deg(i * 45f + 22f, r * 0.72f), r * (i % 2 == 0 ? 0.07f : 0.045f), Color.White.WithAlpha(0.8f));
    }

    // ---------------------------------------------------------------- families

    /// <summary>Levels 1-10: a round little scout with a visor, stubby feet and tiny arms.</summary>
    private static void Scout(ISpritePainter p, MechaLook k)
    {
        // Painted before the antennae, whose tips reach up into the ring and so pass in front of
        // it.
        if (k.Halo) HaloRing(p, k, new Vector2(96, 34), new Vector2(30, 8));
        if (k.Thrusters)
        {
            // Scouts wear fins instead of jets: a jet would hide behind the round body.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Multiplying only the x offset by side mirrors the fin about x = 96. Mirroring
                // reverses the corner order, which the outline tolerates because Grow turns each
                // edge normal away from the centroid.
                ReadOnlySpan<Vector2> fin = [V(96 + side * 34, 72), V(96 + side * 62, 48), V(96 + side * 52, 92)];
                Poly(p, fin, k.Accent, k.Outline, W);
            }
        }
        // The roots lie just below the top of the body, which is at y 60, so the body painted
        // later hides where the rods begin.
        AntennaSet(p, k, new Vector2(96, 64), 26, 18f);
        Oval(p, new Vector2(74, 164), new Vector2(17, 10), k.BodyDark, k.Outline, W);
        Oval(p, new Vector2(118, 164), new Vector2(17, 10), k.BodyDark, k.Outline, W);
        // Each arm ball reaches about 10 units under the body: the left one ends at x 56 while the
        // body starts at x 46. Painting the body afterwards makes the arms look attached.
        Ball(p, new Vector2(44, 118), 12, k.Metal, k.Outline, W, 0.4f);
        Ball(p, new Vector2(148, 118), 12, k.Metal, k.Outline, W, 0.4f);
        if (k.ShoulderPlates)
        {
            // The caps go over the arms but under the body, which trims their inner ends.
            Cap(p, new Vector2(48, 108), 15, k.Body, k.Outline);
            Cap(p, new Vector2(144, 108), 15, k.Body, k.Outline);
        }
        Ball(p, new Vector2(96, 110), 50, k.Body, k.Outline, W, 0.5f);
        p.FillEllipse(new Vector2(96, 138), new Vector2(30, 15), k.BodyLight.WithAlpha(0.75f));
        var visor = new RectF(60, 82, 72, 34);
        // With gold trim the larger gold box carries the outline and the visor is drawn with width
        // 0. An outline on the visor as well would cover most or all of the 5-unit gold rim.
        if (k.GoldTrim) Box(p, visor.Inflate(5, 5), 21, Theme.Gold, k.Outline, W);
        Box(p, visor, 17, k.Visor, k.Outline, k.GoldTrim ? 0 : W);
        p.FillRoundedRect(new RectF(66, 86, 44, 8), 4, Color.White.WithAlpha(0.18f));
        Eyes(p, k, new Vector2(80, 100), new Vector2(112, 100), new Vector2(8, 9));
        if (k.Core) CorePiece(p, k, new Vector2(96, 138), 9);
        if (k.Chevron) ChevronMark(p, new Vector2(96, 70), 13);
    }

    /// <summary>Levels 11-20: a boxy worker on treads with a screen face and clamp hands.</summary>
    private static void Worker(ISpritePainter p, MechaLook k)
    {
        if (k.Halo) HaloRing(p, k, new Vector2(96, 24), new Vector2(32, 8));
        if (k.Thrusters)
        {
            // Exhaust stacks behind the shoulders, glowing at the top.
            foreach (var x in (ReadOnlySpan<float>)[62f, 130f])
            {
                Box(p, new RectF(x - 7, 58, 14, 40), 4, k.MetalDark, k.Outline, W);
                Glow(p, new Vector2(x, 56), 14, Color.Hex("#ffb347"), 0.9f);
            }
        }
        AntennaSet(p, k, new Vector2(96, 40), 24, 22f);
        // Treads with three wheels each.
        ShadedBox(p, new RectF(46, 148, 100, 26), 13, Color.Hex("#5a5f78"), Color.Hex("#3a3d52"), k.Outline, W, 0.1f, 0.15f);
        // Four wheels, centred from x 62 to about 130 in steps of 22.7, stay within the tread that
        // runs from 46 to 146. The shine of 0 leaves out the white highlight.
        for (var i = 0; i < 4; i++) Ball(p, new Vector2(62 + i * 22.7f, 161), 7, k.Metal, k.Outline, 2f, 0f);
        // Arms: a metal rod and a clamp.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The side factor of -1 or 1 mirrors the arm about x = 96. The torso is painted later
            // and covers the inner edge of the shoulder joint.
            var shoulder = new Vector2(96 + side * 50, 104);
            var hand = new Vector2(96 + side * 62, 142);
            Stroke(p, shoulder, hand, 12, k.Metal, k.Outline, W);
            Clamp(p, k, hand, side);
        }
        ShadedBox(p, new RectF(48, 90, 96, 62), 14, k.BodyLight, k.Body, k.Outline, W, 0.16f, 0.25f);
        if (k.GoldTrim) p.StrokeRoundedRect(new RectF(52, 94, 88, 50), 11, 4, Theme.Gold);
        // Hazard stripes on the belly band.
        p.FillRoundedRect(new RectF(60, 136, 72, 10), 4, k.BodyDark);
        if (k.ShoulderPlates)
        {
            ShadedBox(p, new RectF(34, 86, 28, 22), 6, k.Metal, k.MetalDark, k.Outline, W, 0.2f, 0.3f);
            ShadedBox(p, new RectF(130, 86, 28, 22), 6, k.Metal, k.MetalDark, k.Outline, W, 0.2f, 0.3f);
            foreach (var x in (ReadOnlySpan<float>)[42f, 54f, 138f, 150f]) p.FillCircle(new Vector2(x, 94), 2.4f, k.MetalDark.Darken(0.3f));
        }
        // The neck spans y 84 to 94, across the seam at 90 where the torso starts and the head
        // ends. It must come after the torso and before the head to join them.
        p.FillRect(new RectF(84, 84, 24, 10), k.MetalDark);
        ShadedBox(p, new RectF(58, 36, 76, 54), 12, k.BodyLight, k.Body, k.Outline, W, 0.12f, 0.3f);
        Box(p, new RectF(66, 46, 60, 32), 8, k.Visor, k.Outline, 2f);
        p.FillRect(new RectF(70, 50, 52, 3), Color.White.WithAlpha(0.15f));
        BarEyes(p, k, new RectF(74, 56, 14, 12), new RectF(104, 56, 14, 12));
        // Workers show their core as a dial instead of the glowing CorePiece used by scouts,
        // walkers and titans.
        if (k.Core) Gauge(p, k, new Vector2(96, 116), 13);
        if (k.Chevron) ChevronMark(p, new Vector2(96, 133), 12);
    }

    /// <summary>Levels 21-30: an armoured walker with big pauldrons, a crested helmet and heavy legs.</summary>
    private static void Walker(ISpritePainter p, MechaLook k)
    {
        if (k.Halo) HaloRing(p, k, new Vector2(96, 22), new Vector2(32, 8));
        if (k.Thrusters) ThrusterPair(p, k, new Vector2(56, 80), new Vector2(136, 80), 18, 34);
        AntennaSet(p, k, new Vector2(96, 42), 22, 26f);
        // Legs and feet.
        foreach (var x in (ReadOnlySpan<float>)[78f, 114f])
        {
            // The leg starts at y 132, 8 units above the torso's lower edge, so the torso painted
            // later hides its top. The foot and knee ball then cover the leg's lower end and
            // middle.
            ShadedBox(p, new RectF(x - 13, 132, 26, 32), 8, k.Metal, k.MetalDark, k.Outline, W, 0.1f, 0.2f);
            ShadedBox(p, new RectF(x - 21, 158, 42, 16), 7, k.Body, k.BodyDark, k.Outline, W, 0.2f, 0.25f);
            Ball(p, new Vector2(x, 146), 9, k.Body, k.Outline, W, 0.4f);
        }
        // Arms with fists.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The upper end lies inside the pauldron's ellipse, which is painted later and hides
            // the joint.
            Stroke(p, new Vector2(96 + side * 52, 96), new Vector2(96 + side * 60, 128), 16, k.Metal, k.Outline, W);
            Ball(p, new Vector2(96 + side * 61, 134), 13, k.BodyDark, k.Outline, W, 0.35f);
        }
        ReadOnlySpan<Vector2> torso = [V(50, 82), V(142, 82), V(128, 140), V(64, 140)];
        Poly(p, torso, k.BodyDark, k.Outline, W);
        // The lighter face stops at y 128 while the torso goes on to 140, leaving a dark strip
        // that reads as the shaded underside. The gold trim line at y 132 runs along that strip.
        ReadOnlySpan<Vector2> face = [V(54, 84), V(138, 84), V(126, 128), V(66, 128)];
        p.FillPolygon(face, k.Body);
        ReadOnlySpan<Vector2> plate = [V(70, 90), V(122, 90), V(114, 118), V(78, 118)];
        p.FillPolygon(plate, k.BodyLight.WithAlpha(0.55f));
        if (k.GoldTrim) p.Line(new Vector2(66, 132), new Vector2(126, 132), 5, Theme.Gold);
        // Pauldrons: every walker has them; plated ones wear a metal rim and a spike.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var c = new Vector2(96 + side * 48, 88);
            if (k.ShoulderPlates)
            {
                // Painted before the pauldron so that the pauldron covers the spike's base and
                // only the point sticks out.
                ReadOnlySpan<Vector2> spike = [c + V(side * 4, -14), c + V(side * 20, -30), c + V(side * 16, -8)];
                Poly(p, spike, k.Metal, k.Outline, 3);
            }
            Oval(p, c, new Vector2(24, 18), k.Body, k.Outline, W);
            p.FillEllipse(c + new Vector2(-side * 2, -4), new Vector2(17, 10), k.BodyLight.WithAlpha(0.7f));
            // Y grows downwards, so 180 to 360 degrees passes over the top: at 270 degrees the
            // sine is -1, the highest point. The rim therefore edges only the upper half.
            if (k.ShoulderPlates) Arc(p, c, new Vector2(21, 15), 4, k.Metal, 180, 360, 16);
        }
        // Helmet with a visor slit and a V crest.
        ShadedBox(p, new RectF(68, 36, 56, 48), 20, k.BodyLight, k.Body, k.Outline, W, 0.12f, 0.3f);
        Box(p, new RectF(72, 56, 48, 16), 8, k.Visor, k.Outline, 2f);
        Eyes(p, k, new Vector2(86, 64), new Vector2(106, 64), new Vector2(6, 5));
        // The V as a whole is not convex, which Poly needs for its outline, so it is split into
        // two convex halves that meet along x = 96.
        ReadOnlySpan<Vector2> crestL = [V(96, 54), V(76, 34), V(84, 32), V(96, 46)];
        ReadOnlySpan<Vector2> crestR = [V(96, 54), V(96, 46), V(108, 32), V(116, 34)];
        Poly(p, crestL, Theme.Gold, k.Outline, 3);
        Poly(p, crestR, Theme.Gold, k.Outline, 3);
        if (k.Core) CorePiece(p, k, new Vector2(96, 104), 11);
        if (k.Chevron) ChevronMark(p, new Vector2(96, 124), 12);
    }

    /// <summary>Levels 31-40: a winged guardian with a plumed helmet, a shield chest and a lance.</summary>
    private static void Guardian(ISpritePainter p, MechaLook k)
    {
        var wingTone = Color.Lerp(k.BodyLight, Color.White, 0.35f);
        // Wings: three feathers a side, longer ones behind; folded up enough to keep clear of a card's edge.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Feather 0 is the longest and is painted first, so the shorter ones overlap it.
            // Lengths run 50, 43, 36, and the colour moves from the wing tone towards the body
            // colour by 0, 25 and 50 percent.
            for (var f = 0; f < 3; f++)
            {
                var root = new Vector2(96 + side * 20, 92 + f * 6);
                // The left angles mirror the right ones as 180 minus the angle: -25, -51, -77 on
                // the right become 205, 231, 257 on the left. Negative angles point upwards, so
                // each further feather is steeper.
                var angle = side < 0 ? 205f + f * 26f : -25f - f * 26f;
                var len = 50f - f * 7f;
                var tip = root + Deg(angle, len);
                var across = Deg(angle + 90f, 10f - f * 1.5f);
                // Five corners make a tapering blade. For the first feather it is 20 units wide at
                // the root and 8 near the end, with a point 8 units beyond its 50-unit length.
                ReadOnlySpan<Vector2> feather = [root - across, tip - across * 0.4f, tip + Deg(angle, 8f), tip + across * 0.4f, root + across];
                Poly(p, feather, f == 0 ? wingTone : Color.Lerp(wingTone, k.Body, 0.25f * f), k.Outline, W);
            }
        }
        if (k.Halo) HaloRing(p, k, new Vector2(96, 22), new Vector2(30, 8));
        if (k.Thrusters)
        {
            // Guardians show their thrusters as two glows behind the body, without the nozzles
            // that ThrusterPair draws.
            Glow(p, new Vector2(52, 150), 22, Color.Hex("#a8ffec"), 0.8f);
            Glow(p, new Vector2(140, 150), 22, Color.Hex("#a8ffec"), 0.8f);
        }
        // Lance on the right.
        Stroke(p, new Vector2(154, 162), new Vector2(154, 40), 6, Theme.GoldRim, k.Outline, 3);
        // The blade's base reaches down to y 50 and hides the top of the shaft at y 40. The right
        // fist, centred at x 152, is painted later over the shaft at x 154, so it seems to hold
        // the lance.
        ReadOnlySpan<Vector2> blade = [V(154, 20), V(164, 44), V(154, 50), V(144, 44)];
        Poly(p, blade, k.Metal, k.Outline, 3);
        // Legs: slim greaves with pointed feet.
        foreach (var x in (ReadOnlySpan<float>)[82f, 110f])
        {
            ShadedBox(p, new RectF(x - 10, 128, 20, 36), 7, k.Metal, k.MetalDark, k.Outline, W, 0.1f, 0.25f);
            ReadOnlySpan<Vector2> foot = [V(x - 14, 174), V(x - 10, 160), V(x + 10, 160), V(x + 16, 174)];
            Poly(p, foot, k.Body, k.Outline, W);
        }
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Stroke(p, new Vector2(96 + side * 36, 94), new Vector2(96 + side * 54, 128), 11, k.Metal, k.Outline, W);
            Ball(p, new Vector2(96 + side * 56, 132), 9, k.Body, k.Outline, W, 0.4f);
        }
        ReadOnlySpan<Vector2> chest = [V(64, 84), V(128, 84), V(124, 126), V(96, 146), V(68, 126)];
        Poly(p, chest, k.Body, k.Outline, W);
        ReadOnlySpan<Vector2> shield = [V(76, 92), V(116, 92), V(114, 120), V(96, 134), V(78, 120)];
        p.FillPolygon(shield, k.BodyLight.WithAlpha(0.6f));
        // From 20 to 160 degrees the sine is positive, so this arc hangs under the chest centre,
        // reaching y 130 at its lowest.
        if (k.GoldTrim) Arc(p, new Vector2(96, 104), new Vector2(28, 26), 4, Theme.Gold, 20, 160, 14);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var c = new Vector2(96 + side * 36, 86);
            ReadOnlySpan<Vector2> pauldron = [c + V(-14, 6), c + V(-side * 4, -12), c + V(side * 24, -6), c + V(14, 10)];
            Poly(p, pauldron, k.ShoulderPlates ? k.Metal : k.BodyDark, k.Outline, W);
        }
        // Helmet with a T slit and a plume.
        Oval(p, new Vector2(96, 32), new Vector2(10, 14), k.Accent, k.Outline, W);
        p.FillEllipse(new Vector2(93, 28), new Vector2(4, 8), Color.White.WithAlpha(0.45f));
        ShadedBox(p, new RectF(72, 38, 48, 46), 16, k.Metal, k.MetalDark, k.Outline, W, 0.12f, 0.35f);
        // Both bars of the T start at y 56 and use width 0, since an outline on the second bar
        // would cut a line across the first.
        Box(p, new RectF(78, 56, 36, 9), 4, k.Visor, k.Outline, 0);
        Box(p, new RectF(92, 56, 8, 22), 3, k.Visor, k.Outline, 0);
        Eyes(p, k, new Vector2(85, 60), new Vector2(107, 60), new Vector2(5, 3.5f));
        // Painted after the helmet, unlike in the other families, so the antennae stand in front.
        // The spread of 40 puts a pair's roots 24 units either side of centre, on the helmet's
        // edges.
        AntennaSet(p, k, new Vector2(96, 44), 18, 40f);
        if (k.Core) Gem(p, k, new Vector2(96, 108), 10);
        if (k.Chevron) ChevronMark(p, new Vector2(96, 130), 10);
    }

    /// <summary>Levels 41-50: a crowned titan with a cape, gold armour and a glowing aura.</summary>
    private static void Titan(ISpritePainter p, MechaLook k)
    {
        // The aura goes down first, behind everything else, and gets stronger with the tier: tier
        // 4 gives an alpha of 0.57.
        Glow(p, new Vector2(96, 104), 92, k.BodyLight, 0.45f + 0.03f * k.Tier);
        // Ten arcs of 34 degrees start 36 degrees apart, leaving 2-degree gaps. The same angle
        // serves as the hue, so ten steps go once round the colour circle.
        if (k.IsLast)
        {
            // The last level's finish: a ring of every hue of the ladder behind it.
            for (var i = 0; i < 10; i++)
                p.FillRing(new Vector2(96, 100), 70, 78, i * 36f, i * 36f + 34f, Color.FromHsv(i * 36f, 0.6f, 1f).WithAlpha(0.8f));
        }
        // A titan's halo is twelve rays rather than a HaloRing, each 10 degrees wide at radius 40
        // and narrowing to a point at radius 70.
        if (k.Halo)
        {
            for (var i = 0; i < 12; i++)
                p.FillTriangle(new Vector2(96, 100) + Deg(i * 30f - 5, 40), new Vector2(96, 100) + Deg(i * 30f + 5, 40),
                    new Vector2(96, 100) + Deg(i * 30f, 70), Theme.GoldShine.WithAlpha(0.35f));
        }
        // Half a turn on the colour wheel gives the cape a contrasting hue, so 40 becomes 220. The
        // last level uses a fixed red instead.
        var cape = k.IsLast ? Theme.EnvelopeRed : Color.FromHsv(k.Hue + 180f, 0.7f, 0.62f);
        ReadOnlySpan<Vector2> capeShape = [V(62, 84), V(130, 84), V(154, 168), V(38, 168)];
        Poly(p, capeShape, cape, k.Outline, W);
        p.Line(new Vector2(96, 96), new Vector2(96, 164), 3, cape.Darken(0.25f));
        if (k.CapeHem)
        {
            p.Line(new Vector2(42, 162), new Vector2(150, 162), 5, Theme.Gold);
            for (var i = 0; i < 5; i++) p.FillCircle(new Vector2(50 + i * 23, 162), 3, Theme.GoldShine);
        }
        // The sceptre stands at x 30 and the left hand, centred at x 31, is painted later over the
        // shaft, which makes it look gripped.
        if (k.Sceptre)
        {
            // A gold sceptre held at the left hand, its orb in the accent colour.
            Stroke(p, new Vector2(30, 166), new Vector2(30, 66), 6, Theme.GoldRim, k.Outline, 3);
            if (k.GlowingEyes) Glow(p, new Vector2(30, 58), 16, k.Accent, 0.7f);
            Ball(p, new Vector2(30, 58), 10, k.Accent, k.Outline, 3f, 0.7f);
        }
        // Placed after the cape and before the torso, so the jets show against the cape while the
        // torso overlaps their inner edges.
        if (k.Thrusters) ThrusterPair(p, k, new Vector2(48, 92), new Vector2(144, 92), 18, 36);
        foreach (var x in (ReadOnlySpan<float>)[78f, 114f])
        {
            ShadedBox(p, new RectF(x - 15, 136, 30, 28), 8, k.BodyLight, k.Body, k.Outline, W, 0.1f, 0.2f);
            ShadedBox(p, new RectF(x - 21, 156, 42, 18), 7, k.Metal, k.MetalDark, k.Outline, W, 0.2f, 0.3f);
            if (k.KneeGuards) Gem(p, k, new Vector2(x, 146), 6);
        }
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Stroke(p, new Vector2(96 + side * 52, 98), new Vector2(96 + side * 64, 130), 18, k.Body, k.Outline, W);
            Ball(p, new Vector2(96 + side * 65, 138), 15, k.Metal, k.Outline, W, 0.45f);
        }
        ShadedBox(p, new RectF(46, 82, 100, 62), 18, k.BodyLight, k.Body, k.Outline, W, 0.14f, 0.28f);
        p.FillRoundedRect(new RectF(50, 126, 92, 10), 5, k.Metal);
        // Centres the row on x 96 for any count: two gems land at 88 and 104, three at 80, 96 and
        // 112, and zero draws none. Six still fit the 92-unit belt; a seventh would run past its
        // ends.
        for (var i = 0; i < k.BeltGems; i++)
        {
            var x = 96 + (i - (k.BeltGems - 1) / 2f) * 16f;
            p.FillCircle(new Vector2(x, 131), 4.5f, k.Outline);
            p.FillCircle(new Vector2(x, 131), 3.2f, i % 2 == 0 ? Theme.EnvelopeRed : k.Accent);
        }
        if (k.GoldTrim) p.StrokeRoundedRect(new RectF(52, 88, 88, 34), 12, 3, k.Metal);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var c = new Vector2(96 + side * 50, 88);
            if (k.ShoulderSpikes)
            {
                // The pauldron that follows covers the base of the spike, so this has to stay
                // before it.
                ReadOnlySpan<Vector2> spike = [c + V(-side * 8, -12), c + V(side * 12, -40), c + V(side * 18, -8)];
                Poly(p, spike, Theme.Gold, Theme.GoldDeep.Darken(0.35f), 3);
            }
            Oval(p, c, new Vector2(26, 20), k.Metal, k.Outline, W);
            p.FillEllipse(c + new Vector2(-side * 3, -5), new Vector2(18, 10), Theme.GoldShine.WithAlpha(0.7f));
            if (k.ShoulderPlates) Ball(p, c + new Vector2(0, 2), 6, k.Accent, k.Outline, 2.5f, 0.6f);
        }
        // The head sits a little into the shoulders, so that the crown stays inside the board's frame.
        AntennaSet(p, k, new Vector2(96, 46), 14, 44f);
        ShadedBox(p, new RectF(68, 40, 56, 48), 16, k.BodyLight, k.Body, k.Outline, W, 0.12f, 0.3f);
        Box(p, new RectF(74, 56, 44, 18), 8, k.Visor, k.Outline, 2f);
        Eyes(p, k, new Vector2(86, 65), new Vector2(106, 65), new Vector2(6, 5));
        // The crown comes after the head because its band lies across the head's top edge at y 40.
        // The last level's star is then painted over the middle spike.
        Crown(p, k, new Vector2(96, 42));
        if (k.IsLast) Star(p, new Vector2(96, 24), 7, Theme.StarYellow, Theme.StarOutline, 2.5f);
        // Titans without a core still wear a smaller gem here, so the chest centre is never empty.
        if (k.Core) CorePiece(p, k, new Vector2(96, 104), 13);
        else Gem(p, k, new Vector2(96, 104), 8);
        if (k.Chevron) ChevronMark(p, new Vector2(96, 122), 11);
    }

    // ---------------------------------------------------------------- parts

    private static void AntennaSet(ISpritePainter p, MechaLook k, Vector2 root, float length, float spread)
    {
        // One antenna stands upright; two lean outwards from roots at 60 percent of the spread to
        // tips at the full spread. Any other count draws nothing. Length is subtracted because up
        // is negative y.
        if (k.Antennae == 1) Antenna(p, k, root, root + new Vector2(0, -length));
        else if (k.Antennae == 2)
        {
            Antenna(p, k, root + new Vector2(-spread * 0.6f, 2), root + new Vector2(-spread, -length));
            Antenna(p, k, root + new Vector2(spread * 0.6f, 2), root + new Vector2(spread, -length));
        }
    }

    private static void Antenna(ISpritePainter p, MechaLook k, Vector2 root, Vector2 tip)
    {
        Stroke(p, root, tip, 4, k.MetalDark, k.Outline, 2.5f);
        // The glow comes between rod and ball, so it softens the rod's end while the ball stays
        // crisp.
        if (k.GlowingEyes) Glow(p, tip, 13, k.Accent, 0.8f);
        Ball(p, tip, 6, k.Accent, k.Outline, 2.5f, 0.7f);
    }

    private static void Eyes(ISpritePainter p, MechaLook k, Vector2 left, Vector2 right, Vector2 radii)
    {
        foreach (var c in (ReadOnlySpan<Vector2>)[left, right])
        {
            // The glow radius follows the eye's width, so a radius of 8 gives a glow of 20.8. It
            // lies under the eye; eyes that don't glow are also drawn 10 percent darker.
            if (k.GlowingEyes) p.RadialGradient(c, radii.X * 2.6f, k.Eye.WithAlpha(0.65f), k.Eye.WithAlpha(0f));
            p.FillEllipse(c, radii, k.GlowingEyes ? k.Eye : k.Eye.Darken(0.1f));
            // The glint sits up and to the left in both eyes, not mirrored, to agree with the
            // shared light direction.
            p.FillEllipse(c + new Vector2(-radii.X * 0.3f, -radii.Y * 0.35f), radii * 0.38f, Color.White.WithAlpha(0.95f));
        }
    }

    private static void BarEyes(ISpritePainter p, MechaLook k, RectF left, RectF right)
    {
        foreach (var r in (ReadOnlySpan<RectF>)[left, right])
        {
            if (k.GlowingEyes) p.RadialGradient(r.Center, r.Width * 1.3f, k.Eye.WithAlpha(0.6f), k.Eye.WithAlpha(0f));
            p.FillRoundedRect(r, 4, k.Eye);
            p.FillRoundedRect(new RectF(r.X + 2, r.Y + 2, r.Width * 0.45f, r.Height * 0.35f), 2, Color.White.WithAlpha(0.9f));
        }
    }

    /// <summary>Half a ball over an arm: a shoulder cap.</summary>
    private static void Cap(ISpritePainter p, Vector2 c, float r, Color fill, Color outline)
    {
        // An inner radius of 0 turns the ring into a solid half disc, and 180 to 360 degrees
        // selects the upper half.
        p.FillRing(c, 0, r + W, 180, 360, outline);
        // Closes the outline along the flat side, which the half disc leaves open. Starting half a
        // unit above the centre line makes the two overlap, so no hairline gap shows.
        p.FillRect(new RectF(c.X - r - W, c.Y - 0.5f, 2 * (r + W), W + 1), outline);
        p.FillRing(c, 0, r, 180, 360, fill);
        p.FillEllipse(c + new Vector2(-r * 0.3f, -r * 0.5f), new Vector2(r * 0.35f, r * 0.18f), Color.White.WithAlpha(0.5f));
    }

    private static void CorePiece(ISpritePainter p, MechaLook k, Vector2 c, float r)
    {
        Glow(p, c, r * 2.4f, k.Accent, 0.55f);
        // The metal ball is 3 units larger than r and the accent disc only 0.8 r, which leaves a
        // metal ring: for r = 13, 16 against 10.4. Shine is 0 because the white glow on top lights
        // the centre.
        Ball(p, c, r + 3, k.Metal, k.Outline, 2.5f, 0f);
        p.FillCircle(c, r * 0.8f, k.Accent);
        Glow(p, c, r * 0.8f, Color.White, 0.9f);
    }

    private static void Gem(ISpritePainter p, MechaLook k, Vector2 c, float r)
    {
        if (k.GlowingEyes) Glow(p, c, r * 2.4f, k.Accent, 0.5f);
        // A diamond 2r wide and 2.6r tall, so r = 10 gives 20 by 26. The pale facet below stays in
        // its upper half, on the lit side.
        ReadOnlySpan<Vector2> gem = [c + V(0, -r * 1.3f), c + V(r, 0), c + V(0, r * 1.3f), c + V(-r, 0)];
        Poly(p, gem, k.Accent, k.Outline, 2.5f);
        ReadOnlySpan<Vector2> facet = [c + V(0, -r * 1.1f), c + V(r * 0.5f, -r * 0.1f), c + V(0, 0), c + V(-r * 0.5f, -r * 0.1f)];
        p.FillPolygon(facet, Color.White.WithAlpha(0.55f));
    }

    private static void Gauge(ISpritePainter p, MechaLook k, Vector2 c, float r)
    {
        Glow(p, c, r * 2.2f, k.Accent, 0.5f);
        Ball(p, c, r, k.Metal, k.Outline, 2.5f, 0f);
        p.FillCircle(c, r * 0.72f, Color.Hex("#fff8e6"));
        // The coloured scale covers 200 to 340 degrees, over the top of the dial. The needle at
        // -40 degrees equals 320, so it points within the scale, and its 0.6 r length ends inside
        // the band.
        p.FillRing(c, r * 0.5f, r * 0.72f, 200, 340, k.Accent);
        p.Line(c, c + Deg(-40, r * 0.6f), 2.5f, k.Outline);
        p.FillCircle(c, 2.5f, k.Outline);
    }

    private static void Clamp(ISpritePainter p, MechaLook k, Vector2 hand, float side)
    {
        Ball(p, hand, 9, k.MetalDark, k.Outline, W, 0.3f);
        // The outer finger splays away from the body and the inner one stays nearly upright; side
        // flips both for the other hand. They lie over the palm ball, so their upper ends show.
        Stroke(p, hand + new Vector2(side * 2, 4), hand + new Vector2(side * 10, 16), 5, k.Metal, k.Outline, 2.5f);
        Stroke(p, hand + new Vector2(-side * 4, 4), hand + new Vector2(-side * 2, 17), 5, k.Metal, k.Outline, 2.5f);
    }

    private static void ThrusterPair(ISpritePainter p, MechaLook k, Vector2 left, Vector2 right, float width, float height)
    {
        foreach (var c in (ReadOnlySpan<Vector2>)[left, right])
        {
            // Each given point is the top centre of a nozzle. Glow and flame come first so the
            // nozzle covers where they start; at y 92 with size 18 by 36 the nozzle ends at 128
            // and the flame tip at 147.8.
            Glow(p, c + new Vector2(0, height + 8), width * 1.2f, Color.Hex("#ffb347"), 0.85f);
            ReadOnlySpan<Vector2> flame = [c + V(-width * 0.35f, height), c + V(width * 0.35f, height), c + V(0, height + width * 1.1f)];
            p.FillPolygon(flame, Color.Hex("#fff0a0"));
            ShadedBox(p, new RectF(c.X - width / 2, c.Y, width, height), width * 0.35f, k.Metal, k.MetalDark, k.Outline, W, 0.1f, 0.3f);
        }
    }

    private static void ChevronMark(ISpritePainter p, Vector2 c, float size)
    {
        var dark = Theme.GoldDeep.Darken(0.3f);
        Stroke(p, c + new Vector2(-size, -size * 0.45f), c + new Vector2(0, size * 0.4f), 5, Theme.Gold, dark, 2);
        Stroke(p, c + new Vector2(size, -size * 0.45f), c + new Vector2(0, size * 0.4f), 5, Theme.Gold, dark, 2);
        // Repaints the left arm without an outline, because the right arm's dark outline has just
        // cut across it where the two meet at the bottom.
        p.Line(c + new Vector2(-size, -size * 0.45f), c + new Vector2(0, size * 0.4f), 5, Theme.Gold);
    }

    private static void HaloRing(ISpritePainter p, MechaLook k, Vector2 c, Vector2 radii)
    {
        p.FillEllipse(c, radii * 1.7f, Theme.GoldShine.WithAlpha(0.18f));
        // Three strokes on the same path get thinner, 9, 5, then 2, leaving a dark edge 2 units
        // wide on both sides of the gold. The last covers only 190 to 300 degrees, the upper left,
        // as a highlight.
        Arc(p, c, radii, 9, Theme.GoldDeep, 0, 360, 36);
        Arc(p, c, radii, 5, Theme.Gold, 0, 360, 36);
        Arc(p, c, radii, 2, Theme.GoldShine, 190, 300, 10);
    }

    private static void Crown(ISpritePainter p, MechaLook k, Vector2 baseCentre)
    {
        // More points as the titan climbs: three, then five from the middle of the band.
        var points = k.Tier >= 4 ? 5 : 3;
        var w = 50f;
        // Spikes gain half a unit per tier, so tier 4 gives 17, and the middle one stands 4
        // higher.
        var h = 15f + k.Tier * 0.5f;
        var left = baseCentre.X - w / 2;
        var dark = Theme.GoldDeep.Darken(0.35f);
        // This dark backing is the band's outline, 3 units wider at each end and 2 higher, which
        // is why the band itself is drawn later with width 0.
        p.FillRoundedRect(new RectF(left - 3, baseCentre.Y - 7, w + 6, 14), 5, dark);
        for (var i = 0; i < points; i++)
        {
            var x = left + w * (i + 0.5f) / points;
            // At 0.62 of the spacing, the half base is wider than half a slot, so neighbouring
            // spikes overlap and leave no gaps: with three points, about 10.3 against 8.3.
            var half = w / points * 0.62f;
            // Integer division picks the middle spike, 1 of three or 2 of five. This works because
            // the count is odd; an even count would raise one off centre.
            var tip = new Vector2(x, baseCentre.Y - h - (i == points / 2 ? 4 : 0));
            ReadOnlySpan<Vector2> spike = [V(x - half, baseCentre.Y), tip, V(x + half, baseCentre.Y)];
            Poly(p, spike, Theme.Gold, dark, 3);
            Ball(p, tip, 3.5f, Theme.GoldShine, dark, 1.5f, 0f);
        }
        // Painted over the spikes to hide their lower edges, and before the jewels, which reuse
        // the spikes' x positions and so sit directly beneath them.
        ShadedBox(p, new RectF(left, baseCentre.Y - 5, w, 12), 4, Theme.GoldShine, Theme.GoldRim, dark, 0, 0.1f, 0.2f);
        for (var i = 0; i < points; i++)
        {
            var x = left + w * (i + 0.5f) / points;
            p.FillCircle(new Vector2(x, baseCentre.Y + 1), 3, i % 2 == 0 ? Theme.EnvelopeRed : k.Accent);
        }
    }
}
