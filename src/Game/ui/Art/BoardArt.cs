using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using static FortuneMerge.Game.UI.Art.Ink;

namespace FortuneMerge.Game.UI.Art;

/// <summary>The board scene: night sky, workshop floor, landing pads, sell button, coin bubble, effects.</summary>
internal static class BoardArt
{
    public static void ScreenBackground(ISpritePainter p)
    {
        var w = p.Width;
        var h = p.Height;
        p.VerticalGradient(new RectF(0, 0, w, h), Theme.NightTop, Theme.NightBottom);
        Glow(p, new Vector2(w * 0.5f, h * 0.08f), w * 0.75f, Theme.NightHaze, 0.45f);
        Glow(p, new Vector2(w * 0.5f, h * 0.5f), w * 0.8f, Theme.NightHaze, 0.3f);
        Glow(p, new Vector2(w * 0.5f, h), w * 0.85f, Theme.WarmLight, 0.22f);
        var random = new Random(7331);
        for (var i = 0; i < 90; i++)
        {
            var c = new Vector2(random.Next(6, w - 6), random.Next(6, (int)(h * 0.92f)));
            var r = 0.8f + (float)random.NextDouble() * 1.6f;
            p.FillCircle(c, r, Color.Hex("#fff6d8").WithAlpha(0.2f + (float)random.NextDouble() * 0.5f));
        }
        for (var i = 0; i < 6; i++)
            Twinkle(p, new Vector2(random.Next(30, w - 30), random.Next(30, (int)(h * 0.85f))), 5 + random.Next(0, 4), Color.White.WithAlpha(0.55f));
    }

    /// <summary>A framed workshop floor of rounded tiles with a soft shadow inside the frame.</summary>
    public static void Floor(ISpritePainter p)
    {
        var outer = new RectF(6, 6, p.Width - 12, p.Height - 12);
        Shadow(p, outer.Inflate(-6, -4) with { Y = outer.Y + 4 }, 36, 6, 0.5f);
        p.FillRoundedRect(outer, 38, Theme.FloorRim);
        p.VerticalGradient(outer.Inflate(-4, -4), Color.Hex("#6a5a8a"), Color.Hex("#3f3358"), 34);
        var floor = outer.Inflate(-16, -16);
        p.FillRoundedRect(floor.Inflate(2, 2), 26, Theme.FloorRim);
        p.FillRoundedRect(floor, 24, Theme.FloorGrout);

        // Two tiles by two under every cell, the grout crossing right under each landing pad, so the floor
        // and the 3 × 4 pads keep one rhythm. Tiles cut by the frame are drawn as far as the floor goes.
        var (origin, tileSize) = FloorGrid(p);
        var inner = floor.Inflate(-4, -4);
        var first = new Vector2(MathF.Floor((inner.X - origin.X) / tileSize.X), MathF.Floor((inner.Y - origin.Y) / tileSize.Y));
        for (var r = (int)first.Y; origin.Y + r * tileSize.Y < inner.Bottom; r++)
        {
            for (var c = (int)first.X; origin.X + c * tileSize.X < inner.Right; c++)
            {
                var whole = new RectF(origin.X + c * tileSize.X + 3, origin.Y + r * tileSize.Y + 3, tileSize.X - 6, tileSize.Y - 6);
                var cell = whole.Intersect(inner);
                if (cell.Width < 8 || cell.Height < 8) continue;
                var tone = ((r + c) % 2 + 2) % 2 == 0 ? Theme.FloorTile : Color.Lerp(Theme.FloorTile, Theme.Floor, 0.45f);
                p.FillRoundedRect(cell, 8f, tone.Darken(0.18f));
                p.FillRoundedRect(new RectF(cell.X, cell.Y, cell.Width, cell.Height - 4), 8f, tone);
                p.FillRoundedRect(new RectF(cell.X + 6, cell.Y + 4, MathF.Max(0, cell.Width - 12), 5), 2.5f, Theme.FloorTileLight.WithAlpha(0.5f));
            }
        }
        // Warm lamp light from above, then the shadow cast inwards by the frame.
        Glow(p, new Vector2(floor.Center.X, floor.Y + floor.Height * 0.3f), floor.Width * 0.7f, Theme.WarmLight, 0.12f);
        InnerShadow(p, floor, 24, 26, 0.55f);
        // Rivets on the frame.
        foreach (var c in (ReadOnlySpan<Vector2>)[V(outer.X + 14, outer.Y + 14), V(outer.Right - 14, outer.Y + 14),
                     V(outer.X + 14, outer.Bottom - 14), V(outer.Right - 14, outer.Bottom - 14)])
        {
            p.FillCircle(c, 5, Theme.FloorRim);
            p.FillCircle(c - V(1, 1), 3.5f, Color.Hex("#8d7bb0"));
        }
        p.FillRoundedRect(new RectF(outer.X + 40, outer.Y + 6, outer.Width - 80, 4), 2, Color.White.WithAlpha(0.25f));
    }

