/*
 * Checks the easing functions in three ways: against known values, at and beyond the ends of the
 * range, and by the symmetry between In and Out forms. The last two go through the enum itself, so
 * a newly added curve is tested without further changes here.
 */
using FortuneMerge.Engine.Tweening;

namespace FortuneMerge.Engine.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    public void Known_points(Ease ease, float t, float expected)
    {
        // Compared to four decimals. Back and elastic curves may leave the range 0 to 1 on the
        // way, as their expected values show.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_curve_is_exact_at_the_ends_and_the_symmetric_ones_meet_at_the_middle()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // No tolerance here: a tween must land exactly on its start and end values.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // Outside the range the ends hold.
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
            // NaN fails every ordered comparison, so it can slip past a simple range check; it has
            // to count as the start.
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
            if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
                Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 5);
        }
    }

    [Fact]
    public void In_and_out_forms_mirror_each_other()
    {
        // Keeps the pure In forms; InOut forms are symmetric in themselves and Linear has no
        // partner.
        var names = Enum.GetNames<Ease>().Where(n => n.StartsWith("In", StringComparison.Ordinal) && !n.StartsWith("InOut", StringComparison.Ordinal));
        foreach (var inName in names)
        {
            var family = inName[2..];
            var inEase = Enum.Parse<Ease>(inName);
            // Parse throws if the Out partner does not exist, so an unpaired In curve fails the
            // test. For Quad at 0.1, both sides are 1 - 0.9 * 0.9 = 0.19.
            var outEase = Enum.Parse<Ease>("Out" + family);
            foreach (var t in new[] { 0.1f, 0.35f, 0.8f })
                Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 4);
        }
    }
}
