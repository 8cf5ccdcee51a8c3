using Silverback.Platform.Storage;

namespace Silverback;

/// <summary>
/// How the save record is laid out in the save file: the remoting binary format, with the classes of the
/// record under their plain names and the game library name of the earlier build, so files move both ways
/// between it and this one. Reading matches classes by name only, whatever library a file names.
/// </summary>
public static class SaveRecordFormat
{
    /// <summary>The library name the earlier build's game classes were written under.</summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static GraphContract Contract { get; } = new(
        LibraryName,
        [
            typeof(GameData),
            typeof(PlayerData),
            typeof(CharacterData),
            typeof(WeaponData),
            typeof(WeaponCategoriesData),
            typeof(WeaponSelectionData),
            typeof(EpisodeData),
            typeof(LevelData),
        ]);
}
