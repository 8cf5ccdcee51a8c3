using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Up to three counted objectives of the level (kill so many of these). Each call counts one, shows "count/max" on
/// the objective's row of the current level, and once the count reaches the maximum counts a completion and fires the
/// objective's event; when the completions reach <see cref="totalQuests"/> the whole set's event fires. There is no
/// latch: a call past the target counts, shows ("4/3") and fires again.
/// </summary>
public sealed class QuestChecker : Component
{
    public int Q1ToKillCount;
    public int Q2ToKillCount;
    public int Q3ToKillCount;
    public int Q1MaxKillCount;
    public int Q2MaxKillCount;
    public int Q3MaxKillCount;
    public int currentQuest;
    public int totalQuests;
    public SceneEvent OnQ1Complete = new();
    public SceneEvent OnQ2Complete = new();
    public SceneEvent OnQ3Complete = new();
    public SceneEvent OnCompleteQuests = new();

    public void UpdateQuest1() => Count(1, ref Q1ToKillCount, Q1MaxKillCount, OnQ1Complete);

    public void UpdateQuest2() => Count(2, ref Q2ToKillCount, Q2MaxKillCount, OnQ2Complete);

    public void UpdateQuest3() => Count(3, ref Q3ToKillCount, Q3MaxKillCount, OnQ3Complete);

    private void Count(int objective, ref int count, int max, SceneEvent completed)
    {
        count++;
        ShowProgress(objective, count, max);
        if (count >= max)
        {
            currentQuest++;
            completed.Invoke();
        }
        if (currentQuest >= totalQuests) OnCompleteQuests.Invoke();
    }

    private void ShowProgress(int objective, int count, int max)
    {
        TextLabel? label = RowLabel(objective);
        if (label is null) return;
        label.Text = ProgressText.Of(count, max);
    }

    /// <summary>The text label of an objective's row: quests, child "Activity", child objective - 1, child 0.</summary>
    private TextLabel? RowLabel(int objective)
    {
        Transform? quests = UIManager.Instance?.quests;
        int level = World.Prefs.GetInt(PrefKeys.Activity);
        if (!Live.Is(quests))
        {
            Log.Error($"QuestChecker on \"{Name}\": the HUD has no quests rows to show objective {objective}");
            return null;
        }
        if ((uint)level >= (uint)quests.ChildCount)
        {
            Log.Error($"QuestChecker on \"{Name}\": quests has no row for level {level} (it has {quests.ChildCount})");
            return null;
        }
        Transform rows = quests.GetChild(level);
        if (objective - 1 >= rows.ChildCount || rows.GetChild(objective - 1).ChildCount == 0)
        {
            Log.Error($"QuestChecker on \"{Name}\": quest row \"{rows.Name}\" has no label for objective {objective}");
            return null;
        }
        TextLabel? label = rows.GetChild(objective - 1).GetChild(0).GetComponent<TextLabel>();
        if (!Live.Is(label))
        {
            Log.Error($"QuestChecker on \"{Name}\": objective {objective} of quest row \"{rows.Name}\" has no text label");
            return null;
        }
        return label;
    }
}
