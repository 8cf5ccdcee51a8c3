using System.Globalization;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Owns the save record for the whole run. The first manager created registers itself and survives scene
/// changes; any later one removes itself before it loads anything. Its public operations are meant for
/// user-interface controls in scenes. A missing or unreadable save file starts the game from the default record.
/// </summary>
public sealed class DataManager : Component
{
    // Registered only while alive and part of the current world (a test may leave a world behind).
    private static DataManager? _Instance;

    /// <summary>The registered manager; when there is none (or it was destroyed) the loaded scenes are searched.</summary>
    public static DataManager? Instance
    {
        get
        {
            if (!IsRegistered(_Instance))
            {
                _Instance = World.Current?.FindObjectOfType<DataManager>();
            }

            return _Instance;
        }
    }

    /// <summary>The save record in memory; null only after a failed <see cref="Load"/>.</summary>
    public GameData? Data;

    protected override void Awake() => Initialized();

    /// <summary>Start-up: register (or step aside for the manager already registered), then load or create the record.</summary>
    public void Initialized()
    {
        if (IsRegistered(_Instance) && _Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);

        if (SaveLoadData.FileCheck())
        {
            Data = SaveLoadData.Read(out SaveFileState state);
            if (Data is not null)
            {
                Log.Info("Load From file");
                return;
            }

            if (state == SaveFileState.Unreadable)
            {
                // The player's file is out of reach but may be fine: play on defaults in memory and never
                // write over it in this run.
                Data = new GameData();
                SavesSuspended = true;
                Log.Warning($"{SaveLoadData.FilePath}: this run plays on the default record in memory and does not save");
                return;
            }
        }

        // First run, or a damaged file (already logged and kept aside): start afresh.
        Data = new GameData();
        SaveLoadData.SaveData(Data);
        Log.Info("Default");
    }

    /// <summary>
    /// True when the save file exists but could not be opened at start: the record lives in memory only, and
    /// <see cref="Save"/> and <see cref="Load"/> leave both the file and the record alone for the rest of the run.
    /// </summary>
    public bool SavesSuspended { get; private set; }

    /// <summary>Adds <paramref name="coins"/> (negative spends), shows "X" and the new balance on the label, then saves and reloads.</summary>
    public void SetCoins(int coins, ITextLabel? label)
    {
        PlayerData? player = Data?.m_PlayerData;
        if (player is null)
        {
            Log.Error("SetCoins: there is no save record to add coins to");
            return;
        }

        // Saturate rather than wrap: a balance must not flip sign.
        player.PlayerCoins = (int)Math.Clamp((long)player.PlayerCoins + coins, int.MinValue, int.MaxValue);
        if (label is not null)
        {
            label.Text = "X" + player.PlayerCoins.ToString(CultureInfo.InvariantCulture);
        }

        SaveAndLoad();
    }

    public int GetCoins() => Data?.m_PlayerData?.PlayerCoins ?? 0;

    /// <summary>Writes the record to the save file (a missing record is logged, never written as an empty file).</summary>
    public void Save()
    {
        if (Data is null)
        {
            Log.Error("Save: there is no save record to write");
            return;
        }

        if (SavesSuspended)
        {
            return; // said once at start: this run does not write the save file
        }

        SaveLoadData.SaveData(Data);
    }

    /// <summary>Replaces the record with the one in the save file (null when there is none).</summary>
    public void Load()
    {
        if (!SavesSuspended)
        {
            Data = SaveLoadData.LoadData();
        }
    }

    /// <summary>Saves, then reads back: afterwards <see cref="Data"/> is a fresh object and older references are stale.</summary>
    public void SaveAndLoad()
    {
        Save();
        Load();
    }

    public bool LevelIsUnlock(int Episodeindex, int Levelindex) =>
        FindLevel(Episodeindex, Levelindex, nameof(LevelIsUnlock))?.Unlock ?? false;

    public string? CurrentLevelScene() =>
        Data is null ? null : FindLevel(Data.CurrentEpisode, Data.CurrentLevel, nameof(CurrentLevelScene))?.LevelSceneName;

    /// <summary>Unlocks the level after the current one, in memory only (nothing is saved).</summary>
    public void UnlockNextLevel()
    {
        if (Data is null)
        {
            return;
        }

        LevelData? next = FindLevel(Data.CurrentEpisode, Data.CurrentLevel + 1, nameof(UnlockNextLevel));
        if (next is not null)
        {
            next.Unlock = true;
        }
    }

    /// <summary>Unlocks every level of the episode, then saves and reloads once.</summary>
    public void UnlockAllLevels(int episode)
    {
        EpisodeData? found = FindEpisode(episode, nameof(UnlockAllLevels));
        if (found?.m_LevelData is null)
        {
            return;
        }

        foreach (LevelData? level in found.m_LevelData)
        {
            if (level is not null)
            {
                level.Unlock = true;
            }
        }

        SaveAndLoad();
    }

    /// <summary>Unlocks every weapon of every category, then saves and reloads once.</summary>
    public void UnlockAllWeapons()
    {
        WeaponCategoriesData?[]? categories = Data?.m_WeaponData?.m_Weapons;
        if (categories is null)
        {
            Log.Warning("UnlockAllWeapons: the save record has no weapons");
            return;
        }

        foreach (WeaponCategoriesData? category in categories)
        {
            if (category?.Weapon is null)
            {
                continue;
            }

            foreach (WeaponSelectionData? weapon in category.Weapon)
            {
                if (weapon is not null)
                {
                    weapon.unlock = true;
                }
            }
        }

        SaveAndLoad();
    }

    private static bool IsRegistered(DataManager? manager) =>
        Live.Is(manager) && ReferenceEquals(manager.World, World.Current);

    private EpisodeData? FindEpisode(int episode, string caller)
    {
        EpisodeData?[]? episodes = Data?.m_EpisodeData;
        EpisodeData? found = episodes is not null && (uint)episode < (uint)episodes.Length ? episodes[episode] : null;
        if (found is null)
        {
            Log.Warning($"{caller}: the save record has no episode {episode}");
        }

        return found;
    }

    private LevelData? FindLevel(int episode, int level, string caller)
    {
        LevelData?[]? levels = FindEpisode(episode, caller)?.m_LevelData;
        if (levels is null)
        {
            return null;
        }

        LevelData? found = (uint)level < (uint)levels.Length ? levels[level] : null;
        if (found is null)
        {
            Log.Warning($"{caller}: episode {episode} of the save record has no level {level}");
        }

        return found;
    }
}
