using FortuneMerge.Engine;

namespace FortuneMerge.Game.Guide;

/// <summary>One step of the first-run guide.</summary>
public abstract class GuideBase(GameGuideManager guide)
{
    /// <summary>The run's guide this step belongs to.</summary>
    protected GameGuideManager Guide { get; } = guide;

    protected Host Host => Guide.Host;

    public abstract void StartGuide();

    /// <summary>Leaves the step without finishing it (the run ends).</summary>
    public virtual void EndGuide() { }
}
