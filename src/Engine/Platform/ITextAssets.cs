namespace FortuneMerge.Engine.Platform;

/// <summary>Text assets by resource path ("Form/Language"), UTF-8, without the file ending.</summary>
public interface ITextAssets
{
    /// <summary>The text, or null when no asset has that path.</summary>
    string? Load(string path);
}
