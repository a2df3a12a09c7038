/*
 * Drives the wheel panel on a simulated screen: a reply built by hand goes straight into Spin, the
 * host's time runs on, and rotation, labels, payment and buttons are read back. WheelPanelTests
 * covers the normal spin, the layout and the button states. WheelReducedMotionTests plays the same
 * segment with and without reduced motion and compares the payment and the saved entries. Since no
 * server takes part, the setIndex, segment and rowId of a reply must describe the same reward row.
 */
using FortuneMerge.Protocol;
using FortuneMerge.Engine;
using FortuneMerge.Game.Activities.LuckyWheel;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Activities.LuckyWheel.Panels;

namespace FortuneMerge.Game.Tests.Activities;

public class WheelPanelTests
{
    /// <summary>
    /// Runs the opening action, then the host until an active object carries a T, and fails with
    /// the type's name if none appears within the limit. The twenty frames afterwards let the
    /// opening scale-up pass, so that callers can tap and measure at once.
    /// </summary>
    internal static T Open<T>(ScreenFixture f, Action open) where T : Component
    {
        open();
        T? panel = null;
        Assert.True(f.Host.RunUntil(() => (panel = f.Host.AllObjects().Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<T>()).OfType<T>().FirstOrDefault()) != null, 60), typeof(T).Name + " did not open");
        f.Frames(20);
        return panel!;
    }

    [Theory]
    // the server's segment of the first prize set
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_spin_turns_three_seconds_and_stops_on_the_servers_segment_then_pays_it(int segment)
    {
        // The mecha on the board gives an income, which a coin prize needs to be more than zero.
        using var f = new ScreenFixture(board: [(0, 2)]);
        var panel = Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(f.Host, null));
        // Reward rows are keyed from 1 and segments from 0, so segment 2 is row 3.
        var row = LuckyWheelC.mRewards[segment + 1];
        Assert.Equal(LuckyWheelC.GetUnit(row.type, row.awardValue), panel.mTexts[segment].Text);
        LabelsSitOnTheirSegments(panel);

        var centre = panel.Wheel.GetComponent<FortuneMerge.Engine.UI.UIRect>()!.ScreenCenter;
        panel.Spin(new LuckyWheelSpin_ResData { setIndex = 1, segment = segment, rowId = row.id, level = 1f, leftToday = 9 });
        Assert.True(panel.IsSpinning);
        // The count comes from the reply's leftToday and is already taken over while the wheel
        // still turns.
        Assert.Equal(9, LuckyWheelManager.LeftCount(f.Host));
        Assert.True(pkUIWaittingPanel.IsBlocking(f.Host));
        // At 2.5 seconds the spin is still running and nothing may be paid. The further 0.7
        // seconds carry it past its three-second end.
        f.Host.RunSeconds(2.5f);
        Assert.Null(panel.LastPaid);
        f.Host.RunSeconds(0.7f);
        Assert.False(panel.IsSpinning);
        Assert.False(pkUIWaittingPanel.IsBlocking(f.Host));
        // Ten full turns are 3600°, and 60° more per segment bring the drawn one to the pointer:
        // segment 2 rests at -3720°.
        Assert.Equal(-(3600f + 60f * segment), panel.Wheel.LocalRotation, 0.01f);
        // It turned in place, about its own centre.
        var after = panel.Wheel.GetComponent<FortuneMerge.Engine.UI.UIRect>()!.ScreenCenter;
        Assert.True(System.Numerics.Vector2.Distance(centre, after) < 0.5f, $"the wheel moved from {centre} to {after}");
        Assert.Equal((LuckyWheelRewardType)row.type, panel.LastPaid!.Value.Type);
        Assert.Equal("9/10", panel.mCount.Text);
        // Resting on the drawn segment, every label is back on its own segment, the paid one under the pointer.
        LabelsSitOnTheirSegments(panel);
        // Screen Y grows downwards, so a negative Y puts the label above the wheel's centre, where
        // the pointer is.
        var top = panel.mTexts[segment].Rect.ScreenCenter - after;
        Assert.True(MathF.Abs(top.X) < 1f && top.Y < 0, $"segment {segment}'s label is not under the pointer: {top}");
        Assert.True(panel.LastPaid!.Value.Type is not LuckyWheelRewardType.Coin || panel.LastPaid!.Value.Coins > 0);
        Assert.Equal(1, FortuneMerge.Game.Save.PlayerStatistics.Instance!.Activities);
    }

    /// <summary>
    /// Each label (icon above text) lies inside its own 60° segment at the angle the wheel rests at, inside the
    /// face, clear of the hub, and no label box overlaps another.
    /// </summary>
    private static void LabelsSitOnTheirSegments(pkUILuckyWheelPanel panel)
    {
        Assert.True(panel.mLabels.ActiveInHierarchy);
        var wheel = panel.Wheel.GetComponent<FortuneMerge.Engine.UI.UIRect>()!;
        var centre = wheel.ScreenCenter;
        // Screen pixels per unit of the panel's layout; it lets limits given in layout units be
        // compared with boxes measured on the screen.
        var scale = wheel.ScreenRect.Width / pkUILuckyWheelPanel.WheelSize;
        var boxes = new List<(string Name, FortuneMerge.Engine.Rendering.RectF Box)>();
        for (var k = 0; k < 6; k++)
        {
            // Segment k has its middle at k × 60° on the unturned wheel, and the rotation is added
            // to get where it stands now.
            var middle = k * 60f + panel.Wheel.LocalRotation;
            foreach (var box in new[] { panel.mIcons[k].Rect.ScreenRect, panel.mTexts[k].Rect.ScreenRect })
            {
                foreach (var corner in new[] { new System.Numerics.Vector2(box.X, box.Y), new(box.Right, box.Y), new(box.X, box.Bottom), new(box.Right, box.Bottom) })
                {
                    var d = corner - centre;
                    // The angle is measured clockwise from straight up: negating Y makes up 0° and
                    // right 90°.
                    var angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
                    // Gives the shorter way round between two angles, also across full turns. For
                    // angle 10 and middle 350 the difference is -340; adding 540 gives 200, and
                    // taking off 180 leaves 20.
                    var off = MathF.Abs(((angle - middle) % 360f + 540f) % 360f - 180f);
                    // Half a segment is 30°; the other half degree is tolerance.
                    Assert.True(off <= 30.5f, $"segment {k}: a corner of its label lies {off:0}° from its middle");
                    Assert.True(d.Length() < pkUILuckyWheelPanel.WheelSize / 2f * 0.83f * scale, $"segment {k}: its label leaves the face");
                }
                // Finds the distance from the centre to the nearest point of the box, with 0 on an
                // axis where the centre lies within the box's span. Testing corners alone would
                // miss a box that lies across the hub.
                var nearX = MathF.Max(0, MathF.Max(box.X - centre.X, centre.X - box.Right));
                var nearY = MathF.Max(0, MathF.Max(box.Y - centre.Y, centre.Y - box.Bottom));
                Assert.True(MathF.Sqrt(nearX * nearX + nearY * nearY) > pkUILuckyWheelPanel.HubRadius * scale, $"segment {k}: its label covers the hub");
            }
            boxes.Add(("icon " + k, panel.mIcons[k].Rect.ScreenRect));
            boxes.Add(("text " + k, panel.mTexts[k].Rect.ScreenRect));
        }
        // Compares each pair of the twelve boxes once. They count as overlapping only if the
        // shared area is more than half a pixel both wide and high.
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Box.Intersect(boxes[j].Box) is { Width: > 0.5f, Height: > 0.5f }, $"{boxes[i].Name} overlaps {boxes[j].Name}");
    }

    [Fact]
    public void Segment_texts_and_the_landing_tip_show_what_the_level_pays()
    {
        using var f = new ScreenFixture(board: [(0, 2)]);
        var panel = Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(f.Host, null));
        f.Save.mSaveLuckyWheelData.LuckyWheelLevel = 1.5f;
        // The level was written straight into the save, so the panel must be told to draw its
        // texts again.
        panel.UpdateInfo();
        // The first set's mechas segment (2 mechas) pays 3 at level 1.5; its text says 3.
        var segment = panel.rewardArray.FindIndex(r => r.type == (int)LuckyWheelRewardType.Machine);
        var row = panel.rewardArray[segment];
        // The cast drops the fraction just as the payment does, so text, payment and tip have to
        // agree on the same whole number.
        var paid = (int)(1.5f * row.awardValue);
        Assert.Equal(LuckyWheelC.GetUnit(row.type, paid), panel.mTexts[segment].Text);

        // The reply names the set that the panel is showing, so the row found in rewardArray is
        // the one paid.
        panel.Spin(new LuckyWheelSpin_ResData { setIndex = LuckyWheelManager.RewardIndex(f.Host), segment = segment, rowId = row.id, level = 1.5f, leftToday = 9 });
        f.Host.RunSeconds(3.3f);
        Assert.Equal(paid, panel.LastPaid!.Value.Count);
        var tip = string.Format(FortuneMerge.Game.Flow.Core.StrUtil.GetText("LUCKYSPIN_REWARD_INFO"), LuckyWheelC.GetUnit(row.type, paid));
        Assert.Contains(f.Host.AllObjects().Select(o => o.GetComponent<pkUITipsPanel>()).OfType<pkUITipsPanel>(), t => t.mShowTips.Text == tip);
        // The finish plays the refresh effect.
        Assert.Contains(f.Host.AllObjects(), o => o.ActiveInHierarchy && o.Name.Contains(pkUITipsManager.SaHuaEffectName));
    }

    [Fact]
    public void Without_ten_stars_the_star_start_spins_nothing_and_the_last_spin_hides_both_starts()
    {
        using var f = new ScreenFixture();
        var panel = Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(f.Host, null));
        // One star short of the price, so the tap must neither start the wheel nor use up a spin.
        f.Save.mPlayerData.PlayerDiamond = 9;
        f.Click(panel.mStarStart.GameObject);
        Assert.False(panel.IsSpinning);
        Assert.Equal(10, LuckyWheelManager.LeftCount(f.Host));

        f.Save.mSaveLuckyWheelData.LuckyWheelLeftCount = 1;
        // The reply leaves segment at its default of 0, which matches row 1. Its leftToday of 0
        // makes this the day's last spin.
        panel.Spin(new LuckyWheelSpin_ResData { setIndex = 1, rowId = 1, level = 1f, leftToday = 0 });
        f.Host.RunSeconds(3.5f);
        // Both starts give way to the tip once no spins are left, so neither can be tapped again
        // today.
        Assert.False(panel.mStarStart.GameObject.ActiveSelf);
        Assert.False(panel.mAdStart.GameObject.ActiveSelf);
        Assert.True(panel.mMaxTip.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_wheel_panel_ends_above_the_feed_cards_band_at_the_bottom_of_the_screen()
    {
        using var f = new ScreenFixture();
        var panel = Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(f.Host, null));
        f.Frames(30);
        // The desktop's feed card stands 190 high, 28 above the bottom of the 1280-high canvas.
        var canvas = panel.GameObject.GetComponent<FortuneMerge.Engine.UI.UIRect>()!.ScreenRect;
        // Card and margin take 218 units of the 1280-high canvas. They are scaled to the measured
        // height, so a screen 2560 high reserves 436.
        var feedTop = canvas.Bottom - (190 + 28) * canvas.Height / 1280f;
        var card = panel.GameObject.FindDeep("Card")!.GetComponent<FortuneMerge.Engine.UI.UIRect>()!.ScreenRect;
        Assert.True(card.Bottom <= feedTop, $"the panel ends at {card.Bottom}, under the feed card's top {feedTop}");
        // Keeping clear of the bottom must not push the card out over the top.
        Assert.True(card.Y > canvas.Y);
    }

    [Fact]
    public void At_the_top_level_the_confirm_button_gives_way_to_the_max_level_button()
    {
        using var f = new ScreenFixture();
        var panel = Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(f.Host, null));
        // At level 1 the level-up button opens the confirmation, which previews the next level.
        f.Click(panel.mLevelUpButton.GameObject);
        Assert.True(panel.mConfirmLevelUp.GameObject.ActiveInHierarchy);
        Assert.Equal("×1.5", panel.mSecondLevel.Text);
        // 2.5 is the highest level, so there is nothing left to confirm.
        f.Save.mSaveLuckyWheelData.LuckyWheelLevel = 2.5f;
        panel.UpdateInfo();
        Assert.False(panel.mConfirmLevelUp.GameObject.ActiveSelf);
        Assert.True(panel.mMaxLevelButton.GameObject.ActiveSelf);
        Assert.Equal("×2.5", panel.mLevel.Text);
    }
}

