using FortuneMerge.Engine;

namespace FortuneMerge.Game.Res;

/// <summary>A drawing-order offset set on a template; the panel manager adds it to its panel's order.</summary>
public sealed class LAutoOrder : Component
{
    public int order;
}
