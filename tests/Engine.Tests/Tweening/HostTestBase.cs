namespace FortuneMerge.Engine.Tests.Tweening;

/// <summary>A fresh headless host per test, stepped in frames of 0.05 s so test times land on frame ends.</summary>
public abstract class HostTestBase : IDisposable
{
    protected const float Dt = 0.05f;

    protected Host Host { get; } = HeadlessHost.Create();

    protected void Run(float seconds) => Host.RunSeconds(seconds, Dt);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
