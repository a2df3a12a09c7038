using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.World;

/// <summary>A sprite from the host's library centred on its object in the world.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    private SpriteSlot _sprite;

    public string? SpriteName
    {
        get => _sprite.Name;
        set => _sprite.Name = value;
    }

    public Sprite? Sprite => _sprite.Resolve(Host.Sprites);

    /// <summary>Size in world units; zero uses the sprite's pixel size.</summary>
    public Vector2 Size { get; set; }

    public Color Tint { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The size drawn, in world units before the object's scale.</summary>
    public Vector2 DrawSize
    {
        get
        {
            if (Size != Vector2.Zero) return Size;
            var s = Sprite;
            return s == null ? Vector2.Zero : new Vector2(s.Width, s.Height);
        }
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        var sprite = Sprite;
        if (sprite == null || Tint.A == 0) return;
        var (pos, scale, rotation) = WorldPose();
        var size = DrawSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * context.PixelsPerUnit;
        if (size.X <= 0 || size.Y <= 0) return;
        var dest = RectF.FromCenter(context.ToScreen(pos), size);
        if (dest.Intersect(context.Viewport).Width <= 0 && rotation == 0) return;
        var flipX = FlipX ^ (scale.X < 0);
        context.Renderer.DrawSprite(sprite, dest, rotation, context.Apply(Tint), flipX, FlipY);
    }
}
