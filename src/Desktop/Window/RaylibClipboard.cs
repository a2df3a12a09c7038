using FortuneMerge.Engine.Platform;
using Raylib_cs;

namespace FortuneMerge.Desktop.Window;

/// <summary>The system clipboard through the window (needs it open).</summary>
public sealed class RaylibClipboard : IClipboardProvider
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