/// <summary>Reduced motion changes how the wheel stops, never what it pays or what is saved.</summary>
public class WheelReducedMotionTests
{
    /// <summary>Spins onto a segment and plays on to the same game time; what the wheel paid and the whole save then.</summary>
    private static (LuckyWheelPrize.Paid Paid, Dictionary<string, string> Saved, float PaidAfter) SpinOnto(int segment, bool reduced)
    {
        // An empty board: no production runs on between a short and a long spin.
        using var f = new ScreenFixture(coins: 1000, board: []);
        // The setting is made before the spin, so the whole spin runs under it.
        FortuneMerge.Game.Flow.Tools.DisplaySettings.Of(f.Host).SetReducedMotion(reduced);
        var panel = WheelPanelTests.Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(f.Host, null));
        var row = LuckyWheelC.mRewards[segment + 1];
        var start = f.Host.Time.Time;
        panel.Spin(new LuckyWheelSpin_ResData { setIndex = 1, segment = segment, rowId = row.id, level = 1f, leftToday = 9 });
        if (reduced) Assert.Equal(-(3600f + 60f * segment), panel.Wheel.LocalRotation, 0.01f); // on its prize at once
        // Waits for the payment instead of a fixed time, because the two modes pay at different
        // moments. Even a wheel that stands on its prize at once may pay only after a short fade.
        Assert.True(f.Host.RunUntil(() => panel.LastPaid != null, 600));
        var paidAfter = (float)(f.Host.Time.Time - start);
        Assert.Equal(-(3600f + 60f * segment), panel.Wheel.LocalRotation, 0.01f);
        // The input block must be lifted in both modes, or the player would be stuck after the
        // spin.
        Assert.False(pkUIWaittingPanel.IsBlocking(f.Host));
        // As long after the landing in either run (a prize entity produces from its landing on), past its coins' flight.
        f.Host.RunSeconds(2f);
        // Takes the entries while the fixture is still alive and turns them into text, so that two
        // separate runs can be compared by value.
        var saved = f.Host.Prefs.Entries()
            // The play clock and the save times follow the real clock of each run; the motion setting is the difference itself.
            .Where(e => e.Key is not ("SaveTime" or "SaveCounter" or FortuneMerge.Game.Flow.Tools.DisplaySettings.MotionKey))
            .ToDictionary(e => e.Key, e => e.ToString()!);
        return (panel.LastPaid!.Value, saved, paidAfter);
    }

    [Theory]
    // coins, stars, a free entity, double income, speed-up, auto-merge
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_wheel_stops_on_its_prize_without_the_spin_and_pays_and_saves_what_a_full_spin_does(int segment)
    {
        // Each run has its own fixture with the same start, so the motion setting is the only
        // intended difference between them.
        var full = SpinOnto(segment, reduced: false);
        var still = SpinOnto(segment, reduced: true);
        // The small allowances on both limits cover the step between frames. The full spin must
        // last its whole running time, and the still one may take no longer than the fade.
        Assert.True(full.PaidAfter >= pkUILuckyWheelPanel.WheelRunningTime - 0.05f);
        Assert.True(still.PaidAfter <= FortuneMerge.Game.Flow.Tools.DisplaySettings.FadeSeconds + 0.1f, $"paid after {still.PaidAfter} s");
        Assert.Equal(full.Paid, still.Paid);
        // Goes through the keys of both runs, so an entry saved in only one of them counts as a
        // difference too; its missing side reads as null.
        var differ = full.Saved.Keys.Union(still.Saved.Keys)
            .Where(k => full.Saved.GetValueOrDefault(k) != still.Saved.GetValueOrDefault(k))
            .Select(k => $"{k}: {full.Saved.GetValueOrDefault(k)} / {still.Saved.GetValueOrDefault(k)}").ToList();
        // Lists the differing entries with both values, so a failure shows which saved key depends
        // on the motion setting.
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }
}
