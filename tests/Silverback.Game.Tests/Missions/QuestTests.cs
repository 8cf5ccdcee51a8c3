/*
 * Checks that objective counts, set completion and the quest panel follow the stored level. Each
 * test builds its own QuestLevel, which loads the scene and runs one frame before the test sets
 * targets or adds listeners. Results are read from the label rows, the completion events, the
 * panel's entries or the error log.
 */
namespace Silverback.Game.Tests.Missions;

public class QuestTests
{
    [Fact]
    public void Counting_an_objective_shows_count_over_max_and_fires_on_reaching_it_and_on_every_call_after()
    {
        using var level = new QuestLevel(level: 3);
        QuestChecker checker = level.Checker;
        checker.Q1MaxKillCount = 3;
        checker.totalQuests = 1;
        int done = 0, all = 0;
        checker.OnQ1Complete.AddListener(() => done++);
        checker.OnCompleteQuests.AddListener(() => all++);

        var shown = new List<string>();
        // One call more than the target of 3, so the fourth shows "4/3" and raises both events a
        // second time.
        for (int i = 0; i < 4; i++)
        {
            checker.UpdateQuest1();
            shown.Add(level.Label(3, 1).Text);
        }

        Assert.Equal(["1/3", "2/3", "3/3", "4/3"], shown);
        Assert.Equal(2, done); // on the third call and again on the fourth
        Assert.Equal(2, all);
        // The total does not cap currentQuest: it reaches 2 although totalQuests is 1.
        Assert.Equal(2, checker.currentQuest);
        Assert.Equal("", level.Label(3, 2).Text); // other rows untouched
    }

    /// <summary>
    /// With targets 1 and 2 and a total of 2, the calls 2, 2, 1 finish objective 2 on the second
    /// call and objective 1 on the third, which completes the set. The calls 2, 1 finish only
    /// objective 1, so completedAt keeps its -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2 }, 3)] // objective 1 done first, objective 2 completes the set
    [InlineData(new[] { 2, 2, 1 }, 3)] // objective 2 done first, objective 1 completes the set
    [InlineData(new[] { 2, 1 }, -1)] // objective 2 not yet at its target
    public void The_set_completes_on_the_call_that_brings_the_completions_to_the_total_whichever_objective(int[] calls, int completingCall)
    {
        using var level = new QuestLevel(level: 2);
        QuestChecker checker = level.Checker;
        checker.Q1MaxKillCount = 1;
        checker.Q2MaxKillCount = 2;
        checker.totalQuests = 2;
        int completedAt = -1;
        for (int i = 0; i < calls.Length; i++)
        {
            int call = i + 1;
            // Dropping the previous listener leaves one that carries this call's number, and the
            // test on completedAt keeps the earliest completing call.
            checker.OnCompleteQuests.RemoveAllListeners();
            checker.OnCompleteQuests.AddListener(() => completedAt = completedAt < 0 ? call : completedAt);
            if (calls[i] == 1) checker.UpdateQuest1();
            else checker.UpdateQuest2();
        }
        Assert.Equal(completingCall, completedAt);
    }

    [Fact]
    public void A_level_without_quest_rows_reports_what_is_missing_and_still_counts()
    {
        using var level = new QuestLevel(level: 4);
        using LogCapture log = level.World.Log.Capture();
        level.Quests.GetChild(4).GetChild(2).GetChild(0).GameObject.Transform.SetParent(null); // objective 3 loses its label
        // Target and total of 1 let a single call finish both the objective and the set, so the
        // event proves counting went on without the label.
        level.Checker.Q3MaxKillCount = 1;
        level.Checker.totalQuests = 1;
        int all = 0;
        level.Checker.OnCompleteQuests.AddListener(() => all++);

        level.Checker.UpdateQuest3();

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("QuestChecker on \"Quests Checker\"") && m.Contains("objective 3"));
        Assert.Equal(1, all);
    }

    [Theory]
    [InlineData(0, false, -1)]
    [InlineData(3, true, 3)]
    public void The_quest_panel_opens_on_the_current_levels_entry_and_stays_closed_for_level_zero(int stored, bool open, int entry)
    {
        using var level = new QuestLevel(stored);
        Assert.Equal(open, level.QuestPanel.GameObject.ActiveSelf);
        Transform holder = level.QuestPanel.GetChild(2);
        // An entry of -1 equals no index, so for level 0 each entry must be inactive.
        for (int i = 0; i < holder.ChildCount; i++) Assert.Equal(i == entry, holder.GetChild(i).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_level_without_a_quest_panel_entry_is_reported_with_the_object_and_the_level()
    {
        // Level 4 needs the entry at index 4, but three entries end at index 2.
        using var level = new QuestLevelWithLog(level: 4, panelEntries: 3);
        Assert.Contains(level.Errors, m => m.Contains("RefrenceManager on \"References\"") && m.Contains("level 4"));
    }

    /// <summary>The quest level with the log captured from before its scene starts.</summary>
    private sealed class QuestLevelWithLog : IDisposable
    {
        private readonly QuestLevel _level;
        public readonly List<string> Errors;

        public QuestLevelWithLog(int level, int panelEntries)
        {
            _level = new QuestLevel(level, panelEntries);
            Errors = [];
            using LogCapture log = _level.World.Log.Capture();
            // The scene has already loaded when the capture opens, so the update is called
            // directly to get its error inside the capture.
            _level.References.UpdateQuest();
            Errors.AddRange(log.Messages(LogLevel.Error));
        }

        public void Dispose() => _level.Dispose();
    }
}
