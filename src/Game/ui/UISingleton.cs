/*
 * Holds one static instance per closed type T, claimed in Awake and cleared in OnDestroy.
 */
namespace FortuneMerge.Game.UI;

/// <summary>A panel behaviour that keeps its first instance class-wide.</summary>
public abstract class UISingleton<T> : UIBase where T : UISingleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        // A destroyed holder, or one from another host, gives way to the newcomer.
        if (Instance != null && !Instance.IsDestroyed && Instance.Host == Host && !Host.IsDisposed) return;
        Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        // Destroying a duplicate leaves the holder in place.
        if (Instance == this) Instance = null;
    }
}
