using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Game.UI;

/// <summary>The pictures of the start scene, painted in code: night sky, glow, gear, coin, buttons, sparkle.</summary>
public static class StartSceneSprites
{
    public const string Atlas = "StartScene";
    public const string Background = "start_bg";
    public const string Glow = "start_glow";
    public const string Gear = "start_gear";
    public const string Coin = "start_coin";
    public const string ButtonOrange = "start_button_orange";
    public const string ButtonBlue = "start_button_blue";
    public const string Sparkle = "start_sparkle";

    public static readonly Vector2 ButtonSize = new(440, 132);

    // The game's palette (see the look-and-feel notes).
    public static readonly Color SkyTop = Color.Hex("#141b3a");
    public static readonly Color SkyBottom = Color.Hex("#24305e");
    public static readonly Color Gold = Color.Hex("#ffcf3f");
    public static readonly Color GoldRim = Color.Hex("#d99a1e");
    public static readonly Color GoldShine = Color.Hex("#fff2b0");
    public static readonly Color GoldDeep = Color.Hex("#a8660f");
    public static readonly Color OrangeTop = Color.Hex("#ffb02e");
    public static readonly Color OrangeBottom = Color.Hex("#ff7a1a");
    public static readonly Color OrangeOutline = Color.Hex("#7a3a0a");
    public static readonly Color BlueTop = Color.Hex("#3fa9ff");
    public static readonly Color BlueBottom = Color.Hex("#2a6fe0");
    public static readonly Color BlueOutline = Color.Hex("#163a7a");

    public static void Register(SpriteLibrary sprites)
    {
        if (sprites.Contains(Background)) return;
        sprites.Register(Background, 720, 1280, PaintBackground, Atlas);
        sprites.Register(Glow, 420, 420, PaintGlow, Atlas);
        sprites.Register(Gear, 300, 300, PaintGear, Atlas);
        sprites.Register(Coin, 184, 184, PaintCoin, Atlas);
        sprites.Register(ButtonOrange, (int)ButtonSize.X, (int)ButtonSize.Y,
            p => PaintButton(p, OrangeTop, OrangeBottom, OrangeOutline), Atlas);
        sprites.Register(ButtonBlue, (int)ButtonSize.X, (int)ButtonSize.Y,
            p => PaintButton(p, BlueTop, BlueBottom, BlueOutline), Atlas);
        sprites.Register(Sparkle, 48, 48, PaintSparkle, Atlas);
    }

    private static void PaintBackground(ISpritePainter p)
    {
        p.VerticalGradient(new RectF(0, 0, p.Width, p.Height), SkyTop, SkyBottom);
        // A lighter haze behind the spinner and a warm glow rising from the bottom edge.
        p.RadialGradient(new Vector2(360, 600), 520, Color.Hex("#3a4a92").WithAlpha(0.55f), Color.Hex("#3a4a92").WithAlpha(0f));
        p.RadialGradient(new Vector2(360, 1420), 640, Color.Hex("#ff9a3c").WithAlpha(0.28f), Color.Hex("#ff9a3c").WithAlpha(0f));

        // Soft out-of-focus lights and small stars, always in the same places.
        var random = new Random(20240);
        for (var i = 0; i < 14; i++)
        {
            var c = new Vector2(random.Next(0, 720), random.Next(60, 1180));
            var r = random.Next(18, 70);
            p.RadialGradient(c, r, Color.White.WithAlpha(0.06f + (float)random.NextDouble() * 0.05f), Color.White.WithAlpha(0f));
        }
        for (var i = 0; i < 70; i++)
        {
            var c = new Vector2(random.Next(8, 712), random.Next(8, 900));
            var r = 1f + (float)random.NextDouble() * 1.8f;
            p.FillCircle(c, r, Color.Hex("#fff6d8").WithAlpha(0.35f + (float)random.NextDouble() * 0.5f));
        }

        // Rolling hills of coins along the bottom, darker towards the back.
        for (var row = 0; row < 3; row++)
        {
            var y = 1150 + row * 45;
            var shade = 0.55f - row * 0.15f;
            for (var x = -20 + row * 30; x < 760; x += 64)
            {
                var cy = y + MathF.Sin((x + row * 50) * 0.018f) * 18;
                var center = new Vector2(x, cy);
                p.FillEllipse(center, new Vector2(40, 17), GoldDeep.Darken(shade));
                p.FillEllipse(center - new Vector2(0, 4), new Vector2(36, 14), GoldRim.Darken(shade));
                p.FillEllipse(center - new Vector2(0, 6), new Vector2(28, 9), Gold.Darken(shade));
            }
        }
        // Shade the bottom edge so the small print over the coins stays legible.
        var shadow = Color.Hex("#080b1c");
        p.VerticalGradient(new RectF(0, 1150, p.Width, p.Height - 1150), shadow.WithAlpha(0f), shadow.WithAlpha(0.8f));
    }

