using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.UI;

/// <summary>
/// The layering state of one scene: the root and current full panels, the pop-ups in opening order and the
/// layer counter that gives each pop-up its canvas order (counter × 10 + 10).
/// </summary>
public sealed class UISceneObject
{
    /// <summary>Scale that hides a full panel covered by a newer one while keeping it in place.</summary>
    public static readonly Vector3 HiddenScale = new(0f, 1f, 0f);

    public UiObject? mRootFullUI;
    public UiObject? mCurFullActiveUI;
    public readonly List<UiObject> mAllTopUI = new();
    public ESceneType mCurSceneType;
    public int mCanvasOrder = 1;

    public UISceneObject(ESceneType type) => mCurSceneType = type;

    // A scene is the manager's; the panels it layers bring their run with them.
    private static bool DebugOn(Host host) => Config.Of(host) is { mDebug: true };

    private static ILogger Logger(Host host) => host.Logger<UISceneObject>();

    // ---- registering ----

    /// <summary>Layers an arrived panel, fills its record and links it to its parent record.</summary>
    internal UiObject Register(GameObject go, UiType type, UiObject? parent)
    {
        var rec = go.GetComponent<UiObject>() ?? go.AddComponent<UiObject>();
        // A parent removed while this panel was on its way can hold nothing any more.
        if (parent is { IsShown: false } || parent == rec) parent = null;

        switch (type)
        {
            case UiType.Full:
                FullPanelStep(rec, go);
                break;
            case UiType.FullTop:
                FullPanelStep(rec, go);
                if (go.GetComponent<Canvas>() is { } fullTopCanvas) SortOnTop(fullTopCanvas, go, stretch: false);
                mAllTopUI.Add(rec);
                break;
            case UiType.Top:
                mAllTopUI.Add(rec);
                if (go.GetComponent<Canvas>() is { } topCanvas) SortOnTop(topCanvas, go, stretch: true);
                break;
        }

        rec.mCurSceneType = mCurSceneType;
        rec.mPrefabName = go.Name;
        rec.mUiType = type;
        rec.mParent = parent;
        rec.mUiPrefab = go;
        rec.mUiBase = go.GetComponent<UIBase>();
        rec.IsShown = true;
        if (type != UiType.Cell && go.GetComponent<Canvas>() is { } own) rec.panel = own.Rect;
        if (rec.mUiBase != null) Guard(rec.Host, rec.mUiBase.Init, "界面初始化异常 ");

        parent?.mChilds.Add(rec);
        ApplyAutoOrder(go);
        return rec;
    }

    private void FullPanelStep(UiObject rec, GameObject go)
    {
        if (mCurFullActiveUI != null && mCurFullActiveUI != rec) mCurFullActiveUI.mUiPrefab.LocalScale = HiddenScale;
        else if (mCurFullActiveUI == null) mRootFullUI = rec;
        mCurFullActiveUI = rec;
        foreach (var canvas in go.GetComponentsInChildren<Canvas>(includeInactive: true)) canvas.Rect.Stretch();
    }

    private void SortOnTop(Canvas canvas, GameObject go, bool stretch)
    {
        canvas.OverrideSorting = true;
        canvas.SortingOrder = mCanvasOrder * 10 + 10;
        mCanvasOrder++;
        if (stretch) canvas.Rect.Stretch();
        if (DebugOn(go.Host)) Logger(go.Host).Info(string.Format("Top 层 ：current Top canvas order -- :{0}, ui name{1}", mCanvasOrder, go.Name));
    }

    /// <summary>Every order marker in the panel sets its canvas or renderer to its offset above the counter's layer.</summary>
    private void ApplyAutoOrder(GameObject go)
    {
        foreach (var marker in go.GetComponentsInChildren<LAutoOrder>(includeInactive: true))
        {
            var order = marker.order + mCanvasOrder * 10;
            var o = marker.GameObject;
            if (o.GetComponent<Canvas>() is { } c) c.SortingOrder = order;
            if (o.GetComponent<WorldRenderer>() is { } r) r.SortingOrder = order;
        }
    }

    // ---- removing ----

