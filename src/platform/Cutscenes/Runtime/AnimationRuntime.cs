/*
 * Plays named animation clips over the pose of a bound animator, in two steps. Evaluate only
 * stores a weight and a clip time for each slot, in arrays that share the index of the track's
 * clip list. ApplyPose then mixes the weighted clips into one pose and blends that into the body's
 * pose. Clip names are looked up there too, whenever the body's rig differs from the one last
 * resolved.
 */
using Silverback.Platform.Animation;
using AnimClip = Silverback.Platform.Animation.AnimationClip;

namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Weights and clip times are taken when the director evaluates; the pose goes on the body after the frame's
/// animation (over whatever the animator itself posed) and before inverse kinematics.
/// </summary>
internal sealed class AnimationRuntime : TrackRuntime
{
    private readonly AnimationTrack _track;
    private readonly float[] _weights;
    private readonly float[] _clipTimes;
    private readonly AnimClip?[] _clips;
    private Animator? _animator;
    private Rig? _rig;
    private Pose? _mix;
    private Pose? _sample;
    private bool _evaluated;

    public AnimationRuntime(PlayableDirector director, AnimationTrack track) : base(director, track)
    {
        _track = track;
        _weights = new float[track.Clips.Count];
        _clipTimes = new float[track.Clips.Count];
        _clips = new AnimClip?[track.Clips.Count];
    }

    public override void Bind()
    {
        _animator = BindingCast.As<Animator>(Bound);
        // Forgetting the rig makes the next ApplyPose look up the clips and size the pose buffers
        // again.
        _rig = null;
    }

    public override void Evaluate(double time, double previous, bool jumped)
    {
        IReadOnlyList<AnimationClipSlot> slots = _track.Clips;
        for (int i = 0; i < slots.Count; i++)
        {
            _weights[i] = slots[i].Timing.Weight(time);
            _clipTimes[i] = slots[i].ClipTimeAt(time);
        }
        _evaluated = true;
    }

    public override void Stop() => _evaluated = false;

    public override void ApplyPose()
    {
        if (!_evaluated || !Live.Is(_animator) || !_animator.IsActiveAndEnabled) return;
        if (_animator.Body?.Instance is not { } instance) return;
        if (!ReferenceEquals(instance.Rig, _rig)) Resolve(instance.Rig);

        float total = 0f;
        for (int i = 0; i < _clips.Length; i++)
        {
            float w = _weights[i];
            AnimClip? clip = _clips[i];
            if (w <= 0f || clip is null) continue;
            if (total <= 0f)
            {
                clip.Sample(_clipTimes[i], _mix!);
            }
            else
            {
                clip.Sample(_clipTimes[i], _sample!);
                // The factor is the new clip's share of the weight so far: weights 0.6 and then
                // 0.2 give 0.2 / 0.8 = 0.25.
                _mix!.BlendTowards(_sample!, w / (total + w));
            }
            total += w;
        }
        if (total <= 0f) return;
        // A total below 1 lets the animator's own pose show through, so a lone clip at 0.3 moves
        // the body 0.3 of the way; overlaps that add up to more are capped at 1.
        instance.Pose.BlendTowards(_mix!, MathF.Min(total, 1f));
        instance.SolveModelSpace();
    }

    private void Resolve(Rig rig)
    {
        _rig = rig;
        _mix = new Pose(rig.BoneCount);
        _sample = new Pose(rig.BoneCount);
        AnimationLibrary? library = Director.World.GetSystem<AnimationSystem>().Library;
        IReadOnlyList<AnimationClipSlot> slots = _track.Clips;
        for (int i = 0; i < _clips.Length; i++)
        {
            // A null entry makes ApplyPose skip the slot. The warning comes once per lookup, not
            // every frame.
            _clips[i] = library?.FindClip(rig, slots[i].Clip);
            if (_clips[i] is null)
                Director.Log.Warning($"{Director}: {Track}: rig \"{rig.Name}\" has no clip \"{slots[i].Clip}\"; that clip is skipped.");
        }
    }
}
