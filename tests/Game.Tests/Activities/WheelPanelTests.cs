using FortuneMerge.Protocol;
using FortuneMerge.Engine;
using FortuneMerge.Game.Activities.LuckyWheel;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Tests.Activities;

public class WheelPanelTests
{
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
        using var f = new ScreenFixture(board: [(0, 2)]);
        var panel = Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(null));
        var row = LuckyWheelC.mRewards[segment + 1];
        Assert.Equal(LuckyWheelC.GetUnit(row.type, row.awardValue), panel.mTexts[segment].Text);

        var centre = panel.Wheel.GetComponent<FortuneMerge.Engine.UI.UIRect>()!.ScreenCenter;
        panel.Spin(new LuckyWheelSpin_ResData { setIndex = 1, segment = segment, rowId = row.id, level = 1f, leftToday = 9 });
        Assert.True(panel.IsSpinning);
        Assert.Equal(9, LuckyWheelManager.LeftCount());
        Assert.True(pkUIWaittingPanel.IsBlocking(f.Host));
        f.Host.RunSeconds(2.5f);
        Assert.Null(panel.LastPaid);
        f.Host.RunSeconds(0.7f);
        Assert.False(panel.IsSpinning);
        Assert.False(pkUIWaittingPanel.IsBlocking(f.Host));
        Assert.Equal(-(3600f + 60f * segment), panel.Wheel.LocalRotation, 0.01f);
        // It turned in place, about its own centre.
        var after = panel.Wheel.GetComponent<FortuneMerge.Engine.UI.UIRect>()!.ScreenCenter;
        Assert.True(System.Numerics.Vector2.Distance(centre, after) < 0.5f, $"the wheel moved from {centre} to {after}");
        Assert.Equal((LuckyWheelRewardType)row.type, panel.LastPaid!.Value.Type);
        Assert.Equal("9/10", panel.mCount.Text);
        Assert.Equal(1, FortuneMerge.Game.Save.PlayerStatistics.Instance!.Activities);
    }

    [Fact]
    public void Without_ten_stars_the_star_start_spins_nothing_and_the_last_spin_hides_both_starts()
    {
        using var f = new ScreenFixture();
        var panel = Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(null));
        f.Save.mPlayerData.PlayerDiamond = 9;
        f.Click(panel.mStarStart.GameObject);
        Assert.False(panel.IsSpinning);
        Assert.Equal(10, LuckyWheelManager.LeftCount());

        f.Save.mSaveLuckyWheelData.LuckyWheelLeftCount = 1;
        panel.Spin(new LuckyWheelSpin_ResData { setIndex = 1, rowId = 1, level = 1f, leftToday = 0 });
        f.Host.RunSeconds(3.5f);
        Assert.False(panel.mStarStart.GameObject.ActiveSelf);
        Assert.False(panel.mAdStart.GameObject.ActiveSelf);
        Assert.True(panel.mMaxTip.GameObject.ActiveSelf);
    }

    [Fact]
    public void At_the_top_level_the_confirm_button_gives_way_to_the_max_level_button()
    {
        using var f = new ScreenFixture();
        var panel = Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(null));
        f.Click(panel.mLevelUpButton.GameObject);
        Assert.True(panel.mConfirmLevelUp.GameObject.ActiveInHierarchy);
        Assert.Equal("×1.5", panel.mSecondLevel.Text);
        f.Save.mSaveLuckyWheelData.LuckyWheelLevel = 2.5f;
        panel.UpdateInfo();
        Assert.False(panel.mConfirmLevelUp.GameObject.ActiveSelf);
        Assert.True(panel.mMaxLevelButton.GameObject.ActiveSelf);
        Assert.Equal("×2.5", panel.mLevel.Text);
    }
}
