using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Game.Res;

/// <summary>Loads templates and sprite atlases by resource path and creates objects from templates.</summary>
public sealed class ResourceManager : ResouceManagerBase
{
    /// <summary>The loader of the current host, made on first use.</summary>
    public static ResourceManager Instance => Of(RunContext.For(nameof(ResourceManager)));

    /// <summary>The loader of that host's run, made on first use.</summary>
    public static ResourceManager Of(Host host) => host.Service<ResourceManager>("ResourceManager");

    /// <summary>Creates an object from the template at that path at once; null (logged) when there is none.</summary>
    public GameObject? GetPrefab(string prefabName)
    {
        var template = Host.Templates.Load(prefabName);
        if (template == null)
        {
            Logger.Error("ResourcesLoad Error, assetName:" + prefabName);
            return null;
        }
        return template.Instantiate(Host);
    }

    protected override GameObject? LoadAsset(string assetName) => GetPrefab(assetName);

    /// <summary>The atlas "SpriteAtlas/" + atlasName, or null.</summary>
    public SpriteAtlas? GetAtlas(string atlasName) => Host.Sprites.LoadAtlas("SpriteAtlas/" + atlasName);

    public void DestroyPrefab(GameObject prefab) => prefab.Destroy();

    protected override void OnDestroy() => Host.State.Remove(typeof(ResourceManager), this);
}
