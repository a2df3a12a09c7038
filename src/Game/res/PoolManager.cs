using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Res;

/// <summary>
/// Hands out objects made from templates and takes them back: one pool per template, idle objects
/// hidden and reused, new ones created through the resource queue. Main thread only.
/// </summary>
public sealed class PoolManager : PoolManagerBase
{
    private readonly Dictionary<string, string>?[] _fullNames = new Dictionary<string, string>?[(int)EPrefabType.Logic + 1];

    /// <summary>The pool manager of the current host, made on first use.</summary>
    public static PoolManager Instance => Of(RunContext.For(nameof(PoolManager)));

    /// <summary>The pool manager of that host's run, made on first use.</summary>
    public static PoolManager Of(Host host) => host.Service<PoolManager>("PoolManager");

    private ILogger Logger => Host.Logger<PoolManager>();

    /// <summary>Folder prefix of the kind followed by the short name, built once per pair.</summary>
    public string GetFullName(EPrefabType type, string prefabName)
    {
        if (!type.IsKnown()) throw new ArgumentOutOfRangeException(nameof(type), type, "Not a template kind.");
        var names = _fullNames[(int)type] ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (!names.TryGetValue(prefabName, out var full)) names[prefabName] = full = type.FolderPrefix() + prefabName;
        return full;
    }

    /// <summary>The pool of a full template name, if one was made.</summary>
    public PrefabPool? GetPool(string fullName) => mPrefabPools.GetValueOrDefault(fullName);

    /// <summary>
    /// Hands out an object of the template: when ready it is placed under parent (if any) at position 0,
    /// scale 1, rotation 0, and callback(object, numStack) runs, either before this returns or on a later frame.
    /// </summary>
    public void GetPrefab(string prefabName, GameObject? parent, EPrefabType type,
        Action<GameObject, object[]?>? callback, object[]? numStack = null)
    {
        FindOrCreatePool(prefabName, type)?.HandOut(parent, callback, numStack);
    }

    /// <summary>Makes sure count idle objects of the template exist beyond those handed out; finishCall runs
    /// once the missing ones have arrived (at once when none is missing).</summary>
    public void PretreatmentPrefab(string prefabName, EPrefabType type, int count, Action? finishCall)
    {
        FindOrCreatePool(prefabName, type)?.Pretreatment(count, finishCall);
    }

    /// <summary>Gives an object back to the pool named like it; unknown objects are only logged.</summary>
    public void RetrunPrefab(GameObject? prefab)
    {
        if (prefab == null)
        {
            Logger.Error("归还失败：");
            return;
        }
        try
        {
            if (!mPrefabPools.TryGetValue(prefab.Name, out var pool))
            {
                Logger.Error("池子查找失败，该资源不受缓存池管理:" + prefab.Name);
                return;
            }
            pool.Return(prefab);
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
        }
    }

    /// <summary>Gives back each object of the list in order, then empties it.</summary>
    public void RetrunPrefabs(List<GameObject>? prefabs)
    {
        if (prefabs == null) return;
        for (var i = 0; i < prefabs.Count; i++) RetrunPrefab(prefabs[i]);
        prefabs.Clear();
    }

    /// <summary>A sprite of a cached atlas (loaded on first use); null when the atlas is missing.</summary>
    public Sprite? GetSprite(string atlasName, string spriteName)
    {
        if (!mAtlasPools.TryGetValue(atlasName, out var atlas))
        {
            atlas = ResourceManager.Of(Host).GetAtlas(atlasName);
            if (atlas == null)
            {
                Logger.Error(atlasName + "  :Atlas create failure.");
                return null;
            }
            mAtlasPools[atlasName] = atlas;
        }
        return atlas.GetSprite(spriteName);
    }

    /// <summary>Destroys every idle object whose idle time has reached the life time.</summary>
    public void TyrDestoryPrefab()
    {
        var life = PrefabLifeTimer;
        var resources = ResourceManager.Of(Host);
        foreach (var pool in mPrefabPools.Values) pool.DestroyExpired(life, resources);
    }

    private PrefabPool? FindOrCreatePool(string prefabName, EPrefabType type)
    {
        if (!type.IsKnown())
        {
            Logger.Error("获取预制体失败，预制体类型未被归属类型。");
            return null;
        }
        var full = GetFullName(type, prefabName);
        if (!mPrefabPools.TryGetValue(full, out var pool))
            mPrefabPools[full] = pool = new PrefabPool(full, type, mPollManagerRoot);
        return pool;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Host.State.Remove(typeof(PoolManager), this);
    }
}
