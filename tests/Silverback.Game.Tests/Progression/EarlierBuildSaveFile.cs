using B = Silverback.Testing.NrbfPayloadBuilder;
using M = Silverback.Testing.NrbfPayloadBuilder.Member;

namespace Silverback.Game.Tests.Progression;

/// <summary>
/// Save files put together by hand as another writer of the format would lay them out: any library name,
/// a string record per string, and (when asked) records nested in place instead of referenced.
/// </summary>
internal static class EarlierBuildSaveFile
{
    /// <summary>
    /// A record of 250 coins, character 2, light weapon 1, one category of two weapons (both unlocked) and
    /// one episode of two levels ("Forest", unlocked; "Cave", locked) under <paramref name="library"/>.
    /// </summary>
    public static byte[] Small(string library)
    {
        const int lib = 2;
        return new B().Header().Library(lib, library)
            .ClassWithMembersAndTypes(1, "GameData", lib, GameDataMembers(lib))
            .Reference(3).Reference(4).Reference(5).Int32(0).Int32(1).Reference(6)
            .ClassWithMembersAndTypes(3, "PlayerData", lib, M.Int32("PlayerCoins")).Int32(250)
            .ClassWithMembersAndTypes(4, "CharacterData", lib, M.Int32("CurrentCharacter")).Int32(2)
            .ClassWithMembersAndTypes(5, "WeaponData", lib,
                M.Int32("CurrentLightWeapon"), M.Int32("CurrentHeavyWeapon"), M.Int32("CurrentRangedWeapon"),
                M.Class("m_Weapons", "WeaponCategoriesData[]", lib))
            .Int32(1).Int32(0).Int32(0).Reference(7)
            .ClassArray(6, 1, "EpisodeData", lib).Reference(8)
            .ClassArray(7, 1, "WeaponCategoriesData", lib).Reference(9)
            .ClassWithMembersAndTypes(8, "EpisodeData", lib,
                M.Int32("EpisodeTotalLevel"), M.Boolean("Unlock"), M.Class("m_LevelData", "LevelData[]", lib))
            .Int32(2).Boolean(true).Reference(10)
            .ClassWithMembersAndTypes(9, "WeaponCategoriesData", lib, M.Class("Weapon", "WeaponSelectionData[]", lib))
            .Reference(11)
            .ClassArray(10, 2, "LevelData", lib).Reference(12).Reference(13)
            .ClassArray(11, 2, "WeaponSelectionData", lib).Reference(14).Reference(15)
            .ClassWithMembersAndTypes(12, "LevelData", lib, M.Text("LevelSceneName"), M.Boolean("Unlock")).String(16, "Forest").Boolean(true)
            .ClassWithId(13, 12).String(17, "Cave").Boolean(false)
            .ClassWithMembersAndTypes(14, "WeaponSelectionData", lib, M.Text("Name"), M.Boolean("unlock")).String(18, "Club").Boolean(true)
            .ClassWithId(15, 14).String(19, "Spear").Boolean(true)
            .End().ToArray();
    }

    /// <summary>A record whose player data is replaced by <paramref name="depth"/> objects nested one in the other.</summary>
    public static byte[] DeeplyNested(int depth)
    {
        const int lib = 2;
        B payload = new B().Header().Library(lib, SaveRecordFormat.LibraryName)
            .ClassWithMembersAndTypes(1, "GameData", lib, GameDataMembers(lib))
            .ClassWithMembersAndTypes(3, "PlayerData", lib, M.Class("PlayerCoins", "PlayerData", lib));
        for (int i = 1; i < depth; i++)
        {
            payload.ClassWithId(3 + i, 3);
        }

        return payload.Null().Null().Null().Int32(0).Int32(0).Null().End().ToArray();
    }

    private static M[] GameDataMembers(int lib) =>
    [
        M.Class("m_PlayerData", "PlayerData", lib),
        M.Class("m_CharacterData", "CharacterData", lib),
        M.Class("m_WeaponData", "WeaponData", lib),
        M.Int32("CurrentEpisode"),
        M.Int32("CurrentLevel"),
        M.Class("m_EpisodeData", "EpisodeData[]", lib),
    ];
}
