using FortuneMerge.Engine;

namespace FortuneMerge.Game.Board.Idle;

/// <summary>
/// The coin bubbles' manager object, created when play starts. The bubbles themselves come with the
/// offline-income and bubble feature.
/// </summary>
public sealed class BubbleManager : Component
{
    public bool IsStarted { get; private set; }

    public void Init() => IsStarted = true;

    public static void RegisterTemplate(Host host) =>
        host.Templates.Register("Prefabs/Item/pk_BubbleManager", h =>
        {
            var go = h.CreateObject("pk_BubbleManager");
            go.AddComponent<BubbleManager>();
            return go;
        });
}
