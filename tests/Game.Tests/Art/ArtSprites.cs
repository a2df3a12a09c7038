using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Tests.Art;

/// <summary>A sprite library with the whole game's art registered.</summary>
public static class ArtSprites
{
    public static SpriteLibrary Shared { get; } = Fresh();

    public static SpriteLibrary Fresh()
    {
        var sprites = new SpriteLibrary();
        GameArt.RegisterAll(sprites);
        return sprites;
    }
}
