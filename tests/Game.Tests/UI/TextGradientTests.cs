/*
 * Checks the two-colour text gradient at two levels. The first test calls the colour function
 * Evaluate with fixed inputs; the second renders a scene where the gradient component takes over
 * the drawing of its UIText, and reads the recorded draw commands instead of pixels.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Tests.UI;

public class TextGradientTests
{
    private static readonly Color Bottom = new(0, 0, 200);
    private static readonly Color Top = new(200, 100, 0);

    /// <summary>
    /// With center 0.25, t = 0.125 is half of the lower stretch and so a quarter of the way from
    /// Bottom to Top: (50, 25, 150).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0, 0, 200)]
    [InlineData(0.5f, 0.5f, 100, 50, 100)]
    [InlineData(0.5f, 1f, 200, 100, 0)]
    [InlineData(0.25f, 0.125f, 50, 25, 150)]
    [InlineData(0f, 1f, 0, 0, 200)]
    [InlineData(1f, 0f, 200, 100, 0)]
    public void The_gradient_runs_bottom_to_halfway_below_center_and_halfway_to_top_above_it(float center, float t, int r, int g, int b)
    {
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b), UICustomTextGradient.Evaluate(t, Bottom, Top, center));
    }

    [Fact]
    public void A_gradient_text_is_drawn_in_bands_from_top_colour_to_bottom_colour_instead_of_its_flat_colour()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas.CreateRoot(host, "Canvas", CanvasScaleMode.ConstantPixelSize).GameObject;
        var text = host.CreateObject("Title", canvas).AddComponent<UIText>();
        text.Rect.SetAnchored(Anchor.Center, new Vector2(400, 80));
        text.Text = "金币";
        text.FontSize = 60;
        text.Color = Color.White;
        var gradient = text.GameObject.AddComponent<UICustomTextGradient>();
        gradient.bottomColor = Bottom;
        gradient.topColor = Top;

        var renderer = new RecordingRenderer();
        SceneRenderer.Render(host, renderer);
        var draws = renderer.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.True(draws.Count >= 2);
        Assert.DoesNotContain(draws, d => d.Color == Color.White);
        // Red runs from 200 in Top to 0 in Bottom, so it tells the direction of the bands.
        Assert.True(draws[0].Color.R > draws[^1].Color.R, "top bands lean to the top colour");
        Assert.All(draws, d => Assert.Equal("金币", d.Text));

        // Switched off, the text draws itself again, once.
        gradient.Enabled = false;
        SceneRenderer.Render(host, renderer);
        // Expecting one command relies on the recorder starting afresh with each render.
        Assert.Equal(new[] { Color.White }, renderer.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Color));
    }
}
