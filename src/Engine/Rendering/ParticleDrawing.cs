/*
 * Turns each live particle into a screen square, drawn with the emitter's sprite or, without one,
 * as a disc. SceneRenderer supplies the matrix: an object's world matrix times CameraMatrix for
 * world effects, or its UI screen matrix inside the UI.
 */
using System.Numerics;
using FortuneMerge.Engine.Effects;

namespace FortuneMerge.Engine.Rendering;

/// <summary>Draws an emitter's live particles given where its object's local space lands on screen.</summary>
internal static class ParticleDrawing
{
    public static void Draw(IRenderer renderer, ParticleEmitter emitter, Matrix3x2 localToScreen, float alpha)
    {
        var particles = emitter.Particles;
        if (particles.Length == 0 || alpha <= 0f) return;
        // The root of the determinant averages uneven scaling, so particles stay square: 2 by 8
        // gives 4. The absolute value admits mirrored matrices.
        var scale = MathF.Sqrt(MathF.Abs(localToScreen.M11 * localToScreen.M22 - localToScreen.M12 * localToScreen.M21));
        if (scale <= 0f) return;
        var turn = MathF.Atan2(localToScreen.M12, localToScreen.M11) * 180f / MathF.PI;
        var sprite = emitter.SpriteName != null ? emitter.Host.Sprites.Get(emitter.SpriteName) : null;
        foreach (ref readonly var p in particles)
        {
            var colour = alpha >= 1f ? p.Color : p.Color.WithAlpha(alpha);
            var size = p.Size * scale;
            if (colour.A == 0 || size <= 0f) continue;
            var rect = RectF.FromCenter(Vector2.Transform(p.Position, localToScreen), new Vector2(size, size));
            if (sprite != null) renderer.DrawSprite(sprite, rect, p.Rotation + turn, colour);
            else renderer.FillRect(rect, size / 2f, colour);
        }
    }

    /// <summary>World space to the screen under a camera.</summary>
    public static Matrix3x2 CameraMatrix(World.Camera2D camera)
    {
        var vp = camera.ScreenViewport;
        var ppu = camera.PixelsPerUnit;
        // Applied left to right: the camera centre moves to the origin, units become pixels, then
        // the viewport centre is added.
        return Matrix3x2.CreateTranslation(-camera.Center) * Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(vp.Center);
    }
}
