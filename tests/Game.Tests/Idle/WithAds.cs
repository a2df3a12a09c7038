using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Tests.Ads;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Game.Tests.Idle;

/// <summary>The ad flow on a board screen run, on the stand-in ad network a test plays the adverts of.</summary>
internal static class WithAds
{
    public static ScriptedAdNetwork Install(ScreenFixture f)
    {
        var network = new ScriptedAdNetwork();
        var sdk = SdkPlatform.For(f.Host);
        sdk.AdNetwork = network;
        AnalyticsOutput.For(f.Host).Folder = Path.Combine(Path.GetTempPath(), "fm-idle-ads-" + Guid.NewGuid().ToString("N"));
        if (f.Board.Root.GetComponent<GameDotting>() == null) f.Board.Root.AddComponent<GameDotting>();
        AdsTemplates.RegisterAll(f.Host);
        ResourceManager.Instance.GetPrefab("Prefabs/Logic/pkSoloGameSdk")!.SetParent(null);
        PoolManager.Instance.GetPrefab("pkAdsLogic", null, EPrefabType.Logic, null, null);
        f.Frames(3);
        return network;
    }

    /// <summary>Plays the rewarded video on show to its end, then runs until the reward has arrived.</summary>
    public static void WatchVideo(ScreenFixture f, ScriptedAdNetwork network, Func<bool> paid)
    {
        Assert.True(f.Host.RunUntil(() => network.Last(AdSlotKind.RewardedVideo)?.Listener != null, 600), "no video was shown");
        network.Last(AdSlotKind.RewardedVideo)!.Watch();
        Assert.True(f.Host.RunUntil(paid, 900), "the video's reward did not arrive");
        f.Frames(3);
    }
}
