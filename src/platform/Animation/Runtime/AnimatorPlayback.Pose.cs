/*
 * Turns the clip weights of a state slot into a pass length and a blended pose. UpdateWeights must
 * have run on a slot first, since EvaluateSlot and Info only read what it stored there.
 * EvaluatePose writes the source, live or frozen, then fades it toward the next slot's pose by the
 * transition progress. The accumulator and the sample and next poses are shared scratch buffers,
 * so evaluations must not overlap.
 */
using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Blend weights of each state's motion and the blended pose of the current and next state.</summary>
internal sealed partial class AnimatorPlayback
{
    private void UpdateWeights(StateSlot slot)
    {
        AnimationClip[] leaves = _controller.StateLeaves[slot.State];
        BlendWeights.Compute(_controller.States[slot.State].Motion, Parameters, slot.Weights);
        float length = 0f;
        // Starts below zero so leaf 0 wins even at weight 0; on a tie the earlier leaf stays
        // dominant.
        float best = -1f;
        int dominant = 0;
        for (int i = 0; i < leaves.Length; i++)
        {
            float w = slot.Weights[i];
            length += w * leaves[i].Length;
            if (w > best)
            {
                best = w;
                dominant = i;
            }
        }

        // Weights 0.25 and 0.75 on clips of 1 s and 2 s give 1.75 s.
        slot.Length = length > 1e-4f ? length : leaves[dominant].Length;
        slot.DominantLeaf = dominant;
        slot.Loop = leaves[dominant].Loop;
    }

    private void EvaluatePose(Pose output)
    {
        if (_sourceFrozen)
        {
            output.CopyFrom(_frozen);
        }
        else
        {
            EvaluateSlot(_current, output);
        }

        if (_inTransition)
        {
            EvaluateSlot(_next, _nextPose);
            output.BlendTowards(_nextPose, TransitionProgress);
        }
    }

    private void EvaluateSlot(StateSlot slot, Pose output)
    {
        AnimationClip[] leaves = _controller.StateLeaves[slot.State];
        if (leaves.Length == 1)
        {
            leaves[0].Sample(slot.Time * leaves[0].Length, output);
            return;
        }

        Quaternion[] acc = _accumulator;
        Array.Clear(acc);
        Vector3 offset = Vector3.Zero;
        for (int i = 0; i < leaves.Length; i++)
        {
            float w = slot.Weights[i];
            if (w <= 1e-5f)
            {
                continue;
            }

            AnimationClip clip = leaves[i];
            // Slot time counts passes, so clips of different lengths stay in phase: 0.5 samples a
            // 2 s clip at 1 s.
            clip.Sample(slot.Time * clip.Length, _sample);
            Quaternion[] q = _sample.LocalRotations;
            for (int b = 0; b < acc.Length; b++)
            {
                Quaternion r = q[b];
                // q and -q are the same rotation, so a sample facing away from the sum is negated;
                // otherwise the two would cancel.
                float sw = Quaternion.Dot(acc[b], r) < 0f ? -w : w;
                acc[b] = new Quaternion(acc[b].X + r.X * sw, acc[b].Y + r.Y * sw, acc[b].Z + r.Z * sw, acc[b].W + r.W * sw);
            }

            offset += _sample.RootOffset * w;
        }

        Quaternion[] o = output.LocalRotations;
        for (int b = 0; b < acc.Length; b++)
        {
            // A sum near zero has no usable direction to normalise.
            o[b] = acc[b].LengthSquared() > 1e-12f ? Quaternion.Normalize(acc[b]) : Quaternion.Identity;
        }

        output.RootOffset = offset;
    }

    private AnimatorStateInfo Info(StateSlot slot)
    {
        AnimatorStateDefinition def = _controller.States[slot.State];
        return new AnimatorStateInfo(def.Name, slot.Time, slot.Length, def.Speed, slot.Loop);
    }

    /// <summary>
    /// Works without a slot, so before the first step the first leaf stands in for the blend.
    /// </summary>
    private AnimatorStateInfo InfoOfState(int state, float time)
    {
        AnimatorStateDefinition def = _controller.States[state];
        AnimationClip first = _controller.StateLeaves[state][0];
        return new AnimatorStateInfo(def.Name, time, first.Length, def.Speed, first.Loop);
    }
}