    /// <summary>Removes a registered panel by its type's rule, then renumbers the pop-ups.</summary>
    internal void Remove(UiObject rec)
    {
        switch (rec.mUiType)
        {
            case UiType.Full:
                if (rec == mCurFullActiveUI) RemoveCurrentFull(rec);
                break;
            case UiType.Cell:
                if (rec.mParent == null) RemoveRecord(rec);
                else if (rec.mParent.mChilds.Contains(rec)) RemoveRecord(rec);
                else
                    Logger(rec.Host).Error(string.Format("未再父UI 查找到该子UI：正在移除的UI：{0}，该UI的类型{1}，该UI所在场景{2}，该UI的父UI{3}",
                        rec.mPrefabName, rec.mUiType, rec.mCurSceneType, rec.mParent.mPrefabName));
                break;
            case UiType.Top:
                RemoveRecord(rec);
                mAllTopUI.Remove(rec);
                if (DebugOn(rec.Host)) Logger(rec.Host).Info(string.Format("Top 层 ：current Top canvas order -- :{0},uiname{1}", mCanvasOrder, rec.mPrefabName));
                break;
            case UiType.FullTop:
                if (rec == mCurFullActiveUI)
                {
                    RemoveCurrentFull(rec);
                    mAllTopUI.Remove(rec);
                }
                break;
        }
        Resort();
    }

    private void RemoveCurrentFull(UiObject rec)
    {
        mCurFullActiveUI = rec.mParent;
        if (mCurFullActiveUI == null) mRootFullUI = null;
        RemoveRecord(rec);
    }

    /// <summary>Removes a record with everything opened on it, and gives its object back to the pool.</summary>
    internal void RemoveRecord(UiObject rec)
    {
        if (!rec.IsShown) return;
        rec.IsShown = false;
        var children = rec.mChilds.ToArray();
        foreach (var child in children) RemoveRecord(child);

        // Pop-ups and full panels leaving with their parent must not stay in the layering state.
        mAllTopUI.Remove(rec);
        if (mRootFullUI == rec) mRootFullUI = null;
        if (mCurFullActiveUI == rec) mCurFullActiveUI = rec.mParent is { IsShown: true } p ? p : null;

        if (rec.mUiBase is { IsDestroyed: false } behaviour) Guard(rec.Host, behaviour.Removed, "界面移除异常 ");
        var go = rec.mUiPrefab;
        if (go == null || go.IsDestroyed)
        {
            Logger(rec.Host).Error(string.Format("删除空对象：{0}， 父对象：{1}， 当前场景类型：{2}, 当前UI 类型：{3}",
                rec.mPrefabName, rec.mParent?.mPrefabName ?? "", rec.mCurSceneType, rec.mUiType));
            PoolManager.Of(rec.Host).RetrunPrefab(null);
        }
        else PoolManager.Of(rec.Host).RetrunPrefab(go);

        rec.mChilds.Clear();
        var parent = rec.mParent;
        if (parent == null) return;
        parent.mChilds.Remove(rec);
        // Only the full panel now current comes back into view; one still covered by a newer full panel stays hidden.
        if (parent == mCurFullActiveUI && parent.mUiPrefab is { IsDestroyed: false } shown) shown.LocalScale = Vector3.One;
    }

    /// <summary>Renumbers the pop-ups 10, 20, 30… in opening order and re-applies their order markers.</summary>
    internal void Resort()
    {
        for (var i = 1; i <= mAllTopUI.Count; i++)
        {
            var go = mAllTopUI[i - 1].mUiPrefab;
            if (go.GetComponent<Canvas>() is { } c) c.SortingOrder = 10 * i;
            mCanvasOrder = i;
            ApplyAutoOrder(go);
        }
        mCanvasOrder = mAllTopUI.Count;
    }

    /// <summary>Removes the root full panel with all it holds and clears the current full panel.</summary>
    public void RemvoeCurFullRootUI()
    {
        if (mRootFullUI != null) RemoveRecord(mRootFullUI);
        mRootFullUI = null;
        mCurFullActiveUI = null;
        Resort();
    }

    /// <summary>Removes every pop-up of the scene and resets the counter.</summary>
    public void RemoveTopUI()
    {
        foreach (var rec in mAllTopUI.ToArray()) RemoveRecord(rec);
        mAllTopUI.Clear();
        mCanvasOrder = 0;
    }

    /// <summary>Removes every panel of the scene.</summary>
    public void RemoveAll()
    {
        RemoveTopUI();
        if (mRootFullUI != null) RemoveRecord(mRootFullUI);
        mRootFullUI = null;
        mCurFullActiveUI = null;
    }

    public void RemoveSceneUI() => RemoveAll();

    private static void Guard(Host host, Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Logger(host).Error(what + e); }
    }
}
