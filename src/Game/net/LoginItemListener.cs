using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Game.Net;

/// <summary>A tappable piece of the agreement line: runs its action when tapped.</summary>
public sealed class LoginItemListener : Component, IPointerClickHandler
{
    public Action? onClick;

    protected override void Awake()
    {
        // A text takes no touches by itself.
        if (GameObject.GetComponent<UIText>() is { } text) text.RaycastTarget = true;
    }

    public void OnPointerClick(PointerEventData e) => onClick?.Invoke();
}
