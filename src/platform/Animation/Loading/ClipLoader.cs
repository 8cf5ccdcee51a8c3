/*
 * Turns YAML clip descriptions into AnimationClip objects, one for each pairing of a clip with a
 * rig. Load resolves the rigs first, then hands each clip node to LoadClip once per rig, because
 * bone indices, rest rotations and hip height differ between rigs. LoadClip gathers Euler tracks
 * by bone index, lets MirrorTrack fill in missing left tracks, and only then converts them to
 * quaternions, so mirroring works on plain angles. ReadKeys parses bone and root tracks alike. Bad
 * input ends the whole load with an error tied to a YAML node.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.Animation;

/// <summary>Reads a clips document for one or more rigs with the same bone names. Each clip: name, length,
/// loop, smooth (default true), keys per bone as [time, x, y, z] (Euler degrees), an optional root offset
/// track [time, x, y, z], events, and "mirror: phase", which gives every keyed right-side bone without a
/// left twin a mirrored left track shifted by that fraction of the clip (0.5 for a gait, 0 for a pose).
/// With "rootScale: hips" the root offsets are fractions of each rig's hip height, so one clip fits rigs
/// of different sizes.</summary>
internal static class ClipLoader
{
    /// <summary>
    /// Builds the full list before returning, so errors surface during the call and not while the
    /// caller enumerates. Clips keep document order with the rigs nested inside: clips A and B on
    /// rigs 1 and 2 give A1, A2, B1, B2.
    /// </summary>
    public static IEnumerable<AnimationClip> Load(YamlNodeReader r, YamlMappingNode doc, Func<string, YamlNode, Rig> findRig)
    {
        r.OnlyKeys(doc, "clips document", "kind", "rig", "clips", "rootScale");
        bool hipsUnits = false;
        if (r.Optional(doc, "rootScale") is { } scaleNode)
        {
            string scale = r.String(scaleNode, "rootScale");
            hipsUnits = scale == "hips"
                ? true
                : throw r.Error(scaleNode, $"rootScale must be 'hips' (root offsets in units of each rig's hip height), not '{scale}'");
        }

        YamlNode rigNode = r.Required(doc, "rig");
        string[] rigNames = r.Names(rigNode, "rig");
        var rigs = new Rig[rigNames.Length];
        for (int i = 0; i < rigs.Length; i++)
        {
            rigs[i] = findRig(rigNames[i], rigNode);
        }

        var result = new List<AnimationClip>();
        foreach (YamlNode node in r.Sequence(r.Required(doc, "clips"), "clips"))
        {
            foreach (Rig rig in rigs)
            {
                // Bone 0 supplies the hip height. At a rest height of 0.9, a root offset of 0.1
                // becomes 0.09; without rootScale the factor 1 leaves offsets as written.
                result.Add(LoadClip(r, r.Mapping(node, "clip"), rig, hipsUnits ? rig.Bones[0].RestPosition.Y : 1f));
            }
        }

        return result;
    }

    /// <summary>
    /// Builds one clip for one rig. The rootScale factor touches root offsets only, never bone
    /// rotations.
    /// </summary>
    private static AnimationClip LoadClip(YamlNodeReader r, YamlMappingNode m, Rig rig, float rootScale)
    {
        r.OnlyKeys(m, "clip", "name", "length", "loop", "smooth", "keys", "root", "events", "mirror");
        string name = r.String(r.Required(m, "name"), "clip name");
        YamlNode lengthNode = r.Required(m, "length");
        float length = r.Float(lengthNode, "length");
        // The negated comparison also rejects NaN, which "length <= 0" would let through.
        // MirrorTrack later takes remainders by this length, so it must not be zero.
        if (!(length > 0f))
        {
            throw r.Error(lengthNode, $"clip '{name}': length must be above zero");
        }

        bool loop = r.OptionalBool(m, "loop", false);
        bool smooth = r.OptionalBool(m, "smooth", true);
        var tracks = new Dictionary<int, (float[] Times, Vector3[] Euler)>();
        if (r.Optional(m, "keys") is { } keysNode)
        {
            foreach (KeyValuePair<YamlNode, YamlNode> pair in r.Mapping(keysNode, "keys").Children)
            {
                string boneName = r.String(pair.Key, "bone name");
                int bone = rig.FindBone(boneName);
                if (bone < 0)
                {
                    throw r.Error(pair.Key, $"clip '{name}' keys bone '{boneName}', which rig '{rig.Name}' does not have");
                }

                if (!tracks.TryAdd(bone, ReadKeys(r, pair.Value, name, length)))
                {
                    throw r.Error(pair.Key, $"clip '{name}' keys bone '{boneName}' twice");
                }
            }
        }

        if (r.Optional(m, "mirror") is { } mirrorNode)
        {
            float phase = r.Float(mirrorNode, "mirror");
            // Iterates over a copy because the body adds tracks to the dictionary. A left track
            // written by hand wins over a mirrored one, and a right bone whose twin is missing
            // from the rig is skipped without an error.
            foreach ((int bone, (float[] times, Vector3[] euler)) in tracks.ToArray())
            {
                string boneName = rig.Bones[bone].Name;
                if (!boneName.Contains("Right", StringComparison.Ordinal))
                {
                    continue;
                }

                int twin = rig.FindBone(boneName.Replace("Right", "Left", StringComparison.Ordinal));
                if (twin >= 0 && !tracks.ContainsKey(twin))
                {
                    tracks[twin] = MirrorTrack(times, euler, phase * length, length, loop);
                }
            }
        }

        var curves = new List<RotationCurve>(tracks.Count);
        // Dictionary order is not guaranteed, so sorting by key fixes the curves in ascending bone
        // index.
        foreach ((int bone, (float[] times, Vector3[] euler)) in tracks.OrderBy(t => t.Key))
        {
            var rotations = new Quaternion[euler.Length];
            for (int i = 0; i < euler.Length; i++)
            {
                // Keys are relative to the rest pose: the key rotation is applied first and the
                // rest rotation after it, so a key of 0, 0, 0 leaves the bone at rest.
                rotations[i] = rig.Bones[bone].RestRotation * QuaternionMath.FromEulerDegrees(euler[i]);
            }

            curves.Add(new RotationCurve(bone, times, rotations, smooth));
        }

        VectorCurve? root = null;
        if (r.Optional(m, "root") is { } rootNode)
        {
            (float[] times, Vector3[] offsets) = ReadKeys(r, rootNode, name, length);
            for (int i = 0; i < offsets.Length; i++)
            {
                // Scaling in place is confined to this rig, because ReadKeys allocates new arrays
                // and parses the node again for the next rig.
                offsets[i] *= rootScale;
            }

            root = new VectorCurve(times, offsets, smooth);
        }

        var events = new List<AnimationEvent>();
        if (r.Optional(m, "events") is { } eventsNode)
        {
            foreach (YamlNode e in r.Sequence(eventsNode, "events"))
            {
                events.Add(ReadEvent(r, r.Mapping(e, "event"), name, length));
            }
        }

        return new AnimationClip(name, rig, length, loop, curves.ToArray(), root, events.ToArray());
    }

    /// <summary>
    /// Parses a track into parallel arrays of times and values. On return there is at least one key
    /// and the times strictly increase.
    /// </summary>
    private static (float[] Times, Vector3[] Values) ReadKeys(YamlNodeReader r, YamlNode node, string clip, float length)
    {
        YamlSequenceNode seq = r.Sequence(node, "keys");
        if (seq.Children.Count == 0)
        {
            throw r.Error(node, $"clip '{clip}': a track needs at least one key");
        }

        var times = new float[seq.Children.Count];
        var values = new Vector3[seq.Children.Count];
        for (int i = 0; i < times.Length; i++)
        {
            YamlNode keyNode = seq.Children[i];
            float[] k = r.Floats(keyNode, "key [time, x, y, z]", 4);
            // The tolerance admits a last key that rounding put just past the end; its time is
            // stored as written, not clamped.
            if (k[0] < 0f || k[0] > length + 1e-4f)
            {
                throw r.Error(keyNode, $"clip '{clip}': key time {k[0]} lies outside 0..{length}");
            }

            if (i > 0 && !(k[0] > times[i - 1]))
            {
                throw r.Error(keyNode, $"clip '{clip}': key times must increase");
            }

            times[i] = k[0];
            values[i] = new Vector3(k[1], k[2], k[3]);
        }

        return (times, values);
    }

    /// <summary>
    /// Makes the left track from a right one by reflecting each rotation and moving its time by
    /// shift. With length 1, shift 0.5 and looping keys at 0, 0.25, 0.5, 0.75 and 1, the key at 1
    /// is dropped, the rest land on 0.5, 0.75, 0 and 0.25, and after sorting a copy of the key at 0
    /// is added at 1.
    /// </summary>
    private static (float[] Times, Vector3[] Euler) MirrorTrack(float[] times, Vector3[] euler, float shift, float length, bool loop)
    {
        var keys = new List<(float T, Vector3 E)>(times.Length);
        // A closed track spans the whole clip, so its last key sits at the same point of the cycle
        // as its first. Shifted, both would land on one time, hence the smaller count.
        bool closed = times.Length > 1 && times[^1] - times[0] >= length - 1e-4f;
        int count = closed && shift != 0f ? times.Length - 1 : times.Length;
        for (int i = 0; i < count; i++)
        {
            float t = times[i] + shift;
            if (loop)
            {
                t %= length;
                // The remainder keeps the sign of its left operand, so a negative phase needs this
                // step: -0.25 in a clip of length 1 becomes 0.75.
                if (t < 0f)
                {
                    t += length;
                }
            }
            else
            {
                t = Math.Clamp(t, 0f, length);
            }

            // Reflection across the x axis keeps the turn about x and reverses those about y and
            // z: (30, 10, -5) becomes (30, -10, 5).
            keys.Add((t, new Vector3(euler[i].X, -euler[i].Y, -euler[i].Z)));
        }

        keys.Sort((a, b) => a.T.CompareTo(b.T));
        // Wrapping or clamping can put keys on the same time, so the later of two near-equal
        // neighbours goes. Walking backwards keeps the indices still to be visited valid.
        for (int i = keys.Count - 1; i > 0; i--)
        {
            if (keys[i].T - keys[i - 1].T < 1e-5f)
            {
                keys.RemoveAt(i);
            }
        }

        if (closed && shift != 0f && keys.Count > 0 && keys[0].T < 1e-5f)
        {
            keys.Add((length, keys[0].E));
        }

        return (keys.Select(k => k.T).ToArray(), keys.Select(k => k.E).ToArray());
    }

    /// <summary>
    /// Reads one event with no argument or exactly one. Event times need not increase; LoadClip
    /// passes events on in document order.
    /// </summary>
    private static AnimationEvent ReadEvent(YamlNodeReader r, YamlMappingNode m, string clip, float length)
    {
        r.OnlyKeys(m, "event", "time", "call", "string", "int", "float");
        YamlNode timeNode = r.Required(m, "time");
        float time = r.Float(timeNode, "time");
        if (time < 0f || time > length + 1e-4f)
        {
            throw r.Error(timeNode, $"clip '{clip}': event time {time} lies outside 0..{length}");
        }

        string function = r.String(r.Required(m, "call"), "call");
        YamlNode? s = r.Optional(m, "string");
        YamlNode? i = r.Optional(m, "int");
        YamlNode? f = r.Optional(m, "float");
        if ((s is null ? 0 : 1) + (i is null ? 0 : 1) + (f is null ? 0 : 1) > 1)
        {
            throw r.Error(m, $"clip '{clip}': event '{function}' may carry one argument at most");
        }

        if (s is not null)
        {
            return new AnimationEvent(time, function, AnimationEventArgumentKind.String, stringArgument: r.Scalar(s, "string"));
        }

        if (i is not null)
        {
            return new AnimationEvent(time, function, AnimationEventArgumentKind.Int, intArgument: r.Int(i, "int"));
        }

        if (f is not null)
        {
            return new AnimationEvent(time, function, AnimationEventArgumentKind.Float, floatArgument: r.Float(f, "float"));
        }

        return new AnimationEvent(time, function);
    }
}
