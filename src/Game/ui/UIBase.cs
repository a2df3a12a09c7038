using FortuneMerge.Engine;

namespace FortuneMerge.Game.UI;

/// <summary>
/// Optional base of a panel's behaviour: the panel manager calls <see cref="Init"/> each time the panel is
/// shown and <see cref="Removed"/> when it is taken away (before it goes back to the pool).
/// </summary>
public abstract class UIBase : Component
{
    /// <summary>False keeps the Back key from closing this pop-up (tips, the login panel).</summary>
    public virtual bool ClosesOnBack => true;

    public virtual void Init() { }

    public virtual void Removed() { }
}
