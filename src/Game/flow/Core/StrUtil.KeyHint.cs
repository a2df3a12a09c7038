namespace FortuneMerge.Game.Flow.Core;

public static partial class StrUtil
{
    /// <summary>A hint's text with, on a second line, its "_KEYS" text (how to do the same with the keyboard) when there is one.</summary>
    public static string WithKeys(string key)
    {
        var text = GetText(key);
        var keysKey = key + "_KEYS";
        var keys = GetText(keysKey);
        return string.IsNullOrEmpty(keys) || keys == keysKey ? text : text + "\n" + keys;
    }
}
