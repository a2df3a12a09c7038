using FortuneMerge.Engine;

namespace FortuneMerge.Game.UI;

/// <summary>
/// Optional base of a panel's behaviour: the panel manager calls <see cref="Init"/> each time the panel is
/// shown and <see cref="Removed"/> when it is taken away (before it goes back to the pool).
/// </summary>
public abstract class UIBase : Component, IBackHandler, IPanelInit
{
    /// <summary>False keeps the Back key from closing this pop-up (tips, the login panel).</summary>
    public virtual bool ClosesOnBack => true;

    /// <summary>A pop-up that must be answered (a reward to take): Back closes neither it nor what lies under it.
    /// Only asked when <see cref="ClosesOnBack"/> is false.</summary>
    public virtual bool HoldsBack => false;

    /// <summary>What Back does to this pop-up while it is the newest; a panel whose close button does more than
    /// close (pays, asks first) answers <see cref="BackAnswer.Handled"/> after doing just that.</summary>
    public virtual BackAnswer OnBack() =>
        ClosesOnBack ? BackAnswer.Close : HoldsBack ? BackAnswer.Hold : BackAnswer.Pass;

    /// <summary>False for what lies over the game without asking anything of the player (a tip): the board's
    /// keys still act while it shows.</summary>
    public virtual bool IsPopup => true;

    public virtual void Init() { }

    public virtual void Removed() { }
}
