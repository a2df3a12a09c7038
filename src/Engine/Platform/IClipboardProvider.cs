namespace FortuneMerge.Engine.Platform;

/// <summary>Where the device's clipboard text lives (the window's clipboard on the desktop).</summary>
public interface IClipboardProvider
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard of this process only, until a window plugs in the system's.</summary>
public sealed class MemoryClipboard : IClipboardProvider
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}
