using System.Numerics;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Res;

/// <summary>
/// One pooled object and the request it currently serves. The kinds add their behaviour through
/// <see cref="OnCreated"/>, <see cref="OnUse"/> and <see cref="OnReturn"/>.
/// </summary>
public abstract class PrefabBase
{
    public GameObject? mPrefab;
    public GameObject? mParent;
    public Action<GameObject, object[]?>? mAppCall;
    public object[]? mNumStack;
    public int mCurLifeTimer;
    public PrefabPool mPool = null!;
    public Check? MyCheck;

    // Grows with every hand-out, so a callback that gives the object back (or takes it again) is noticed.
    private int _useSerial;

    public EPrefabLiveState PrefabState { get; protected set; } = EPrefabLiveState.Non;

    /// <summary>The wrapper of a kind, or null for a value outside the kinds.</summary>
    public static PrefabBase? Create(EPrefabType type) => type switch
    {
        EPrefabType.UI => new PrefabUI(),
        EPrefabType.Effect => new PrefabEffect(),
        EPrefabType.Sound => new PrefabSound(),
        EPrefabType.Item => new PrefabItem(),
        EPrefabType.Scene => new PrefabScene(),
        EPrefabType.Stage => new PrefabStage(),
        EPrefabType.UIAnimation => new PrefabUIAnimation(),
        EPrefabType.Logic => new PrefabLogic(),
        _ => null,
    };

    /// <summary>A new object for a request: its template is queued and the object is used when it arrives.</summary>
    public virtual void InitCreatePrefab(PrefabPool pool, GameObject? parent, Action<GameObject, object[]?>? call, object[]? numStack)
    {
        mPool = pool;
        Keep(parent, call, numStack);
        ResourceManager.Of(pool.mPoolManagerRoot.Host).AddLoad(pool.mPrefabName, ResourceCall, pool.mPrefabType.LoadLevel());
    }

    public virtual void ResourceCall(GameObject prefab)
    {
        TakeNew(prefab);
        UsePrefab();
    }

    /// <summary>A new object made ahead of need: it arrives idle.</summary>
    public virtual void InitCreatePretreatmentInfo(PrefabPool pool)
    {
        mPool = pool;
        // Made ahead: after every object someone is waiting for.
        ResourceManager.Of(pool.mPoolManagerRoot.Host).AddLoad(pool.mPrefabName, PretreatmentResourceCall, AssetLevel.Prefetch);
    }

    public virtual void PretreatmentResourceCall(GameObject prefab)
    {
        TakeNew(prefab);
        PrefabState = EPrefabLiveState.NoUse;
        prefab.SetParent(mPool.mPoolManagerRoot);
        prefab.LocalPosition = Vector3.Zero;
        mPool.PretreatmentArrived();
    }

    /// <summary>An idle object handed out again.</summary>
    public virtual void ExistingPrefab(GameObject? parent, Action<GameObject, object[]?>? call, object[]? numStack)
    {
        Keep(parent, call, numStack);
        UsePrefab();
    }

    public virtual void ReturnPrefab()
    {
        OnReturn();
        var go = mPrefab!;
        go.SetParent(mPool.mPoolManagerRoot);
        go.LocalPosition = Vector3.Zero;
        PrefabState = EPrefabLiveState.NoUse;
        // The requester's callback and arguments are not needed any more; don't keep them alive.
        mAppCall = null;
        mNumStack = null;
        mParent = null;
    }

    public virtual void UsePrefab()
    {
        var go = mPrefab!;
        if (mParent != null) go.SetParent(mParent);
        go.ResetLocalTransform();
        // In use before the callback runs: the callback may give the object straight back.
        PrefabState = EPrefabLiveState.Use;
        mCurLifeTimer = 0;
        var serial = ++_useSerial;
        mAppCall?.Invoke(go, mNumStack);
        if (serial == _useSerial && PrefabState == EPrefabLiveState.Use) OnUse();
    }

    /// <summary>The kind's add-on, once, when the object has arrived.</summary>
    protected virtual void OnCreated() { }

    /// <summary>The kind acts after the requester has the object.</summary>
    protected virtual void OnUse() { }

    /// <summary>The kind acts before the object is hidden again.</summary>
    protected virtual void OnReturn() { }

    private void Keep(GameObject? parent, Action<GameObject, object[]?>? call, object[]? numStack)
    {
        mParent = parent;
        mAppCall = call;
        mNumStack = numStack;
    }

    private void TakeNew(GameObject prefab)
    {
        mPrefab = prefab;
        prefab.Name = mPool.mPrefabName;
        MyCheck = prefab.GetOrAddComponent<Check>();
        OnCreated();
    }
}
