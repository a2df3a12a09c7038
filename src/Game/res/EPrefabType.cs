namespace FortuneMerge.Game.Res;

/// <summary>Kind of an object template: decides its resource folder, its load queue and its pooled behaviour.</summary>
public enum EPrefabType
{
    UI = 0,
    Effect = 1,
    Sound = 2,
    Item = 3,
    Scene = 4,
    Stage = 5,
    UIAnimation = 6,
    Logic = 7,
}

public static class EPrefabTypeExtensions
{
    private static readonly string[] Folders =
    [
        "Prefabs/UI/",
        "Prefabs/Effect/",
        "Prefabs/Audio/",
        "Prefabs/Item/",
        "Prefabs/Scene/",
        "Prefabs/StageData/",
        "Prefabs/UIAnimation/",
        "Prefabs/Logic/",
    ];

    public static bool IsKnown(this EPrefabType type) => (uint)type < (uint)Folders.Length;

    /// <summary>Resource folder of the kind ("Prefabs/UI/"); only for known kinds.</summary>
    public static string FolderPrefix(this EPrefabType type) => Folders[(int)type];

    /// <summary>Panels load before everything else.</summary>
    public static AssetLevel LoadLevel(this EPrefabType type) => type == EPrefabType.UI ? AssetLevel.UI : AssetLevel.Other;
}
