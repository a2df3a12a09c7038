using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Res;

/// <summary>
/// The phone's vibrator, through the maker's Android plugin. Only an Android host can make the plugin
/// object; everywhere else <see cref="ajoVibrator"/> stays null and every call does nothing.
/// </summary>
public sealed class VibratorManager : Singleton<VibratorManager>
{
    /// <summary>Class of the plugin's Java object.</summary>
    public const string PluginClassName = "com.trovadelum.Vibrator.library.Host2AndriodVibrator";

    /// <summary>What the game calls on the plugin object.</summary>
    public interface IVibratorPlugin
    {
        /// <summary>The plugin's "Vibrate"; its answer means nothing to the game.</summary>
        bool Vibrate(int milliseconds);

        /// <summary>The plugin's "GetIDFA".</summary>
        string? GetIDFA();
    }

    /// <summary>
    /// Set by an Android host: makes the plugin object of a class name (no constructor arguments).
    /// Unset on the desktop.
    /// </summary>
    public sealed class PluginSource
    {
        public Func<string, IVibratorPlugin?>? Factory { get; set; }
    }

    /// <summary>The plugin object, or null where there is none.</summary>
    public IVibratorPlugin? ajoVibrator;

    private ILogger Logger => Host.Logger<VibratorManager>();

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        var factory = Host.Get<PluginSource>().Factory;
        if (factory == null) return;
        try
        {
            ajoVibrator = factory(PluginClassName);
        }
        catch (Exception e)
        {
            Logger.Error("震动插件创建失败: " + e.Message);
        }
    }

    /// <summary>Vibrates for that long when the vibration switch is on and there is a plugin.</summary>
    public void Vibrator(int milliseconds)
    {
        var plugin = ajoVibrator;
        if (plugin == null) return;
        if (!(SaveManager.Of(Host)?.mSettingData?.mIsVibrationOpen ?? true)) return;
        try
        {
            plugin.Vibrate(milliseconds);
        }
        catch (Exception e)
        {
            Logger.Warning("震动失败: " + e.Message);
        }
    }

    /// <summary>The plugin's advertising id, or null where there is no plugin.</summary>
    public string? GetIDFA()
    {
        var plugin = ajoVibrator;
        if (plugin == null) return null;
        try
        {
            return plugin.GetIDFA();
        }
        catch (Exception e)
        {
            Logger.Warning("GetIDFA 失败: " + e.Message);
            return null;
        }
    }
}
