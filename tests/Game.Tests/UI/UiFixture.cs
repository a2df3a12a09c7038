using System.Numerics;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Game.Tests.UI;

/// <summary>An animated pop-up for the tests: its Init opens it in the style it is given.</summary>
internal sealed class TestAnimatedPanel : pkUISimpleTweenAction
{
    public int RemovedCalls;

    public void Init(PanelOpenType type, GameObject? origin = null) => OpenPanel(type, origin);

    protected override void OnRemoved() => RemovedCalls++;
}

/// <summary>A pop-up that must be answered: Back stops at it.</summary>
internal sealed class AnswerPanel : UIBase
{
    public override bool ClosesOnBack => false;
    public override bool HoldsBack => true;
}

/// <summary>A plain panel behaviour that counts the manager's calls.</summary>
internal sealed class CountingPanel : UIBase
{
    public int Inits, Removes;
    public override void Init() => Inits++;
    public override void Removed() => Removes++;
}

/// <summary>
/// A host with the configuration, the economy state, the panel manager and a few test templates:
/// "pkFull" (a full screen), "pkTop" (a pop-up with an order marker at offset 3), "pkAnimated" (a kit
/// panel with the panel base), "pkCell".
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public const string Full = "pkFull";
    public const string Top = "pkTop";
    public const string Animated = "pkAnimated";
    public const string Cell = "pkCell";
    public const string Answer = "pkAnswer";

    public readonly Host Host;
    public readonly MemoryLogSink Log = new();
    public readonly Config Config;
    public readonly GameDataCenter Data;
    public readonly UIManager UI;

    public UiFixture(Vector2? screen = null)
    {
        Host = HeadlessHost.Create();
        if (screen is { } s) Host.ScreenSize = s;
        Engine.Log.AddLocalSink(Log);
        var main = Host.CreateObject("GameMain");
        Config = main.AddComponent<Config>();
        Data = main.AddComponent<GameDataCenter>();
        UiTemplateRegistry.RegisterAll(Host);
        UI = UIManager.CreateRoot(Host);

        Register(Full, h =>
        {
            var go = h.CreateObject(Full);
            go.AddComponent<UIImage>().Rect.Stretch();
            go.AddComponent<CountingPanel>();
            return go;
        });
        Register(Top, h =>
        {
            var root = UiKit.PopupRoot(h, Top);
            var inner = UiKit.Node(root, "Inner");
            inner.AddComponent<Canvas>();
            inner.AddComponent<LAutoOrder>().order = 3;
            root.AddComponent<CountingPanel>();
            return root;
        });
        Register(Animated, h =>
        {
            var root = UiKit.PopupRoot(h, Animated);
            UiKit.Panel(root, "测试", new Vector2(500, 400));
            root.AddComponent<TestAnimatedPanel>();
            return root;
        });
        Register(Answer, h =>
        {
            var root = UiKit.PopupRoot(h, Answer);
            root.AddComponent<AnswerPanel>();
            return root;
        });
        Register(Cell, h =>
        {
            var go = h.CreateObject(Cell);
            go.AddComponent<UIRect>();
            go.AddComponent<CountingPanel>();
            return go;
        });
    }

    public void Register(string name, Func<Host, GameObject> build) => Host.Templates.Register("Prefabs/UI/" + name, build);

    /// <summary>Opens a panel by the first form of AddUI and steps the frames until it has arrived.</summary>
    public GameObject Open(string name, UiType type, UIMatchType match = UIMatchType.Height)
    {
        GameObject? got = null;
        UI.AddUI(name, match, type, (go, _) => got = go, []);
        return Arrived(() => got, name);
    }

    /// <summary>Steps frames until the pool has delivered (a second request in one frame waits a frame).</summary>
    public GameObject Arrived(Func<GameObject?> got, string what)
    {
        Host.RunUntil(() => got() != null, maxFrames: 3);
        return got() ?? throw new InvalidOperationException(what + " did not arrive.");
    }

    public GameObject OpenAnimated(PanelOpenType style, GameObject? origin = null)
    {
        var go = Open(Animated, UiType.Top);
        go.GetComponent<TestAnimatedPanel>()!.Init(style, origin);
        return go;
    }

    public static UiObject Record(GameObject go) => go.GetComponent<UiObject>()!;

    public static int Order(GameObject go) => go.GetComponent<Canvas>()!.SortingOrder;

    /// <summary>Back in the pool: parked under its hidden root.</summary>
    public static bool Pooled(GameObject go) => go.Parent == PoolManager.Instance.mPollManagerRoot;

    public void Frame() => Host.Step(1 / 60f);

    public void Dispose()
    {
        Engine.Log.RemoveLocalSink(Log);
        Host.Dispose();
    }
}
