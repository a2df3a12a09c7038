/*
 * Builds and drives a sprite that loops along a straight line on the board to show a drag.
 * BuildTemplate makes a parent that moves and a child that holds the picture, so the fingertip
 * offset stays fixed while TouchMove tweens the parent. The loop has no end of its own: it runs
 * until Stop, which GuideMergeEnd also triggers.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Guide.Panels;

/// <summary>The guide's finger on the board: slides from one point to another, again and again.</summary>
public sealed class GuideFinger : Component, IUiTemplate
{
    public const float MoveSeconds = 2f;
    public static readonly Vector2 Size = new(1.1f, 1.1f);

    public static string TemplateName => "pkGuideFinger";
    public static EPrefabType TemplateKind => EPrefabType.Item;

    private GameEventHandler? _onMergeEnd;

    public static GameObject BuildTemplate(Host host)
    {
        var go = host.CreateObject(TemplateName);
        go.Layer = BoardLayers.Lifted;
        var picture = host.CreateObject("Finger", go);
        picture.Layer = BoardLayers.Lifted;
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.SpriteName = SpriteNames.Finger;
        sprite.Size = Size;
        sprite.SortingOrder = BoardLayers.LabelOrder + 10;
        // The fingertip, not the picture's centre, touches the point.
        picture.LocalPosition = new Vector3((0.5f - Theme.FingerTip.X) * Size.X, (0.5f - Theme.FingerTip.Y) * Size.Y, 0f);
        go.AddComponent<GuideFinger>();
        return go;
    }

    protected override void Awake()
    {
        // The lambda is kept in a field because OnDestroy must hand the same delegate to Remove.
        _onMergeEnd = (_, _) => Stop();
        EventListenerManager.Register(EGameEvet.GuideMergeEnd, _onMergeEnd);
        Stop();
    }

    protected override void OnDestroy()
    {
        if (_onMergeEnd != null) EventListenerManager.Remove(EGameEvet.GuideMergeEnd, _onMergeEnd);
    }

    /// <summary>From begin to end (local positions) in two seconds, starting over at begin, for ever.</summary>
    public void TouchMove(Vector3 begin, Vector3 end)
    {
        // Ends a loop still running from an earlier call, which would otherwise pull the object
        // along its old path as well.
        Stop();
        Host.Logger<GuideFinger>().Info(string.Format("拇指起始位置{0},终点位置{1}", begin, end));
        GameObject.LocalPosition = begin;
        // The end point's z is replaced by 0, while the start keeps the z it was given.
        GameObject.MoveTo(new Vector3(end.X, end.Y, 0f), MoveSeconds, Ease.InOutQuad).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>
    /// Stops the motion only; the finger stays visible where it was.
    /// </summary>
    public void Stop() => GameObject.KillTweens();
}
