using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Engine.Tests.UI;

/// <summary>A headless host with one root canvas and the event system, and builders for small layouts.</summary>
internal sealed class UIScene : IDisposable
{
    public UIScene(CanvasScaleMode mode = CanvasScaleMode.MatchWidth, Vector2? screen = null)
    {
        Host = HeadlessHost.Create();
        if (screen is { } s) Host.ScreenSize = s;
        Canvas = Canvas.CreateRoot(Host, "HeightCanvas", mode, Host.CreateObject("UIManager"));
        Events = UIEventSystem.Install(Host);
    }

    public Host Host { get; }
    public Canvas Canvas { get; }
    public UIEventSystem Events { get; }
    public GameObject Root => Canvas.GameObject;

    /// <summary>A coloured box with its top-left corner at (x, y) of the parent.</summary>
    public UIImage Box(string name, float x, float y, float w, float h, GameObject? parent = null, Color? color = null)
    {
        var img = (parent ?? Root).AddImage(name, color: color);
        img.Rect.SetAnchored(Anchor.TopLeft, new Vector2(w, h), new Vector2(x, y));
        return img;
    }

    public UIButton Button(string name, float x, float y, float w, float h, GameObject? parent = null, Action? onClick = null)
    {
        var img = Box(name, x, y, w, h, parent);
        var b = img.GameObject.AddComponent<UIButton>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A panel layer: a nested canvas sorting on its own, filling its parent.</summary>
    public GameObject Layer(string name, int order, GameObject? parent = null) => (parent ?? Root).AddLayer(name, order).GameObject;

    public RecordingRenderer Render()
    {
        var r = new RecordingRenderer();
        SceneRenderer.Render(Host, r);
        return r;
    }

    public void Frame() => Host.Step(1f / 60f);

    public void Dispose() => Host.Dispose();
}
