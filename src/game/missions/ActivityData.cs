namespace Silverback;

/// <summary>One level's mission in the activity manager's list: the stored "Activity" value it runs for.</summary>
[Serializable]
public sealed class ActivityData
{
    public int LevelIndex;
    public Activity? m_Activity;
}
