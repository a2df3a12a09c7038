using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.UI;

/// <summary>
/// The single entry point for panels: opens them from the pool under one of the two canvas roots, keeps
/// their records for layering (full screens hide each other, pop-ups sort above what came before) and
/// removes them with everything opened on top of them. The Back key (Escape on the desktop) goes to the
/// front-most layer that answers it (<see cref="Back"/>).
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const string ObjectName = "UIManager";
    public const string WidthCanvasName = "WidthCanvas";
    public const string HeightCanvasName = "HeightCanvas";
    public const string CameraName = "UICamera";

    /// <summary>Screens wider than this (width ÷ height) match the design height instead of its width.</summary>
    public const float MatchHeightAspect = 0.6f;

    /// <summary>The object layer the UI camera looks at (nothing of the board world lives there).</summary>
    public const int UILayer = 5;

    public GameObject mWidthCanvas = null!;
    public GameObject mHeightCanvas = null!;
    public UISceneObject mLobbyScene = new(ESceneType.Game);
    public UISceneObject mBattleScene = new(ESceneType.Battle);
    public UISceneObject mCurSceenUI = null!;

    public GameObject WidthCanvas => mWidthCanvas;
    public GameObject HeightCanvas => mHeightCanvas;
    public UISceneObject LobbyScene => mLobbyScene;
    public UISceneObject BattleScene => mBattleScene;
    public Camera2D? CameraUI { get; private set; }

    /// <summary>The current scene's current full panel.</summary>
    public UiObject? CurFullActiveUI => mCurSceenUI.mCurFullActiveUI;

    /// <summary>The scale mode both canvas roots were given for this screen.</summary>
    public CanvasScaleMode MatchMode { get; private set; }

    /// <summary>
    /// Builds the manager the start scene holds: "UIManager" with the root canvases "WidthCanvas" and
    /// "HeightCanvas" over the 720×1280 design and the UI camera. The panel templates are registered before (the boot names them all).
    /// </summary>
    public static UIManager CreateRoot(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Of(host) is { } existing) return existing;
        UIEventSystem.Install(host);
        var go = host.CreateObject(ObjectName);
        Canvas.CreateRoot(host, WidthCanvasName, CanvasScaleMode.MatchWidth, go);
        Canvas.CreateRoot(host, HeightCanvasName, CanvasScaleMode.MatchWidth, go);
        var cam = host.CreateObject(CameraName, go).AddComponent<Camera2D>();
        // The UI draws itself through its canvases; this camera only marks the UI layer, above the world.
        cam.Depth = 100;
        cam.CullingMask = LayerMask.Bit(UILayer);
        cam.GameObject.Layer = UILayer;
        return go.AddComponent<UIManager>();
    }

    /// <summary>Width over height: above 0.6 the canvases match the height, otherwise the width.</summary>
    public static CanvasScaleMode MatchFor(Vector2 screen) =>
        screen.Y > 0 && screen.X / screen.Y > MatchHeightAspect ? CanvasScaleMode.MatchHeight : CanvasScaleMode.MatchWidth;

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        GameObject.GetOrAddComponent<PopupKeys>();
        mWidthCanvas = FindOrMakeRoot(WidthCanvasName);
        mHeightCanvas = FindOrMakeRoot(HeightCanvasName);
        CameraUI = GameObject.GetComponentInChildren<Camera2D>(includeInactive: true);
        mCurSceenUI = mLobbyScene;

        // Chosen once, for the screen the game started on.
        MatchMode = MatchFor(Host.ScreenSize);
        mWidthCanvas.GetComponent<Canvas>()!.ScaleMode = MatchMode;
        mHeightCanvas.GetComponent<Canvas>()!.ScaleMode = MatchMode;
    }

    private GameObject FindOrMakeRoot(string name)
    {
        var go = GameObject.Find(name);
        if (go?.GetComponent<Canvas>() != null) return go;
        return Canvas.CreateRoot(Host, name, CanvasScaleMode.MatchWidth, GameObject).GameObject;
    }

    private ILogger Logger => Host.Logger<UIManager>();

    private GameObject Root(UIMatchType matchType) => matchType == UIMatchType.Width ? mWidthCanvas : mHeightCanvas;

    // ---- opening ----

    /// <summary>
    /// Opens the template uiName from the pool under the canvas root of matchType. Its parent record is the
    /// current full panel at the time of the call. When it arrives (now or on a later frame) it is layered,
    /// then call(panel, numStack) runs: find the panel's behaviour there and call its own Init.
    /// </summary>
    public void AddUI(string uiName, UIMatchType matchType, UiType type, Action<GameObject, object[]?>? call, object[]? numStack) =>
        Open(uiName, Root(matchType), mCurSceenUI.mCurFullActiveUI, type, call, numStack);

    /// <summary>The same under an explicit visual parent (a container inside another panel).</summary>
    public void AddUI(string uiName, GameObject hierarchy, UiType type, Action<GameObject, object[]?>? call, object[]? numStack) =>
        Open(uiName, hierarchy, mCurSceenUI.mCurFullActiveUI, type, call, numStack);

    /// <summary>The same, belonging to the panel on uiPkParent (list rows and other cells of a panel).</summary>
    public void AddUI(string uiName, GameObject hierarchy, GameObject? uiPkParent, UiType type,
        Action<GameObject, object[]?>? call, object[]? numStack) =>
        Open(uiName, hierarchy, uiPkParent?.GetComponent<UiObject>(), type, call, numStack);

    private void Open(string uiName, GameObject parentObject, UiObject? parentRecord, UiType type,
        Action<GameObject, object[]?>? call, object[]? numStack)
    {
        var scene = mCurSceenUI;
        PoolManager.Of(Host).GetPrefab(uiName, parentObject, EPrefabType.UI, (go, args) =>
        {
            scene.Register(go, type, parentRecord);
            if (call == null) return;
            try { call(go, args); }
            catch (Exception e) { Logger.Error("界面回调异常 " + go.Name + ": " + e); }
        }, numStack);
    }

    /// <summary>
    /// Makes the template at fullName directly, outside the pool and the layering, stretched over the canvas
    /// root of matchType at unit scale; calls its <see cref="UIBase.Init"/>. Null when there is no template.
    /// </summary>
    public GameObject? GetUI(string fullName, UIMatchType matchType, UiType type)
    {
        var go = ResourceManager.Of(Host).GetPrefab(fullName);
        if (go == null) return null;
        go.SetParent(Root(matchType));
        go.GetOrAddComponent<UIRect>().Stretch();
        go.LocalScale = Vector3.One;
        var behaviour = go.GetComponent<UIBase>();
        if (behaviour != null)
        {
            try { behaviour.Init(); }
            catch (Exception e) { Logger.Error("界面初始化异常 " + fullName + ": " + e); }
        }
        return go;
    }

    // ---- removing ----

    /// <summary>Removes the panel whose object is uiObj, with everything opened on it.</summary>
    public void RemoveUI(GameObject? uiObj)
    {
        var rec = uiObj?.GetComponent<UiObject>();
        if (rec == null || !rec.IsShown)
        {
            Logger.Error("RemoveUI error: " + uiObj?.Name);
            return;
        }
        SceneOf(rec).Remove(rec);
    }

    /// <summary>Removes the current scene's root full panel with all it holds.</summary>
    public void RemvoeCurFullRootUI() => mCurSceenUI.RemvoeCurFullRootUI();

    private UISceneObject SceneOf(UiObject rec) => rec.mCurSceneType == ESceneType.Battle ? mBattleScene : mLobbyScene;

    // ---- the Back key ----

    protected override void Update()
    {
        var input = Host.Input;
        if (!input.WasKeyPressed(Key.Escape) && !input.WasKeyPressed(Key.Back)) return;
        if (!Back() && input.WasKeyPressed(Key.Escape)) EscapeWithNothingOpen?.Invoke();
    }

    /// <summary>What Escape does when nothing on screen takes Back (the board screen opens the settings).</summary>
    public Action? EscapeWithNothingOpen { get; set; }

    /// <summary>True while a pop-up is open over the current screen (a tip is none).</summary>
    public bool HasOpenPopup => TopPopup() != null;

    /// <summary>
    /// The newest pop-up still open that the player's keys belong to: one closing is on its way out, and what only
    /// says something (a tip, icons flying into their counter) takes no press, so neither holds the keys.
    /// </summary>
    public GameObject? TopPopup()
    {
        var tops = mCurSceenUI.mAllTopUI;
        for (var i = tops.Count - 1; i >= 0; i--)
        {
            var go = tops[i].mUiPrefab;
            if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (go.GetComponent<pkUISimpleTweenAction>() is { IsClosing: true }) continue;
            if (tops[i].mUiBase is { IsPopup: false }) continue;
            return go;
        }
        return null;
    }

    /// <summary>
    /// The one rule for Back, front to back: a sheet the host draws over the game (outside the panels) first;
    /// then the pop-ups, newest first, each answering for itself (closed, acted as its close button, passed
    /// over, or holding Back); then the current screen's own pieces (the open side menu). False when nothing
    /// took it.
    /// </summary>
    public bool Back()
    {
        foreach (var o in Host.AllObjects())
            if (!o.IsDestroyed && o.GetComponent<UIBackAction>() is { IsActiveAndEnabled: true } sheet)
                return Answered(sheet.OnBack(), null);
        // While the wait spinner blocks the screen, nothing below it may be closed either.
        if (pkUIWaittingPanel.IsBlocking(Host)) return true;

        var tops = mCurSceenUI.mAllTopUI;
        for (var i = tops.Count - 1; i >= 0; i--)
        {
            var rec = tops[i];
            var animated = rec.mUiPrefab.GetComponent<pkUISimpleTweenAction>();
            // One already on its way out is not the top any more.
            if (animated is { IsClosing: true }) continue;
            // A full-top panel covered by a newer full panel cannot be removed yet.
            if (rec.mUiType == UiType.FullTop && rec != mCurSceenUI.mCurFullActiveUI) continue;
            var answer = rec.mUiBase is { IsDestroyed: false } b ? b.OnBack() : BackAnswer.Close;
            if (answer == BackAnswer.Pass) continue;
            return Answered(answer, rec);
        }

        if (mCurSceenUI.mCurFullActiveUI?.mUiPrefab is { IsDestroyed: false } screen)
            foreach (var piece in screen.GetComponentsInChildren<IBackHandler>())
                if (piece is not UIBase && piece.OnBack() is BackAnswer.Handled or BackAnswer.Hold) return true;
        return false;
    }

    private bool Answered(BackAnswer answer, UiObject? rec)
    {
        if (answer != BackAnswer.Close || rec == null) return true;
        var animated = rec.mUiPrefab.GetComponent<pkUISimpleTweenAction>();
        if (animated != null) animated.ClosePanel();
        else RemoveUI(rec.mUiPrefab);
        return true;
    }
}
