/*
 * Checks the vibration component against a fake plugin on a headless run with a loaded save. The
 * plugin source on the host is filled before the component is added, because the component asks
 * for its plugin as it is added. Calls then pass through the saved vibration switch to the fake,
 * which records durations or throws.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Tests.Save;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Tests.Audio;

public class VibratorManagerTests
{
    private sealed class FakePlugin : VibratorManager.IVibratorPlugin
    {
        public readonly List<int> Vibrations = new();
        public bool Fail;

        /// <summary>
        /// Throws before recording, so a failed call leaves no duration in the list.
        /// </summary>
        public bool Vibrate(int milliseconds)
        {
            if (Fail) throw new InvalidOperationException("plugin gone");
            Vibrations.Add(milliseconds);
            return true;
        }

        public string? GetIDFA() => "idfa-1";
    }

    [Fact]
    public void Without_the_plugin_vibration_and_the_id_do_nothing_and_say_nothing()
    {
        // No factory is set here, so the component ends up with a null plugin.
        using var run = new SaveRun();
        var v = run.Root.AddComponent<VibratorManager>();
        v.Vibrator(200);
        Assert.Null(v.ajoVibrator);
        Assert.Null(v.GetIDFA());
        Assert.DoesNotContain(run.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void With_the_plugin_it_vibrates_only_while_the_switch_is_on_and_survives_a_failing_plugin()
    {
        var plugin = new FakePlugin();
        var classes = new List<string>();
        using var run = new SaveRun();
        run.Host.Get<VibratorManager.PluginSource>().Factory = cls =>
        {
            classes.Add(cls);
            return plugin;
        };
        {
            var v = run.Root.AddComponent<VibratorManager>();
            Assert.Equal(["com.trovadelum.Vibrator.library.Host2AndriodVibrator"], classes);

            // The switch starts on: 30 is recorded, 40 falls after the first toggle and is
            // dropped, and the second toggle lets 50 reach the failing plugin, whose exception
            // ends in the log.
            v.Vibrator(30);
            run.Save.mSettingData.ChangeVibrationState();
            v.Vibrator(40);
            Assert.Equal([30], plugin.Vibrations);
            Assert.Equal("idfa-1", v.GetIDFA());

            run.Save.mSettingData.ChangeVibrationState();
            plugin.Fail = true;
            v.Vibrator(50);
            Assert.True(run.Log.Contains("plugin gone"));
        }
    }
}
