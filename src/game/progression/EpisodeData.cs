namespace Silverback;

/// <summary>One episode: its level count, whether it is unlocked, and one slot per level.</summary>
public sealed class EpisodeData
{
    public int EpisodeTotalLevel;
    public bool Unlock;
    public LevelData?[]? m_LevelData;

    /// <summary>An episode of <paramref name="TotalLevel"/> empty level slots, filled in by the caller.</summary>
    public EpisodeData(int TotalLevel, bool isUnlock)
    {
        EpisodeTotalLevel = TotalLevel;
        Unlock = isUnlock;
        m_LevelData = new LevelData?[TotalLevel];
    }
}
