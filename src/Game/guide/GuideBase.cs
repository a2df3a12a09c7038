namespace FortuneMerge.Game.Guide;

/// <summary>One step of the first-run guide.</summary>
public abstract class GuideBase
{
    public abstract void StartGuide();

    /// <summary>Leaves the step without finishing it (the run ends).</summary>
    public virtual void EndGuide() { }
}
