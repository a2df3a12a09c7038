using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Res;

/// <summary>Every object made from one template, in creation order, and how many are handed out.</summary>
public sealed class PrefabPool
{
    public PrefabPool(string prefabName, EPrefabType prefabType, GameObject poolManagerRoot)
    {
        mPrefabName = prefabName;
        mPrefabType = prefabType;
        mPoolManagerRoot = poolManagerRoot;
    }

    /// <summary>Full template name; every object of the pool carries it as its name.</summary>
    public readonly string mPrefabName;
    public readonly GameObject mPoolManagerRoot;
    public readonly EPrefabType mPrefabType;
    public readonly List<PrefabBase> mPrefabs = new();

    /// <summary>Handed out and not given back, those still loading included.</summary>
    public int mUseCount;

    /// <summary>Pre-created objects still loading.</summary>
    public int mPretreatmentCount;

    /// <summary>Called when the last pre-created object has arrived.</summary>
    public Action? mPretreatmentCallback;

    public int IdleCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < mPrefabs.Count; i++)
                if (mPrefabs[i].PrefabState == EPrefabLiveState.NoUse) n++;
            return n;
        }
    }

    internal void HandOut(GameObject? parent, Action<GameObject, object[]?>? callback, object[]? numStack)
    {
        mUseCount++;
        for (var i = 0; i < mPrefabs.Count; i++)
        {
            var p = mPrefabs[i];
            if (p.PrefabState != EPrefabLiveState.NoUse) continue;
            p.ExistingPrefab(parent, callback, numStack);
            return;
        }
        var made = PrefabBase.Create(mPrefabType)!;
        mPrefabs.Add(made);
        made.InitCreatePrefab(this, parent, callback, numStack);
    }

    internal void Pretreatment(int count, Action? finishCall)
    {
        var missing = count + mUseCount - mPrefabs.Count;
        if (missing <= 0)
        {
            // Objects of an earlier call that are still loading count as present: wait for them too.
            if (mPretreatmentCount > 0) mPretreatmentCallback += finishCall;
            else finishCall?.Invoke();
            return;
        }
        mPretreatmentCount += missing;
        mPretreatmentCallback += finishCall;
        for (var i = 0; i < missing; i++)
        {
            var made = PrefabBase.Create(mPrefabType)!;
            mPrefabs.Add(made);
            made.InitCreatePretreatmentInfo(this);
        }
    }

    internal void PretreatmentArrived()
    {
        if (--mPretreatmentCount != 0) return;
        var call = mPretreatmentCallback;
        mPretreatmentCallback = null;
        call?.Invoke();
    }

    internal void Return(GameObject prefab)
    {
        for (var i = 0; i < mPrefabs.Count; i++)
        {
            var p = mPrefabs[i];
            if (p.mPrefab != prefab) continue;
            p.ReturnPrefab();
            mUseCount--;
            return;
        }
        mPoolManagerRoot.Host.Logger<PrefabPool>().Error("归还失败，未找到该资源" + prefab.Name);
    }

    /// <summary>Idle objects age by one step until they pass the life time.</summary>
    internal void AgeIdle(int step, float lifeTimer)
    {
        for (var i = 0; i < mPrefabs.Count; i++)
        {
            var p = mPrefabs[i];
            if (p.PrefabState == EPrefabLiveState.NoUse && p.mCurLifeTimer <= lifeTimer) p.mCurLifeTimer += step;
        }
    }

    internal void DestroyExpired(float lifeTimer, ResourceManager resources)
    {
        for (var i = mPrefabs.Count - 1; i >= 0; i--)
        {
            var p = mPrefabs[i];
            if (p.PrefabState != EPrefabLiveState.NoUse || p.mCurLifeTimer < lifeTimer) continue;
            if (p.MyCheck != null) p.MyCheck.mIsMangerDestroy = true;
            resources.DestroyPrefab(p.mPrefab!);
            mPrefabs.RemoveAt(i);
        }
    }
}