    /// <summary>
    /// Where the floor's tile grid lies in the floor picture: a grout crossing under each pad's centre and
    /// a tile half a cell wide and tall.
    /// </summary>
    public static (Vector2 Origin, Vector2 Tile) FloorGrid(ISpritePainter p)
    {
        var perUnit = new Vector2(p.Width / FortuneMerge.Game.UI.Art.BoardLayout.FloorSize.X, p.Height / FortuneMerge.Game.UI.Art.BoardLayout.FloorSize.Y);
        var centre = new Vector2(p.Width / 2f, p.Height / 2f);
        // The pad of cell 0, in board units from the floor picture's centre.
        var pad = FortuneMerge.Game.UI.Art.BoardLayout.CellPosition(0) + FortuneMerge.Game.UI.Art.BoardLayout.PadCentre - FortuneMerge.Game.UI.Art.BoardLayout.FloorOffset;
        return (centre + pad * perUnit, FortuneMerge.Game.UI.Art.BoardLayout.CellPitch / 2f * perUnit);
    }

    /// <summary>Rings of fading dark inside a rounded shape, darkest at the edge.</summary>
    public static void InnerShadow(ISpritePainter p, RectF rect, float radius, float depth, float alpha)
    {
        const float step = 2f;
        for (var d = 0f; d < depth; d += step)
        {
            var t = 1f - d / depth;
            var ring = rect.Inflate(-d, -d);
            p.StrokeRoundedRect(ring, MathF.Max(2, radius - d), step + 0.5f, Color.Black.WithAlpha(alpha * t * t * 0.6f));
        }
    }

    public enum PadLight
    {
        Off,
        /// <summary>A calm gold ring: the pad could take the dragged entity.</summary>
        Calm,
        /// <summary>Fully lit: the pad under the finger.</summary>
        Bright,
    }

    /// <summary>A round landing pad seen from a little above, with a glowing ring.</summary>
    public static void Pad(ISpritePainter p, PadLight light)
    {
        var lit = light == PadLight.Bright;
        var calm = light == PadLight.Calm;
        var w = p.Width;
        var h = p.Height;
        var c = new Vector2(w / 2f, h * 0.44f);
        var radii = new Vector2(w / 2f - 10, h * 0.36f);
        var depth = h * 0.13f;
        if (lit) Glow(p, c + V(0, depth / 2), w / 2f, Theme.PadHighlight, 0.55f);
        p.FillEllipse(c + V(0, depth + 6), radii + V(2, 0), Color.Black.WithAlpha(0.35f));
        // Side band, then the top face.
        p.FillEllipse(c + V(0, depth), radii + V(4, 4), Theme.FloorRim);
        p.FillRect(new RectF(c.X - radii.X - 4, c.Y, 2 * radii.X + 8, depth), Theme.FloorRim);
        p.FillEllipse(c + V(0, depth), radii, Theme.PadMetalDark.Darken(0.25f));
        p.FillRect(new RectF(c.X - radii.X, c.Y, 2 * radii.X, depth), Theme.PadMetalDark.Darken(0.25f));
        var band = lit ? Theme.PadHighlight : Theme.PadGlow;
        for (var i = 0; i < 5; i++)
        {
            var a = 30f + i * 30f;
            var at = c + new Vector2(MathF.Cos(a * MathF.PI / 180f) * radii.X * 0.96f, MathF.Sin(a * MathF.PI / 180f) * radii.Y + depth * 0.55f);
            p.FillEllipse(at, V(5, 3), band.WithAlpha(lit ? 1f : 0.85f));
        }
        p.FillEllipse(c, radii + V(4, 4), Theme.FloorRim);
        p.FillEllipse(c, radii, Theme.PadMetal);
        p.FillEllipse(c + V(0, 2), radii * 0.93f, Theme.PadMetalDark);
        p.FillEllipse(c - V(0, 1), radii * 0.9f, Color.Lerp(Theme.PadMetal, Theme.PadMetalDark, 0.45f));
        // Glowing landing ring and the dark centre plate.
        var ring = radii * 0.72f;
        p.FillEllipse(c, ring + V(7, 5), band.WithAlpha(lit ? 0.45f : 0.22f));
        Arc(p, c, ring, lit ? 5f : 3.5f, band, 0, 360, 48);
        // The calm ring: the pad keeps its own light, with a thin gold rim round its edge.
        if (calm) Arc(p, c, radii + V(1, 1), 3.5f, Theme.PadHighlight.WithAlpha(0.95f), 0, 360, 64);
        p.FillEllipse(c, ring - V(6, 5), Color.Hex("#2d2f52"));
        p.FillEllipse(c - V(0, 3), ring - V(14, 11), Color.Hex("#3a3d68"));
        // Hazard notches at the four points of the compass.
        foreach (var a in (ReadOnlySpan<float>)[0f, 90f, 180f, 270f])
        {
            var dir = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
            var from = c + dir * new Vector2(ring.X + 8, ring.Y + 6);
            var to = c + dir * new Vector2(radii.X - 6, radii.Y - 5);
            p.Line(from, to, 4, lit ? Theme.PadHighlight.Lighten(0.3f) : Color.Hex("#b8c0e8"));
        }
        p.FillEllipse(c + new Vector2(-radii.X * 0.45f, -radii.Y * 0.62f), new Vector2(radii.X * 0.28f, radii.Y * 0.1f), Color.White.WithAlpha(0.3f));
    }

