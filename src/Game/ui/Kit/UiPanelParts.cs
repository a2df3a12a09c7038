using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.UI.Kit;

/// <summary>
/// The pieces of a kit panel: the dimming backdrop, the animated card ("Ga"), its title, the body to fill
/// and the close button.
/// </summary>
public sealed record UiPanelParts(
    GameObject Root,
    UIBlocker Backdrop,
    GameObject Card,
    UIText Title,
    GameObject Body,
    UIButton CloseButton);
