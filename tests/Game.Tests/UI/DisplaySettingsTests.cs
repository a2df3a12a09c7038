/*
 * Drives DisplaySettings over an in-memory preference store. One test uses the setters, counts the
 * Changed calls and builds a second host on the same store to read the values again. The other
 * writes raw entries before a SaveRun starts, then compares the settings and the record of damaged
 * keys. Without a usable value the scale is 100 and motion is not reduced.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Save;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.UI;

/// <summary>The interface scale and reduced motion: kept in the save, read back, and a bad value never kept.</summary>
public class DisplaySettingsTests
{
    [Fact]
    public void Both_settings_are_written_at_once_told_and_read_back_by_the_next_run()
    {
        var prefs = new MemoryPreferenceStore();
        var settings = DisplaySettings.Of(HeadlessHost.Create(prefs));
        Assert.Equal((100, false), (settings.ScalePercent, settings.ReducedMotion));
        var told = 0;
        settings.Changed += () => told++;
        settings.SetScale(80);
        settings.SetReducedMotion(true);
        settings.SetScale(85); // no step: nothing changes
        // 80 and true each raise Changed once and the refused 85 raises nothing, so the count is
        // two and the store still holds 80. The flag is stored as the integer 1.
        Assert.Equal(2, told);
        Assert.Equal((80, 1), (prefs.GetInt(SaveSchema.InterfaceScaleKey), prefs.GetInt(SaveSchema.ReducedMotionKey)));

        var next = DisplaySettings.Of(HeadlessHost.Create(prefs));
        Assert.Equal((80, true), (next.ScalePercent, next.ReducedMotion));
        next.SetReducedMotion(false);
        Assert.Equal(0, prefs.GetInt(SaveSchema.ReducedMotionKey));
        // A save put in place under the run (a cloud copy applied at start) is what the run follows.
        prefs.SetInt(SaveSchema.InterfaceScaleKey, 90);
        // No setter ran for this 90, so the getter has to look at the store and not at a copy made
        // earlier.
        Assert.Equal(90, next.ScalePercent);
    }

    /// <summary>
    /// Each row gives the stored scale and motion, the expected percent and flag, and whether both
    /// keys are set aside. Null writes no entry. One flag covers both keys, so a damaged row needs
    /// two bad entries.
    /// </summary>
    public static TheoryData<PreferenceEntry?, PreferenceEntry?, int, bool, bool> Stored => new()
    {
        // an old save without the keys
        { null, null, 100, false, false },
        { PreferenceEntry.OfInt(SaveSchema.InterfaceScaleKey, 70), PreferenceEntry.OfInt(SaveSchema.ReducedMotionKey, 1), 70, true, false },
        // damaged: no step, out of range, the wrong kind
        { PreferenceEntry.OfInt(SaveSchema.InterfaceScaleKey, 85), PreferenceEntry.OfInt(SaveSchema.ReducedMotionKey, 7), 100, false, true },
        { PreferenceEntry.OfInt(SaveSchema.InterfaceScaleKey, int.MinValue), PreferenceEntry.OfInt(SaveSchema.ReducedMotionKey, -1), 100, false, true },
        { PreferenceEntry.OfString(SaveSchema.InterfaceScaleKey, "80"), PreferenceEntry.OfString(SaveSchema.ReducedMotionKey, "1"), 100, false, true },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_run_starts_from_what_the_save_holds_and_a_damaged_value_falls_back_to_the_default_and_is_set_aside(
        PreferenceEntry? scale, PreferenceEntry? motion, int percent, bool reduced, bool damaged)
    {
        var prefs = new MemoryPreferenceStore().WithRequiredKeys();
        // The entries must be in the store before SaveRun is built, or its start would not see
        // them.
        scale?.WriteTo(prefs);
        motion?.WriteTo(prefs);
        using var run = new SaveRun(prefs);
        var settings = DisplaySettings.Of(run.Host);
        Assert.Equal((percent, reduced), (settings.ScalePercent, settings.ReducedMotion));
        var kept = prefs.GetString(SaveSchema.DamagedRecordsKey);
        Assert.Equal(damaged, kept.Contains(SaveSchema.InterfaceScaleKey, StringComparison.Ordinal));
        Assert.Equal(damaged, kept.Contains(SaveSchema.ReducedMotionKey, StringComparison.Ordinal));
    }
}
