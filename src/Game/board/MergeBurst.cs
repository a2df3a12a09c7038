using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The short burst of a merge on the target cell: golden rays open behind the new entity and a flash of
/// sparkles behind it fades at once (in front it would wash the new mecha out); then the burst goes back
/// to the pool.
/// </summary>
public sealed class MergeBurst : Component
{
    public const string RaysName = "Rays";
    public const string FlashName = "Flash";
    public const float Seconds = 0.45f;
    private const float FlashSeconds = 0.25f;

    private GameObject _rays = null!;
    private GameObject _flash = null!;
    private Action _remove = null!;

    protected override void Awake()
    {
        _rays = GameObject.Find(RaysName)!;
        _flash = GameObject.Find(FlashName)!;
        _remove = Remove;
    }

    /// <summary>Plays the burst from its start.</summary>
    public void Play()
    {
        GameObject.KillTweens();
        _rays.KillTweens();
        _flash.KillTweens();
        GameObject.LocalPosition = new Vector3(BoardLayout.IconOffset, 0f);
        _rays.LocalScale = new Vector3(0.6f);
        _rays.Alpha = 1f;
        _rays.LocalRotation = 0f;
        _rays.ScaleTo(1.25f, Seconds, Ease.OutCubic);
        _rays.RotateTo(40f, Seconds, Ease.OutQuad);
        _rays.FadeTo(0f, Seconds, Ease.InQuad);
        _flash.LocalScale = new Vector3(0.6f);
        _flash.Alpha = 1f;
        _flash.ScaleTo(1.3f, FlashSeconds, Ease.OutQuad);
        _flash.FadeTo(0f, FlashSeconds, Ease.InQuad);
        Host.Scheduler.After(Seconds, _remove);
    }

    private void Remove()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        _rays.KillTweens();
        _flash.KillTweens();
        PoolManager.Of(Host).RetrunPrefab(GameObject);
    }

    /// <summary>The burst's template: the rays and the flash just behind the cell's entity.</summary>
    internal static GameObject BuildTemplate(Host host, Func<GameObject, string, string, Vector2, int, SpriteRenderer> sprite)
    {
        var go = host.CreateObject(BoardTemplates.MergeBurstName);
        go.Layer = BoardLayers.Entity;
        var rays = sprite(go, RaysName, UI.Art.SpriteNames.Rays, new Vector2(2.6f, 2.6f), BoardLayers.EntityOrder(BoardLayers.Entity) - 3);
        rays.Tint = Engine.Rendering.Color.White.WithAlpha(0.85f);
        sprite(go, FlashName, UI.Art.SpriteNames.MergeGlow, new Vector2(2.0f, 2.0f), BoardLayers.EntityOrder(BoardLayers.Entity) - 2);
        FortuneCard.SetLayerDeep(go, BoardLayers.Entity);
        go.AddComponent<MergeBurst>();
        return go;
    }
}
