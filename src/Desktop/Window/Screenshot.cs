using FortuneMerge.Engine;
using Raylib_cs;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Window;

/// <summary>PNGs read back from a render texture: the logical screen's canvas (720×1280), or the window's kept picture.</summary>
public static class Screenshot
{
    public static void Save(RenderTexture2D canvas, string path, ILogger log)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image); // render textures are stored bottom-up
            if (!Raylib.ExportImage(image, full)) throw new IOException("截图保存失败: " + full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        log.Info($"截图已保存: {full} ({image.Width}x{image.Height})");
    }
}
