using Silverback.Platform;

namespace Silverback;

/// <summary>
/// Marks a cutscene's run by its object's activation: on activation the cutscene's cameras and characters are
/// handed to it, the skip button is offered when <see cref="SkipAble"/>, cutscene mode starts and
/// <see cref="OnTimelineStart"/> fires; on deactivation all of that is undone and <see cref="OnTimelineEnd"/> fires.
/// </summary>
public sealed class TimelineEvents : Component
{
    public bool SkipAble;

    /// <summary>The cutscene's own cameras, active only while it runs.</summary>
    public GameObject? Cameras;

    public TimelineHandler[] OtherCharacters = Array.Empty<TimelineHandler>();

    public SceneEvent OnTimelineStart = new();

    public SceneEvent OnTimelineEnd = new();

    protected override void OnEnable() => Mark(true);

    protected override void OnDisable() => Mark(false);

    private void Mark(bool start)
    {
        if (Live.Is(Cameras)) Cameras.SetActive(start);
        foreach (TimelineHandler character in OtherCharacters)
            if (Live.Is(character)) character.IsTimeLine(start);
        TimelineManager? manager = TimelineManager.Instance;
        if (Live.Is(manager))
        {
            manager.SkipButtonHandler(start && SkipAble);
            manager.isTimeLine(start);
        }
        else if (start)
        {
            // At the end there may be none left: the scene is being torn down.
            Log.Warning($"TimelineEvents on \"{Name}\": no TimelineManager in the scene; cutscene mode unchanged");
        }
        (start ? OnTimelineStart : OnTimelineEnd).Invoke();
    }
}
