using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Platform.Wechat;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Net.Panels;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Game.Tests.Net;

/// <summary>The whole game started on a host against the real server on loopback; disposing quits as a player does.</summary>
public sealed class LoopbackGame(Host host, GameMain main) : IDisposable
{
    public readonly Host Host = host;
    public readonly GameMain Main = main;

    public bool Past(EGameFSM_Condition state) =>
        Until(() => Main.CurGameStateType >= state && Main.CurGameStateType != EGameFSM_Condition.GameOver);

    public pkUILoginPanel? Panel => Host.AllObjects().Where(o => o.ActiveInHierarchy)
        .Select(o => o.GetComponent<pkUILoginPanel>()).OfType<pkUILoginPanel>().FirstOrDefault();

    /// <summary>Waits for the run's login to be through (the board comes up before it for a returning player).</summary>
    public bool LoggedIn()
    {
        bool Done() => ServerLogin.Settled(Host) && HttpNetController.CurHttpNetState == EHttpNetState.Connection;
        // A server started cold on a loaded machine can answer later than any count of frames: the wait is bounded
        // by the wall clock, frames going on a few milliseconds apart meanwhile.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!Host.RunUntil(Done, 60, realTimeout: TimeSpan.FromSeconds(1)))
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    public int? UserId => SaveManager.Instance?.mPlayerData.loginData?.user_id;

    public void Dispose()
    {
        HostLifecycle.Quit(Host);
        Host.Dispose();
    }

    public bool Until(Func<bool> done) => Host.RunUntil(done, 3000, realTimeout: TimeSpan.FromSeconds(20));

    public static LoopbackGame Start(LoopbackServer server, IPreferenceStore prefs, FakeDevice? device = null) =>
        Start(server.BaseUrl, prefs, device);

    public static LoopbackGame Start(string baseUrl, IPreferenceStore prefs, FakeDevice? device = null)
    {
        var host = HeadlessHost.Create(prefs, ShippedContent.Assets, device ?? new FakeDevice());
        NetPlatform.For(host).MakeActivity = h => DesktopWechatHost.FromAssets(h, LoopbackServer.Secret);
        var main = GameBoot.Start(host, new GameLaunchOptions
        {
            ConfigureConfig = c =>
            {
                c.serverType = ServerType.Custom;
                c.customServerUrl = baseUrl;
                c.mDebug = true;
            },
        });
        return new LoopbackGame(host, main);
    }
}
