/*
 * Checks how text is broken into lines, shrunk to its box and placed on the screen. The wrapping
 * cases call TextWrapper directly, while the others put a UIText into a UIScene and read its
 * chosen size or the recorded draw command. The expected numbers follow from the estimated
 * measurer's fixed width ratios, so they do not depend on a real font.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Engine.Tests.UI;

public class UITextTests
{
    // The estimated measurer: CJK characters are as wide as the font size, others 0.55 of it, spaces 0.3.
    [Theory]
    [InlineData("恭喜获得金币奖励", 100f, "恭喜获|得金币|奖励")]
    [InlineData("你好，世界。", 90f, "你好，|世界。")]
    [InlineData("你好，世界。", 60f, "你|好，|世|界。")]
    [InlineData("buy more coins now", 150f, "buy more|coins now")]
    [InlineData("abcdefghij", 50f, "abc|def|ghi|j")]
    [InlineData("金币x2 double", 130f, "金币x2|double")]
    [InlineData("a\n\nb", 500f, "a||b")]
    [InlineData("ab\U0001F600cd", 50f, "ab|\U0001F600|cd")]
    [InlineData("\U0001F600", 20f, "\U0001F600")]
    public void Wrapping_breaks_cjk_anywhere_and_latin_at_spaces(string text, float width, string expected)
    {
        var lines = new List<string>();
        // At size 30 a CJK character is 30 wide, a Latin one 16.5 and a space 9. So abc (49.5)
        // fits in 50, and three CJK characters (90) fit in 100. At 60 the comma may not start a
        // line and pulls the character before it down. A character wider than the box stays whole
        // on its own line.
        TextWrapper.Wrap(text, 30, width, new EstimatedTextMeasurer(), lines);
        Assert.Equal(expected, string.Join("|", lines));
    }

    [Theory]
    [InlineData(120f, 21f, 1)]
    [InlineData(400f, 30f, 1)]
    [InlineData(60f, 20f, 2)] // at the minimum it breaks rather than spill out of the box
    public void A_number_shrinks_to_fit_its_box_down_to_the_minimum(float boxWidth, float used, int lines)
    {
        using var ui = new UIScene();
        var t = ui.Host.CreateObject("coins", ui.Root).AddComponent<UIText>();
        t.Rect.SetAnchored(Anchor.TopLeft, new Vector2(boxWidth, 40), Vector2.Zero);
        t.Text = "1234567890";
        // Ten digits are 5.5 times the font size wide: at 21 they take 115.5 of the 120, at 22
        // they would need 121. In a box of 60 the size stops at 20, where five digits of 11 fit on
        // a line.
        Assert.Equal(used, t.UsedFontSize);
        Assert.Equal(lines, t.Lines.Count);
    }

    [Fact]
    public void Lines_are_placed_by_alignment_at_the_canvas_scale_with_their_outline()
    {
        using var ui = new UIScene(screen: new Vector2(1440, 2560));
        var t = ui.Host.CreateObject("title", ui.Root).AddComponent<UIText>();
        t.Rect.SetAnchored(Anchor.TopLeft, new Vector2(300, 100), new Vector2(100, 100));
        t.Text = "商店";
        t.FontSize = 40;
        t.OutlineWidth = 2;
        t.Color = Color.Hex("#ffcf3f");

        float X(TextAlign align)
        {
            t.Align = align;
            // Single also checks that the outline is part of the one text command and not drawn as
            // extra ones.
            return ui.Render().Commands.Single(c => c.Kind == DrawKind.Text).Rect.X;
        }
        // Text 80 wide in a 300 box, all doubled on this screen.
        Assert.Equal(200f, X(TextAlign.Left), 2);
        // The free width is 300 - 80 = 220: centring moves the text by half of it, 110, and right
        // alignment by all of it, both doubled on screen.
        Assert.Equal(200f + 220f, X(TextAlign.Center), 2);
        Assert.Equal(200f + 440f, X(TextAlign.Right), 2);

        var cmd = ui.Render().Commands.Single(c => c.Kind == DrawKind.Text);
        Assert.Equal(80f, cmd.FontSize);
        Assert.Equal(4f, cmd.Thickness);
        Assert.Equal(Color.Hex("#ffcf3f"), cmd.Color);
        // Vertically centred: 48 of line in a 100 box, doubled.
        Assert.Equal(200f + 52f, cmd.Rect.Y, 2);
    }
}
