using FortuneMerge.Engine;
using FortuneMerge.Engine.World;

namespace FortuneMerge.Game.UI;

/// <summary>
/// Fits the board cameras to the screen: on the object holding the children "Camera" and "TopCamera", it
/// widens the main camera's view for screens wider or narrower than the design's 1 : 2, and the top camera
/// takes the same view.
/// </summary>
public sealed class ScreenUnit : Component
{
    /// <summary>The design aspect, width ÷ height.</summary>
    public const float rate1 = 0.5f;

    /// <summary>The board cameras this unit fitted (found when it starts).</summary>
    public Camera2D? mMainCamera { get; private set; }
    public Camera2D? mTopCamera { get; private set; }

    /// <summary>
    /// How much more of the world a screen of this aspect shows: 1 + (a − 0.5) × k with k = 0.3 above 0.57
    /// and 1.2 up to it; below the design aspect 1 + (0.5 − a) × 2.
    /// </summary>
    public static float ViewFactor(float aspect)
    {
        if (aspect >= rate1)
        {
            var k = aspect > 0.57f ? 0.3f : 1.2f;
            return 1f + (aspect - rate1) * k;
        }
        return 1f + (rate1 - aspect) * 2f;
    }

    protected override void Start()
    {
        mMainCamera = GameObject.Find("Camera")?.GetComponent<Camera2D>();
        mTopCamera = GameObject.Find("TopCamera")?.GetComponent<Camera2D>();
        if (mMainCamera == null)
        {
            Host.Logger<ScreenUnit>().Warning("ScreenUnit: 找不到主相机 Camera");
            return;
        }
        var screen = Host.ScreenSize;
        if (screen.Y <= 0) return;
        mMainCamera.WidenView(ViewFactor(screen.X / screen.Y));
        if (mTopCamera != null) mTopCamera.ViewHeight = mMainCamera.ViewHeight;
    }

    protected override void OnDestroy()
    {
        if (mMainCamera?.GameObject.IsChildOf(GameObject) == true) mMainCamera = null;
        if (mTopCamera?.GameObject.IsChildOf(GameObject) == true) mTopCamera = null;
    }
}
