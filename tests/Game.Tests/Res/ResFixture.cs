using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Res;

/// <summary>A host with a configuration, a log to read back, and templates that count what they build.</summary>
internal sealed class ResFixture : IDisposable
{
    public readonly Host Host;
    public readonly MemoryLogSink Log = new();
    public readonly Dictionary<string, int> Built = new();
    public readonly Config Config;

    public ResFixture()
    {
        Host = HeadlessHost.Create();
        Engine.Log.AddLocalSink(Log);
        Config = Host.CreateObject("GameMain").AddComponent<Config>();
    }

    /// <summary>Registers a template whose objects start off with a non-default transform.</summary>
    public void Template(string path, Action<GameObject>? build = null)
    {
        Built[path] = 0;
        Host.Templates.Register(path, h =>
        {
            Built[path]++;
            var go = h.CreateObject(path[(path.LastIndexOf('/') + 1)..]);
            go.LocalPosition = new Vector3(5, 6, 7);
            go.LocalScale = new Vector3(2);
            go.LocalRotation = 30;
            build?.Invoke(go);
            return go;
        });
    }

    public void Frame() => Host.Step(1 / 60f);

    public void Dispose()
    {
        Engine.Log.RemoveLocalSink(Log);
        Host.Dispose();
    }
}
