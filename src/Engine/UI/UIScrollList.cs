using System.Numerics;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// A vertical list: this object is the viewport (it clips), its child "Content" holds the rows. Active rows
/// are stacked from the top with <see cref="Spacing"/> and the content grows with them. The wheel and drags
/// scroll it, always within bounds; a released drag glides on and slows down. Rows outside the viewport are
/// neither drawn nor touched. Rows keep their own horizontal layout; their vertical anchors go to the top.
/// </summary>
public sealed class UIScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _offset;
    private float _velocity;
    private bool _dragging;
    private long _lastDragFrame;

    public UIRect Viewport { get; private set; } = null!;
    public UIRect Content { get; private set; } = null!;

    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Stack the rows each frame (off when the game places rows itself).</summary>
    public bool AutoLayout { get; set; } = true;

    /// <summary>Own units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>Keep moving after a drag is released.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far the content is scrolled down from the top, own units: 0..<see cref="MaxOffset"/>.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set => Apply(value);
    }

    public float ContentHeight => Content.Size.Y;

    public float MaxOffset => MathF.Max(0f, ContentHeight - Viewport.Size.Y);

    public bool IsMoving => _dragging || _velocity != 0f;

    protected override void Awake()
    {
        Viewport = GameObject.GetOrAddComponent<UIRect>();
        GameObject.GetOrAddComponent<UIMask>();
        var content = GameObject.Find("Content") ?? Host.CreateObject("Content", GameObject);
        Content = content.GetOrAddComponent<UIRect>();
        Content.AnchorMin = Anchor.TopLeft;
        Content.AnchorMax = Anchor.TopRight;
        Content.Pivot = Anchor.Top;
        Content.SizeDelta = new Vector2(0f, Content.SizeDelta.Y > 0 ? Content.SizeDelta.Y : 0f);
        Content.AnchoredPosition = Vector2.Zero;
    }

    public void ScrollToTop()
    {
        _velocity = 0f;
        Apply(0f);
    }

    public void ScrollToBottom()
    {
        RefreshLayout();
        _velocity = 0f;
        Apply(MaxOffset);
    }

    /// <summary>Scrolls so that a row's top is at the viewport's top (as far as the bounds allow).</summary>
    public void ScrollTo(GameObject row)
    {
        RefreshLayout();
        var r = row.GetComponent<UIRect>();
        if (r == null || row.Parent != Content.GameObject) return;
        _velocity = 0f;
        Apply(r.AnchoredPosition.Y - r.Pivot.Y * r.Size.Y);
    }

    /// <summary>Stacks the rows and sizes the content now (it happens each frame anyway).</summary>
    public void RefreshLayout()
    {
        if (AutoLayout) StackRows();
        Apply(_offset);
    }

    protected override void LateUpdate()
    {
        if (AutoLayout) StackRows();
        if (!_dragging && _velocity != 0f)
        {
            var dt = Host.Time.UnscaledDeltaTime;
            var before = _offset;
            Apply(_offset + _velocity * dt);
            _velocity *= MathF.Pow(DecelerationRate, dt);
            // Hitting an end or slowing to a crawl stops the glide.
            if (_offset == before || MathF.Abs(_velocity) < 5f) _velocity = 0f;
        }
        else
        {
            // A finger held still before release should not fling the list.
            if (_dragging && _lastDragFrame != Host.Time.FrameCount) _velocity *= 0.7f;
            Apply(_offset);
        }
    }

    private void StackRows()
    {
        var y = PaddingTop;
        var any = false;
        var children = Content.GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var row = children[i];
            if (!row.ActiveSelf || row.DestroyPending) continue;
            var r = row.GetComponent<UIRect>();
            if (r == null) continue;
            if (any) y += Spacing;
            any = true;
            if (r.AnchorMin.Y != 0f || r.AnchorMax.Y != 0f)
            {
                var h = r.Size.Y;
                r.AnchorMin = r.AnchorMin with { Y = 0f };
                r.AnchorMax = r.AnchorMax with { Y = 0f };
                r.SizeDelta = r.SizeDelta with { Y = h };
            }
            var height = r.SizeDelta.Y;
            var target = y + r.Pivot.Y * height;
            if (r.AnchoredPosition.Y != target) r.AnchoredPosition = r.AnchoredPosition with { Y = target };
            y += height;
        }
        y += PaddingBottom;
        if (Content.SizeDelta.Y != y) Content.SizeDelta = Content.SizeDelta with { Y = y };
    }

    private void Apply(float offset)
    {
        _offset = Math.Clamp(float.IsFinite(offset) ? offset : 0f, 0f, MaxOffset);
        var pos = new Vector2(Content.AnchoredPosition.X, -_offset);
        if (Content.AnchoredPosition != pos) Content.AnchoredPosition = pos;
    }

    private float ToOwnUnits(float screenDy)
    {
        var s = Viewport.ScreenScale.Y;
        return s > 0 ? screenDy / s : 0f;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = 0f;
    }

    public void OnDrag(PointerEventData e)
    {
        _lastDragFrame = Host.Time.FrameCount;
        var dy = ToOwnUnits(e.Delta.Y);
        Apply(_offset - dy);
        var dt = Host.Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = 0.7f * _velocity + 0.3f * (-dy / dt);
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        if (!Inertia) _velocity = 0f;
    }

    public void OnScroll(PointerEventData e)
    {
        _velocity = 0f;
        Apply(_offset - e.ScrollDelta * WheelStep);
    }
}
