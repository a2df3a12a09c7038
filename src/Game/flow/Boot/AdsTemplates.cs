/*
 * Registers two object factories under prefab paths, so the SDK object and the ad flow can be
 * built by name. Each factory builds on the host it receives, h, and GameBoot.Start calls this
 * before AdsHooks.Install.
 */
using FortuneMerge.Game.Ads;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow.Boot;

/// <summary>Templates of the SDK object and the ad flow.</summary>
public static class AdsTemplates
{
    public static void RegisterAll(Host host)
    {
        host.Templates.Register("Prefabs/Logic/pkSoloGameSdk", h =>
        {
            var go = h.CreateObject("pkSoloGameSdk");
            go.AddComponent<SDKManager>();
            go.AddComponent<Net.WechatManager>();
            return go;
        });
        host.Templates.Register("Prefabs/Logic/pkAdsLogic", h =>
        {
            var go = h.CreateObject("pkAdsLogic");
            go.AddComponent<AdsLogic>();
            return go;
        });
    }
}