    /// <summary>The sell target: a red round button with a recycling bin and coins.</summary>
    public static void SellButton(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f - 2);
        var r = p.Width / 2f - 8;
        p.FillCircle(c + V(0, 5), r + 4, Color.Black.WithAlpha(0.3f));
        p.FillCircle(c, r + 4, Color.Hex("#5a1410"));
        p.FillCircle(c + V(0, 3), r, Color.Hex("#b02a22"));
        p.VerticalGradient(RectF.FromCenter(c, new Vector2(r * 1.2f, r * 1.2f)), Color.Hex("#ff8a6b"), Color.Hex("#e8453c"), r * 0.6f);
        p.FillCircle(c - V(0, 1), r - 3, Color.Hex("#e8453c"));
        Glow(p, c + V(-r * 0.2f, -r * 0.35f), r * 0.85f, Color.Hex("#ff9d7a"), 0.8f);
        p.FillEllipse(c + V(-r * 0.35f, -r * 0.55f), V(r * 0.32f, r * 0.14f), Color.White.WithAlpha(0.45f));

        // The bin.
        var ink = Color.Hex("#3a1210");
        var bin = new RectF(c.X - r * 0.38f, c.Y - r * 0.22f, r * 0.76f, r * 0.74f);
        ReadOnlySpan<Vector2> body = [V(bin.X, bin.Y), V(bin.Right, bin.Y), V(bin.Right - r * 0.08f, bin.Bottom), V(bin.X + r * 0.08f, bin.Bottom)];
        Poly(p, body, Color.Hex("#eef2fb"), ink, 4);
        ReadOnlySpan<Vector2> shade = [V(bin.Center.X + r * 0.1f, bin.Y), V(bin.Right, bin.Y), V(bin.Right - r * 0.08f, bin.Bottom), V(bin.Center.X + r * 0.06f, bin.Bottom)];
        p.FillPolygon(shade, Color.Hex("#c4cbe0"));
        for (var i = -1; i <= 1; i++)
            p.Line(V(bin.Center.X + i * r * 0.2f, bin.Y + r * 0.14f), V(bin.Center.X + i * r * 0.17f, bin.Bottom - r * 0.12f), 4, Color.Hex("#9aa3c0"));
        var lid = new RectF(c.X - r * 0.48f, c.Y - r * 0.38f, r * 0.96f, r * 0.16f);
        Box(p, lid, r * 0.06f, Color.Hex("#ffffff"), ink, 4);
        Box(p, new RectF(c.X - r * 0.14f, lid.Y - r * 0.12f, r * 0.28f, r * 0.12f), r * 0.04f, Color.Hex("#ffffff"), ink, 3.5f);
        // Coins spilling over the top right.
        Coin(p, c + V(r * 0.5f, -r * 0.5f), r * 0.27f);
        Coin(p, c + V(r * 0.62f, -r * 0.05f), r * 0.2f);
    }

    /// <summary>A floating soap bubble with a coin inside.</summary>
    public static void CoinBubble(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        var r = p.Width / 2f - 4;
        p.RadialGradient(c, r, Color.Hex("#bff6ff").WithAlpha(0.12f), Color.Hex("#7fe0ff").WithAlpha(0.5f));
        Coin(p, c + V(0, 2), r * 0.52f);
        p.StrokeCircle(c, r - 1.5f, 3, Color.White.WithAlpha(0.75f));
        p.FillRing(c, r * 0.72f, r * 0.84f, 200, 250, Color.White.WithAlpha(0.75f));
        p.FillCircle(c + Deg(262, r * 0.78f), r * 0.06f, Color.White.WithAlpha(0.85f));
        p.FillRing(c, r * 0.76f, r * 0.84f, 20, 60, Color.Hex("#ffd2ff").WithAlpha(0.5f));
    }

    public static void Sparkle(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        var s = p.Width / 2f;
        Glow(p, c, s * 0.8f, Theme.GoldShine, 0.7f);
        Twinkle(p, c, s * 0.95f, Color.White);
        p.FillCircle(c, s * 0.12f, Color.White);
    }

    /// <summary>Twelve soft golden rays from the centre, brightest near it.</summary>
    public static void Rays(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        var r = p.Width / 2f;
        var ray = Color.Hex("#ffe27a");
        // Stacked faint copies, shorter ones on top, so each ray fades smoothly towards its end.
        const int layers = 8;
        for (var i = 0; i < 12; i++)
        {
            var a = i * 30f;
            for (var k = 0; k < layers; k++)
            {
                var length = r * (0.98f - 0.07f * k);
                var half = 7.5f - 0.4f * k;
                p.FillTriangle(c, c + Deg(a - half, length), c + Deg(a + half, length), ray.WithAlpha(0.09f));
            }
        }
        Glow(p, c, r * 0.62f, Theme.GoldShine, 0.85f);
    }
}
