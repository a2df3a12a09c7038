/*
 * Plays two presses of the wheel panel against a loopback server. The first press finds the
 * request id of an already bought spin in the preferences and only has it drawn; the second finds
 * that key empty and buys before drawing. The purchase line in the log tells the two paths apart.
 */
using FortuneMerge.Game.Activities.LuckyWheel;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Protocol;

using static FortuneMerge.Game.Tests.Activities.ActivityRun;
using FortuneMerge.Game.Activities.LuckyWheel.Panels;

namespace FortuneMerge.Game.Tests.Activities;

/// <summary>The lucky wheel against the real server: the server sells and draws the spin, the wheel turns onto its draw.</summary>
public class WheelServerTests
{
    [Fact]
    public async Task A_star_spin_is_bought_then_drawn_by_the_server_and_a_bought_spin_left_undrawn_is_drawn_without_buying_again()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, "wheel-1");
        try
        {
            var signIn = run.Send<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData()).reply!;
            Assert.True(signIn.coinCount >= 20, "the sign-in paid too few stars for two spins");
            // A spin bought earlier whose draw never got its answer.
            var bought = run.Send<StarSpend_ResData>(ENetProType.star_spend,
                new StarSpend_ReqData { item = StarSpendItems.WheelSpin, cost = 10, requestId = "spin-left-0001" }).reply!;
            Assert.Equal(0, bought.error_code);
            run.Player.PlayerDiamond = bought.coinSum;
            // The purchase above bypassed the panel, so the test stores the request id itself;
            // this entry is what the panel resumes from.
            run.Host.Prefs.SetString(pkUILuckyWheelPanel.BoughtSpinKey, "spin-left-0001");

            var panel = Open<pkUILuckyWheelPanel>(run, () => pkUILuckyWheelPanel.Open(run.Host, null));
            run.Host.RunSeconds(1f);
            Click(run, "BtnStarStart");
            Assert.True(run.Until(() => panel.LastPaid != null, 6000), "the bought spin was not drawn");
            Assert.False(run.Log.Contains("消费星星：wheel_spin"));
            Assert.Equal("", run.Host.Prefs.GetString(pkUILuckyWheelPanel.BoughtSpinKey, ""));
            Assert.Equal(9, LuckyWheelManager.LeftCount(run.Host));
            var stars = run.Player.PlayerDiamond;

            // The next press buys its spin and the server draws it.
            Click(run, "BtnStarStart");
            Assert.True(run.Until(() => LuckyWheelManager.LeftCount(run.Host) == 8 && !panel.IsSpinning, 6000), "the second spin did not turn");
            Assert.True(run.Log.Contains("消费星星：wheel_spin"));
            // A lower bound, not an equality: one spin costs 10, and any stars the wheel pays can
            // only raise the balance.
            Assert.True(run.Player.PlayerDiamond >= stars - 10);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }
}
