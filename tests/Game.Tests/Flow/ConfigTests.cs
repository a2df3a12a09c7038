/*
 * Checks how Config turns its settings into the values the game reads, and how ConfigSettings
 * overlays a JSON file on a Config. Each test puts a new Config on a headless host, so a test
 * starts from the component's defaults, such as a lifetime of 30.
 */
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Flow;

public class ConfigTests
{
    /// <summary>
    /// The setter takes minutes and the getter returns seconds: writing 0.5 stores 30 and reads
    /// back 30, so assigning a read value back would scale it by 60 again.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 18)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void PrefabLifeTimer_takes_minutes_and_keeps_whole_seconds(float minutes, int seconds)
    {
        using var host = HeadlessHost.Create();
        var c = host.CreateObject("GameMain").AddComponent<Config>();
        Assert.Equal(30f, c.PrefabLifeTimer);
        c.PrefabLifeTimer = minutes;
        Assert.Equal(seconds, c.mPrefabLifeTimer);
        Assert.Equal((float)seconds, c.PrefabLifeTimer);
    }

    /// <summary>
    /// A value outside the enum, here 9, yields an empty address instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(ServerType.Local, "http://127.0.0.1:9005/pavro/")]
    [InlineData(ServerType.Test, "http://test.example:8080/pavro/")]
    [InlineData(ServerType.Release, "http://release.example//pavro/")]
    [InlineData(ServerType.Custom, "http://custom/x/pavro/")]
    [InlineData((ServerType)9, "")]
    public void UrlBase_by_server_type(ServerType type, string expected)
    {
        using var host = HeadlessHost.Create();
        var c = host.CreateObject("GameMain").AddComponent<Config>();
        c.testServerHost = "test.example:8080";
        c.releaseServerHost = "release.example";
        c.customServerUrl = "http://custom/x/pavro/";
        c.serverType = type;
        Assert.Equal(expected, c.UrlBase);
    }

    [Fact]
    public void Settings_file_overrides_defaults_and_a_broken_one_is_logged()
    {
        using var host = HeadlessHost.Create();
        var c = host.CreateObject("GameMain").AddComponent<Config>();
        var assets = new MemoryTextAssets();
        // The text holds a comment and a trailing comma, and spells the enum name in lower case;
        // the parser has to accept these. It leaves out the lifetime, which must therefore stay at
        // 30.
        assets.Files[ConfigSettings.AssetPath] = "{ // comment\n \"debug\": true, \"serverType\": \"custom\", \"customServerUrl\": \"http://x/pavro/\", }";
        ConfigSettings.Apply(c, assets);
        Assert.True(c.mDebug);
        Assert.Equal(ServerType.Custom, c.serverType);
        Assert.Equal("http://x/pavro/", c.UrlBase);
        Assert.Equal(30, c.mPrefabLifeTimer);

        var log = new MemoryLogSink();
        Log.AddLocalSink(log);
        try
        {
            // Apply must log the parse failure and return; an exception escaping it would fail the
            // test here.
            assets.Files[ConfigSettings.AssetPath] = "{ not json";
            ConfigSettings.Apply(c, assets);
            Assert.Contains(log.Errors, e => e.StartsWith("配置文件读取失败"));
        }
        finally { Log.RemoveLocalSink(log); }
    }

    [Fact]
    public void Shipped_settings_file_reads_to_the_defaults()
    {
        var text = File.ReadAllText(Path.Combine(DirectoryTextAssets.FindContentRoot(), "Config", "GameSettings.json"));
        using var host = HeadlessHost.Create();
        var c = host.CreateObject("GameMain").AddComponent<Config>();
        ConfigSettings.Parse(text).ApplyTo(c);
        Assert.False(c.mDebug);
        Assert.Equal(ServerType.Local, c.serverType);
        Assert.Equal("http://127.0.0.1:9005/pavro/", c.UrlBase);
        Assert.Equal(30, c.mPrefabLifeTimer);
    }
}
