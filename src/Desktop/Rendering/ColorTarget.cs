using Raylib_cs;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// Render targets with a colour texture only. raylib's own render texture carries a depth buffer too, which a
/// game drawn in 2D never reads but clears with every target it draws into (on a software rasteriser, paid per
/// pixel), and which holds memory of its own for every target.
/// </summary>
internal static unsafe class ColorTarget
{
    public static RenderTexture2D Load(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        if (id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(id);
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format,
        };
        Rlgl.FramebufferAttach(id, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D { Id = id, Texture = texture };
        if (complete) return target;
        // A driver that wants a depth attachment after all: raylib's own kind.
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }
}