    private static void PaintGlow(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        p.RadialGradient(c, p.Width / 2f, Color.Hex("#ffd75e").WithAlpha(0.55f), Color.Hex("#ffb02e").WithAlpha(0f));
        p.RadialGradient(c, p.Width / 3.2f, Color.Hex("#fff2b0").WithAlpha(0.35f), Color.Hex("#fff2b0").WithAlpha(0f));
    }

    /// <summary>A gold gear ring: twelve teeth around a band, the coin sits in its hole.</summary>
    private static void PaintGear(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        const int teeth = 12;
        const float band = 112f, tip = 144f, hole = 92f;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (var pass = 0; pass < 2; pass++)
        {
            // First an outline pass in the deep tone, then the gold on top, a little smaller.
            var grow = pass == 0 ? 4f : 0f;
            var colour = pass == 0 ? GoldDeep : GoldRim;
            for (var i = 0; i < teeth; i++)
            {
                var a = i * MathF.Tau / teeth;
                var baseHalf = 0.15f + grow / 300f;
                var tipHalf = 0.09f + grow / 300f;
                quad[0] = c + Polar(a - baseHalf, band - 6);
                quad[1] = c + Polar(a - tipHalf, tip + grow);
                quad[2] = c + Polar(a + tipHalf, tip + grow);
                quad[3] = c + Polar(a + baseHalf, band - 6);
                p.FillPolygon(quad, colour);
            }
            p.FillRing(c, hole - grow, band + grow, 0, 360, colour);
        }
        p.FillRing(c, hole + 6, band - 6, 0, 360, Gold);
        // Light from the top-left along the band.
        p.FillRing(c, band - 14, band - 8, 200, 300, GoldShine.WithAlpha(0.8f));
        p.StrokeCircle(c, hole + 3, 3, GoldDeep);
    }

    private static void PaintCoin(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        var r = p.Width / 2f - 2;
        p.FillCircle(c, r, GoldDeep);
        p.FillCircle(c, r - 5, GoldRim);
        p.FillCircle(c, r - 13, Gold);
        p.RadialGradient(c - new Vector2(14, 16), r * 0.62f, GoldShine.WithAlpha(0.85f), GoldShine.WithAlpha(0f));
        p.StrokeCircle(c, r - 24, 3, GoldRim);
        p.FillEllipse(c + new Vector2(-r * 0.42f, -r * 0.5f), new Vector2(r * 0.22f, r * 0.12f), Color.White.WithAlpha(0.55f));
    }

    /// <summary>A pill with a dark outline, a lighter top, a deeper lip along the bottom and a gloss.</summary>
    private static void PaintButton(ISpritePainter p, Color top, Color bottom, Color outline)
    {
        var w = p.Width;
        var h = p.Height;
        var radius = h / 2f;
        p.FillRoundedRect(new RectF(0, 6, w, h - 6), radius, Color.Black.WithAlpha(0.3f));
        p.FillRoundedRect(new RectF(0, 0, w, h - 6), radius, outline);
        p.FillRoundedRect(new RectF(5, 5, w - 10, h - 16), radius - 5, bottom.Darken(0.25f));
        p.VerticalGradient(new RectF(5, 5, w - 10, h - 24), top, bottom, radius - 5);
        p.FillRoundedRect(new RectF(30, 12, w - 60, (h - 24) * 0.36f), (h - 24) * 0.18f, Color.White.WithAlpha(0.35f));
    }

    private static void PaintSparkle(ISpritePainter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        var s = p.Width / 2f;
        p.RadialGradient(c, s * 0.7f, GoldShine.WithAlpha(0.7f), GoldShine.WithAlpha(0f));
        Span<Vector2> diamond = stackalloc Vector2[4];
        diamond[0] = c + new Vector2(0, -s);
        diamond[1] = c + new Vector2(s * 0.16f, 0);
        diamond[2] = c + new Vector2(0, s);
        diamond[3] = c + new Vector2(-s * 0.16f, 0);
        p.FillPolygon(diamond, Color.White);
        diamond[0] = c + new Vector2(-s, 0);
        diamond[1] = c + new Vector2(0, -s * 0.16f);
        diamond[2] = c + new Vector2(s, 0);
        diamond[3] = c + new Vector2(0, s * 0.16f);
        p.FillPolygon(diamond, Color.White);
    }

    private static Vector2 Polar(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
}
