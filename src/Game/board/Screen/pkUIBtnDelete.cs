using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// The sell button: the drop target for selling (the touch controller sells what is dropped on a UI object
/// of the sell layer). A tap only explains that. While an entity is carried over it, it swells a little.
/// </summary>
public sealed class pkUIBtnDelete : Component
{
    public const float HoverScale = 1.12f;

    private UIRect? _rect;

    /// <summary>True while a carried entity is over the button.</summary>
    public bool IsHovered { get; private set; }

    protected override void Awake() => _rect = GameObject.GetComponent<UIRect>();

    public void BtnClickDelete()
    {
        AudioManager.Of(Host)?.PlaySound(SoundClips.Click, false, null);
        if (FightPanelGuide.EndAnyGuide(Host)) return;
        pkUITipsManager.CreatTips(Host, "GUIDE_RECYCLE");
    }

    /// <summary>Puts the button on the sell layer (a drop sells) or off it (the guide's merge step).</summary>
    public void SetDropTarget(bool on)
    {
        var layer = on ? BoardLayers.SellButton : 0;
        GameObject.Layer = layer;
        foreach (var e in GameObject.GetComponentsInChildren<UIElement>(includeInactive: true)) e.GameObject.Layer = layer;
    }

    public bool IsDropTarget => GameObject.Layer == BoardLayers.SellButton;

    protected override void LateUpdate()
    {
        var carrying = GameMain()?.CurPlayerController?.CurSelectMecha != null;
        var over = carrying && IsDropTarget && _rect != null && _rect.ContainsScreenPoint(Host.Input.Position);
        if (over == IsHovered) return;
        IsHovered = over;
        GameObject.LocalScale = new Vector3(over ? HoverScale : 1f);
    }

    private GameModelBase? GameMain() => Shop.BtnBuyTower.CurrentMode(Host);
}
