/*
 * Runs star spending against a loopback server and compares the local balance with the server's.
 * The single test signs in, makes two good spendings, is refused for a wrong price, for too few
 * stars and while offline, and then logs in again to read the server's count. The steps depend on
 * their order, because each expectation builds on the start balance and the two charges.
 */
using FortuneMerge.Game.Activities;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.Activities;

public class StarSpendingTests
{
    [Fact]
    public async Task Stars_are_spent_by_the_server_once_per_spending_and_refused_offline_or_short_with_nothing_changed()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = new NetRun(server.BaseUrl, withUi: true);
        run.Login("device-stars");
        var net = run.CreateHttpNet();
        net.ChangeState(EHttpNetState.Connection);
        var signIn = run.Send<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData()).reply!;
        var save = SaveManager.Instance!;
        // The local save takes its balance from the sign-in reply, so both sides start equal; the
        // comparison at the end relies on that.
        save.SetPlayerDiamond(signIn.rewardCount, signIn.coinCount, ECoinGetType.Get, 0, false, false);
        var start = save.mPlayerData.playerDiamond;
        // The two good spendings cost 10 + 5 = 15 together.
        Assert.True(start >= 15);

        // The answer comes through a callback, so the host is run until it has fired. Null means
        // no answer yet, while false is a refusal.
        bool? Spend(string item, int cost)
        {
            bool? result = null;
            StarSpending.Spend(run.Host, item, cost, ok => result = ok);
            run.Until(() => result != null);
            return result;
        }

        Assert.True(Spend(StarSpending.WheelSpin, 10));
        Assert.Equal(start - 10, save.mPlayerData.playerDiamond);
        Assert.True(Spend(StarSpending.WheelLevelUp, 5));
        Assert.Equal(start - 15, save.mPlayerData.playerDiamond);

        // A price the server does not know is refused and changes nothing.
        Assert.False(Spend(StarSpending.WheelSpin, 9));
        Assert.Equal(start - 15, save.mPlayerData.playerDiamond);

        // Short, or offline: nothing is asked and nothing changes.
        save.SetPlayerDiamond(0, 4, ECoinGetType.Get, 0, false, false);
        Assert.False(Spend(StarSpending.WheelLevelUp, 5));
        // Puts the balance back, so that only the missing network can refuse the next spending.
        save.SetPlayerDiamond(0, start - 15, ECoinGetType.Get, 0, false, false);
        net.ChangeState(EHttpNetState.NoNetwork);
        Assert.False(Spend(StarSpending.WheelSpin, 10));
        Assert.Equal(start - 15, save.mPlayerData.playerDiamond);

        // The server's own balance agrees: two spendings were charged.
        net.ChangeState(EHttpNetState.Connection);
        var again = run.Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = "device-stars" }).reply!;
        Assert.Equal(start - 15, again.coin);
    }
}
