namespace FortuneMerge.Platform;

/// <summary>Another running game holds the data folder; two games on one save would overwrite each other.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"数据文件夹正被另一个游戏进程使用，同一数据文件夹只能运行一个游戏：{folder}" +
               $" (another FortuneMerge is already running on this data folder: {folder})", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
