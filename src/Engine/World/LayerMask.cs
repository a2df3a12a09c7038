/*
 * Builds and tests int layer masks; Bit and Of throw for a layer outside 0..31, while Contains
 * answers false.
 */
namespace FortuneMerge.Engine.World;

/// <summary>Layer masks: bit n stands for object layer n (0..31).</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    public static int Of(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers) mask |= Bit(l);
        return mask;
    }

    public static int Bit(int layer) =>
        layer is >= 0 and <= 31 ? 1 << layer : throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");

    /// <summary>
    /// Without the range check layer 32 would test bit 0, since C# shifts an int by the count
    /// modulo 32.
    /// </summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
