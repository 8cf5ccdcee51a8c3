namespace Silverback;

/// <summary>One level of an episode: the scene it loads and whether it is unlocked.</summary>
public sealed class LevelData
{
    public string? LevelSceneName;
    public bool Unlock;

    public LevelData(string sceneName, bool isUnlock)
    {
        LevelSceneName = sceneName;
        Unlock = isUnlock;
    }
}
