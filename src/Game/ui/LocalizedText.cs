using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.UI;

/// <summary>A fixed label of the screen given by its language key, so it can be written again in another language.</summary>
public sealed class LocalizedText : Component
{
    public string Key = "";

    /// <summary>A hint that also says how to do it with the keyboard (its "_KEYS" text on a second line).</summary>
    public bool WithKeys;

    public void Refresh()
    {
        var text = GameObject.GetComponent<UIText>();
        if (text != null) text.Text = WithKeys ? StrUtil.WithKeys(Key) : StrUtil.GetText(Key);
    }

    /// <summary>Marks a label made from a key.</summary>
    public static UIText Mark(UIText text, string key)
    {
        text.GameObject.GetOrAddComponent<LocalizedText>().Key = key;
        return text;
    }
}
