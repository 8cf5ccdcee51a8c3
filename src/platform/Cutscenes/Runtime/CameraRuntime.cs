/*
 * Shows the track's shots by overriding the bound camera brain. Evaluate takes the first two shots
 * in list order that have weight and a live camera, and blends them, or blends a single shot with
 * the camera the priorities favour. With no such shot, or on Stop, the override is cleared;
 * _overriding records whether this track has set one.
 */
using Silverback.Platform.Cameras;

namespace Silverback.Platform.Cutscenes;

internal sealed class CameraRuntime : TrackRuntime
{
    private readonly CameraTrack _track;
    private readonly VirtualCameraBase?[] _cameras;
    private CameraBrain? _brain;
    private bool _overriding;

    public CameraRuntime(PlayableDirector director, CameraTrack track) : base(director, track)
    {
        _track = track;
        _cameras = new VirtualCameraBase?[track.Shots.Count];
    }

    public override void Bind()
    {
        CameraBrain? brain = BindingCast.As<CameraBrain>(Bound);
        // Must come before _brain is replaced, because Release clears the override on the brain
        // held in that field.
        if (_overriding && !ReferenceEquals(brain, _brain)) Release();
        _brain = brain;
        for (int i = 0; i < _cameras.Length; i++)
            _cameras[i] = BindingCast.As<VirtualCameraBase>(Director.GetBinding(_track.Shots[i].Camera));
    }

    public override void Evaluate(double time, double previous, bool jumped)
    {
        if (!Live.Is(_brain)) return;
        VirtualCameraBase? first = null, second = null;
        float firstWeight = 0f, secondWeight = 0f;
        IReadOnlyList<CameraShot> shots = _track.Shots;
        for (int i = 0; i < shots.Count; i++)
        {
            float w = shots[i].Timing.Weight(time);
            VirtualCameraBase? camera = _cameras[i];
            if (w <= 0f || !Live.Is(camera)) continue;
            if (first is null)
            {
                first = camera;
                firstWeight = w;
            }
            else
            {
                second = camera;
                secondWeight = w;
                break;
            }
        }

        if (first is null)
        {
            Release();
            return;
        }
        _overriding = true;
        if (second is not null)
        {
            // The blend is the second shot's share of both weights: 0.6 and 0.2 give 0.2 / 0.8 =
            // 0.25.
            _brain.SetOverride(first, second, secondWeight / (firstWeight + secondWeight));
            return;
        }
        // One shot: a ramp blends between the camera the priorities would show and the shot.
        VirtualCameraBase? game = firstWeight < 1f ? Director.World.GetSystem<CameraSystem>().HighestPriorityCamera : null;
        // With no other camera to blend from, the shot is shown in full even on a ramp. Otherwise
        // a weight of 0.3 puts the blend 0.3 of the way from the game's camera to the shot.
        if (game is null || ReferenceEquals(game, first)) _brain.SetOverride(first, null, 1f);
        else _brain.SetOverride(game, first, firstWeight);
    }

    public override void Stop() => Release();

    private void Release()
    {
        // Without an override from this track, the brain is left untouched.
        if (!_overriding) return;
        _overriding = false;
        if (Live.Is(_brain)) _brain.ClearOverride();
    }
}
