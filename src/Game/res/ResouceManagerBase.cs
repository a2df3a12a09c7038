using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Res;

/// <summary>
/// The template queue: requests wait in three queues and are created in batches of at most
/// <see cref="mMaxLoadCount"/> a frame, UI requests first and objects made ahead last, so making things
/// ahead never delays an object someone is waiting for. A request made while the queue is idle is
/// served before <see cref="AddLoad"/> returns; requests made during a batch wait for the next frame.
/// Main thread only.
/// </summary>
public abstract class ResouceManagerBase : Component
{
    public const int mMaxLoadCount = 5;

    /// <summary>Guards the queues. Re-entrant, so a callback of a running batch may queue more.</summary>
    protected static readonly object obj = new();

    protected readonly Queue<LoadAssetInfo> mAssetLevel1 = new();
    protected readonly Queue<LoadAssetInfo> mAssetLevel2 = new();
    protected readonly Queue<LoadAssetInfo> mAssetLevel3 = new();
    protected readonly List<LoadAssetInfo> mCurLoadAssets = new(mMaxLoadCount);
    protected bool _loading;

    private Action? _nextBatch;

    protected ILogger Logger => Host.Logger(GetType());

    /// <summary>A batch has run and the queue has not yet found itself empty.</summary>
    public bool IsLoading => _loading;

    /// <summary>Requests waiting for a later batch.</summary>
    public int WaitingCount
    {
        get { lock (obj) return mAssetLevel1.Count + mAssetLevel2.Count + mAssetLevel3.Count; }
    }

    /// <summary>Loads the template at that path and creates an object from it, or logs and gives null.</summary>
    protected abstract GameObject? LoadAsset(string assetName);

    /// <summary>Queues a template; call receives the new object (now, if the queue is idle, else on a later frame).</summary>
    public void AddLoad(string assetName, Action<GameObject> call, AssetLevel level)
    {
        lock (obj)
        {
            var info = new LoadAssetInfo(assetName, call);
            (level switch
            {
                AssetLevel.UI => mAssetLevel1,
                AssetLevel.Prefetch => mAssetLevel3,
                _ => mAssetLevel2,
            }).Enqueue(info);
            if (!_loading) StartBatch();
        }
    }

    private void StartBatch()
    {
        if (IsDestroyed) return;
        lock (obj)
        {
            try
            {
                mCurLoadAssets.Clear();
                while (mCurLoadAssets.Count < mMaxLoadCount && mAssetLevel1.Count > 0) mCurLoadAssets.Add(mAssetLevel1.Dequeue());
                while (mCurLoadAssets.Count < mMaxLoadCount && mAssetLevel2.Count > 0) mCurLoadAssets.Add(mAssetLevel2.Dequeue());
                while (mCurLoadAssets.Count < mMaxLoadCount && mAssetLevel3.Count > 0) mCurLoadAssets.Add(mAssetLevel3.Dequeue());
            }
            catch (Exception e)
            {
                Logger.Error("Resource error:" + e);
            }
            if (mCurLoadAssets.Count == 0)
            {
                _loading = false;
                return;
            }
            _loading = true;

            for (var i = 0; i < mCurLoadAssets.Count; i++) RunEntry(mCurLoadAssets[i]);
            mCurLoadAssets.Clear();
        }
        Host.Scheduler.NextFrame(_nextBatch ??= StartBatch);
    }

    private void RunEntry(LoadAssetInfo info)
    {
        // One failing requester must not stall the queue for everyone behind it.
        try
        {
            var go = LoadAsset(info.mAssetName);
            if (go != null) info.mCall(go);
        }
        catch (Exception e)
        {
            Logger.Error("Resource error:" + e);
        }
    }
}
