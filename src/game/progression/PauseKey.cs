using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Escape (the "Pause" button, also the gamepad's Start) opens the HUD's pause panel and stops game time; pressed
/// again, it closes the panel and lets time run. It stays out of the way while another panel is in front (the
/// settings opened from the pause panel, the mission screens) and while the level is being left.
/// </summary>
public sealed class PauseKey : Component
{
    public const string Button = "Pause";

    public GameObject? PausePanel;

    /// <summary>Panels in front of which the pause key does nothing (mission screens).</summary>
    public GameObject[] Blockers = [];

    public bool IsPaused => Live.Is(PausePanel) && PausePanel!.ActiveSelf;

    protected override void Update()
    {
        if (!Input.GetButtonDown(Button)) return;
        FocusScope? front = World.GetSystem<FocusNavigator>().ActiveScope;
        bool pauseInFront = front is null || (Live.Is(PausePanel) && front.GameObject == PausePanel);
        if (IsPaused && !pauseInFront) return;
        Toggle();
    }

    /// <summary>Opens or closes the pause panel (the HUD's pause button calls it too).</summary>
    public void Toggle()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (!Live.Is(PausePanel) || Blocked()) return;
        PausePanel!.SetActive(true);
        UIManager? ui = UIManager.Instance;
        if (ui is not null) ui.Pause();
        else World.Time.TimeScale = 0f;
    }

    public void Resume()
    {
        if (Live.Is(PausePanel)) PausePanel!.SetActive(false);
        UIManager? ui = UIManager.Instance;
        if (ui is not null) ui.Set_TimeScale(1f);
        else World.Time.TimeScale = 1f;
    }

    private bool Blocked()
    {
        if (UIManager.Instance is { IsLoading: true }) return true;
        foreach (GameObject b in Blockers)
        {
            if (Live.Is(b) && b.ActiveInHierarchy) return true;
        }

        return false;
    }
}
