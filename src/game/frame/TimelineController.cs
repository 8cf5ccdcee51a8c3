using Silverback.Platform;
using Silverback.Platform.Cutscenes;

namespace Silverback;

/// <summary>
/// Starts one cutscene: binds its "Player" tracks to the player's body and its "Camera" tracks to the camera brain
/// (unless <see cref="SetPlayer"/> is off, when the bindings stored in the scene are used), then hands it to the
/// level's <see cref="TimelineManager"/>.
/// </summary>
public sealed class TimelineController : Component
{
    public const string PlayerTrack = "Player";
    public const string CameraTrack = "Camera";

    public bool SetPlayer = true;

    public PlayableDirector? playableDirector;

    /// <summary>Binds (when <see cref="SetPlayer"/>) and plays. A target of scene events.</summary>
    public void Play()
    {
        if (SetPlayer) PlayerSet();
        TimelineManager? manager = TimelineManager.Instance;
        if (!Live.Is(manager))
        {
            Log.Warning($"TimelineController on \"{Name}\": no TimelineManager in the scene; the cutscene does not play");
            return;
        }
        manager.PlayFromTimelines(playableDirector!);
    }

    /// <summary>Every track named "Player" to the player's body, every track named "Camera" to the camera brain; others keep theirs.</summary>
    public void PlayerSet()
    {
        if (!Live.Is(playableDirector))
        {
            Log.Warning($"TimelineController on \"{Name}\": no director set; nothing bound");
            return;
        }
        EngineObject? body = GameManager.Instance?.Player?.GetComponent<CharacterController>()?.m_Character;
        EngineObject? brain = CameraManager.Instance?.CameraBrain;
        IReadOnlyList<TrackAsset> outputs = playableDirector.Outputs;
        for (int i = 0; i < outputs.Count; i++)
        {
            TrackAsset track = outputs[i];
            if (track.Name == PlayerTrack) playableDirector.SetBinding(track.Key, Live.OrNull(body));
            if (track.Name == CameraTrack) playableDirector.SetBinding(track.Key, Live.OrNull(brain));
        }
    }
}
