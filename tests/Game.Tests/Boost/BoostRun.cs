using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Boost;

/// <summary>
/// The board screen with the network side pointed at a canned server that answers every request with
/// <see cref="Reply"/>: enough to press a boost's star button and see what the server was asked.
/// </summary>
internal sealed class BoostRun : IDisposable
{
    public readonly CannedHttpServer Wire = new();
    public readonly ScreenFixture F;

    public BoostRun(int stars = 100, (int Cell, int Level)[]? board = null)
    {
        F = new ScreenFixture(coins: 1000, board: board);
        var config = F.Board.Root.GetComponent<Config>()!;
        config.serverType = ServerType.Custom;
        config.customServerUrl = Wire.Root + "/pavro/";
        NetHttpManager.AddManager(F.Board.Root);
        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        F.Save.mPlayerData.PlayerDiamond = stars;
        Reply = "{\"error_code\":0,\"cost\":10,\"coinSum\":90}";
    }

    public Host Host => F.Host;
    public GameDataCenter Data => F.Board.Data;

    public string Reply
    {
        set => Wire.ReplyBody = value;
    }

    /// <summary>Star requests the server has seen.</summary>
    public int Spends => Wire.Seen.Count(r => r.Target.EndsWith("star/spend", StringComparison.Ordinal));

    /// <summary>Clicks and lets any server answer arrive.</summary>
    public void Click(GameObject target)
    {
        var before = Wire.Seen.Count;
        F.Click(target);
        Host.RunUntil(() => !StarWallet.IsSpending(Host, Protocol.StarSpendItems.SpeedUp) && !StarWallet.IsSpending(Host, Protocol.StarSpendItems.AutoMerge),
            600, realTimeout: TimeSpan.FromSeconds(10));
        F.Frames(2);
    }

    public T Panel<T>() where T : Component =>
        Host.AllObjects().Select(o => o.GetComponent<T>()).OfType<T>().First(p => p.GameObject.ActiveInHierarchy);

    public bool IsOpen<T>() where T : Component =>
        Host.AllObjects().Any(o => o.ActiveInHierarchy && o.GetComponent<T>() != null);

    public void Dispose()
    {
        F.Dispose();
        Wire.Dispose();
    }
}
