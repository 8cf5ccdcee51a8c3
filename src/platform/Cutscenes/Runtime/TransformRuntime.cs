/*
 * Moves the bound transform along the track's keys. Each evaluation samples the track at the given
 * time and writes the result in world or local space, touching only what the track keys.
 */
using System.Numerics;

namespace Silverback.Platform.Cutscenes;

internal sealed class TransformRuntime : TrackRuntime
{
    private readonly TransformTrack _track;
    private Transform? _target;

    public TransformRuntime(PlayableDirector director, TransformTrack track) : base(director, track) => _track = track;

    public override void Bind() => _target = BindingCast.As<Transform>(Bound);

    public override void Evaluate(double time, double previous, bool jumped)
    {
        if (!Live.Is(_target)) return;
        // Sample reads the first key at once, so the track must have at least one.
        _track.Sample(time, out Vector3 position, out Quaternion rotation);
        bool world = _track.Space == TransformSpace.World;
        if (_track.HasPosition && _track.HasRotation)
        {
            if (world) _target.SetPositionAndRotation(position, rotation);
            else _target.SetLocalPositionAndRotation(position, rotation);
        }
        else if (_track.HasPosition)
        {
            if (world) _target.Position = position;
            else _target.LocalPosition = position;
        }
        else
        {
            // A track keys position, rotation or both, so only rotation remains here.
            if (world) _target.Rotation = rotation;
            else _target.LocalRotation = rotation;
        }
    }
}
