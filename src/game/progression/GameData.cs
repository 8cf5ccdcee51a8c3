namespace Silverback;

/// <summary>
/// The save record: coins, selected character, weapons, the current episode and level, and every episode with
/// its levels. Field names, order and types are the save file's layout and must not change.
/// </summary>
public sealed class GameData
{
    private const int DefaultLevels = 10;

    public PlayerData? m_PlayerData;
    public CharacterData? m_CharacterData;
    public WeaponData? m_WeaponData;
    public int CurrentEpisode;
    public int CurrentLevel;
    public EpisodeData?[]? m_EpisodeData;

    /// <summary>The first-run record: no coins, character 0, default weapons, one episode of ten levels with the first unlocked.</summary>
    public GameData()
    {
        m_PlayerData = new PlayerData(0);
        m_CharacterData = new CharacterData(0);
        m_WeaponData = new WeaponData();
        var episode = new EpisodeData(DefaultLevels, isUnlock: true);
        for (int level = 0; level < DefaultLevels; level++)
        {
            episode.m_LevelData![level] = new LevelData("Level" + (level + 1), isUnlock: level == 0);
        }

        m_EpisodeData = [episode];
    }
}
