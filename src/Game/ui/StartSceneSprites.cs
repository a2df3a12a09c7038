using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.UI;

/// <summary>The first-run backdrop, painted in code: the night sky over a pile of coins (the login panel's background).</summary>
public static class StartSceneSprites
{
    public const string Atlas = "StartScene";
    public const string Background = "start_bg";

    public static void Register(SpriteLibrary sprites)
    {
        if (sprites.Contains(Background)) return;
        sprites.Register(Background, 720, 1280, PaintBackground, Atlas);
    }

    private static void PaintBackground(ISpritePainter p)
    {
        p.VerticalGradient(new RectF(0, 0, p.Width, p.Height), Theme.NightTop, Theme.NightBottom);
        // A lighter haze behind the title and a warm glow rising from the bottom edge.
        p.RadialGradient(new Vector2(360, 600), 520, Theme.NightHaze.WithAlpha(0.55f), Theme.NightHaze.WithAlpha(0f));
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
                p.FillEllipse(center, new Vector2(40, 17), Theme.GoldDeep.Darken(shade));
                p.FillEllipse(center - new Vector2(0, 4), new Vector2(36, 14), Theme.GoldRim.Darken(shade));
                p.FillEllipse(center - new Vector2(0, 6), new Vector2(28, 9), Theme.Gold.Darken(shade));
            }
        }
        // Shade the bottom edge so the small print over the coins stays legible.
        var shadow = Color.Hex("#080b1c");
        p.VerticalGradient(new RectF(0, 1150, p.Width, p.Height - 1150), shadow.WithAlpha(0f), shadow.WithAlpha(0.8f));
    }
}
