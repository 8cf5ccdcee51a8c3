namespace Silverback.Platform.Cutscenes;

public enum PlayableState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>What a director does when its time reaches the timeline's end.</summary>
public enum DirectorEndBehaviour
{
    /// <summary>Stop: every track lets go (post-playback states, camera back to its priorities, sounds off) and the time goes back to 0.</summary>
    Stop,

    /// <summary>Keep playing at the last instant, holding every track's state there, until stopped.</summary>
    Hold,
}
