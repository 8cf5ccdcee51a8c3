/*
 * Turns YAML text into a TimelineAsset, whose tracks a PlayableDirector then builds its players
 * from. Load reads the file and hands the text to Parse with a lookup for sounds; Parse loads the
 * root node and has a new Reader walk it. Reader.Timeline takes the duration first, since later
 * time checks depend on it, then Track sends each entry to the method for its kind. Blending clips
 * take two passes: Timing checks a clip alone and marks blends left out, then CrossFade compares
 * neighbours and settles them. The first problem ends the parse with an exception, so no half-read
 * timeline comes back.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Reads and checks a timeline file (content/timelines/NAME.yaml):
/// <code>
/// duration: 12
/// tracks:
///   - { kind: activation, name: Events, postPlayback: inactive, clips: [ { start: 0, duration: 12 } ] }
///   - kind: animation            # clips by name from the bound animator's rig
///     name: Player
///     key: PlayerBody            # unique binding key; the name when left out
///     clips: [ { clip: ChestBeat, start: 8, duration: 3, blendIn: 0.3, blendOut: 0.3, clipIn: 0, speed: 1 } ]
///   - { kind: transform, name: Player, key: PlayerPlace, space: world, keys: [ { time: 0, position: [0, 0, 0], rotation: [0, 90, 0] } ] }
///   - { kind: camera, name: Camera, clips: [ { camera: SweepCam, start: 0, duration: 6, blendOut: 1 } ] }
///   - { kind: signal, name: Cues, markers: [ { time: 5, signal: Go, retroactive: false } ] }
///   - { kind: audio, name: Drums, clips: [ { sound: Punch, start: 8, duration: 1, volume: 1 } ] }
///   - { kind: custom, type: SomeTrackType, name: Soldier, clips: [ { start: 4, duration: 8, someField: value } ] }
/// </code>
/// Clips of one track that overlap cross-fade over the overlap unless they give their own blends. Every error is a
/// <see cref="TimelineDataException"/> naming file, line, column and field.
/// </summary>
public static class TimelineFile
{
    /// <summary>
    /// Used for the error text alone; the switch in Track decides what is accepted. A new kind has
    /// to go in both, and its track type needs a case in PlayableDirector.BuildTracks, which throws
    /// for a type it doesn't know.
    /// </summary>
    private static readonly string[] TrackKinds = ["activation", "animation", "transform", "camera", "signal", "audio", "custom"];

    /// <summary>Reads a timeline from a file; sounds are looked up in the sounds folder beside the timelines folder.</summary>
    public static TimelineAsset Load(string path)
    {
        string text;
        try
        {
            // Regular files only, size-capped and UTF-8-checked, like every other content file.
            text = Storage.BoundedFile.ReadAllText(path, (int)SceneData.YamlFile.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Storage.StorageFormatException)
        {
            throw new TimelineDataException(path, 1, 1, $"cannot read the timeline: {Storage.FileProblem.Describe(e)}");
        }
        // Goes up two levels from the full path: content/timelines/Intro.yaml gives content, then
        // content/sounds. The path is made full first because a bare relative name has no parent
        // folders to climb.
        string soundsFolder = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(path)))!, "sounds");
        return Parse(text, path, name => FindSound(soundsFolder, name));
    }

    /// <param name="findSound">the sound of a name, or null when there is none (then stock sounds are tried)</param>
    public static TimelineAsset Parse(string text, string source, Func<string, AudioClip?>? findSound = null)
    {
        try
        {
            // The source is passed along so that errors can name it; it need not be a file on
            // disk, as Parse works on the text it is given.
            var r = new YamlNodeReader(source);
            YamlMappingNode root = YamlNodeReader.LoadDocument(source, text);
            // The timeline's name comes from the source, not from a field:
            // content/timelines/Intro.yaml becomes Intro.
            return new Reader(r, findSound).Timeline(root, Path.GetFileNameWithoutExtension(source));
        }
        catch (AnimationDataException e)
        {
            // The YAML reader is shared with the animation code and has its own exception type.
            // The position and problem are carried over unchanged, so callers have one type to
            // catch.
            throw new TimelineDataException(e.File, e.Line, e.Column, e.Problem);
        }
        catch (FormatException e)
        {
            // A sound file's own error already carries its file, line and column.
            throw new TimelineDataException(source, 1, 1, e.Message);
        }
    }

    private static AudioClip? FindSound(string folder, string name)
    {
        // A name with a slash, a backslash or two dots in a row counts as not found rather than as
        // an error, so Audio goes on to try it as a stock sound.
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
        string file = Path.Combine(folder, name + ".yaml");
        // A missing file gives null, which leads on to the stock sounds. An exception from loading
        // a file that exists is not swallowed here, so a broken sound file doesn't silently turn
        // into a stock sound.
        return File.Exists(file) ? SoundFile.Load(file) : null;
    }

    /// <summary>
    /// Holds the state of one parse. Parse makes a new one per call because _duration belongs to a
    /// single timeline.
    /// </summary>
    private sealed class Reader
    {
        private readonly YamlNodeReader _r;
        /// <summary>
        /// Null when Parse was called without a lookup; Audio then knows the stock sounds alone.
        /// </summary>
        private readonly Func<string, AudioClip?>? _findSound;
        /// <summary>
        /// The timeline's length in seconds, set by Timeline before any track is read. Timing,
        /// Transform and Signal measure against it, so reading tracks earlier would compare their
        /// times with 0.
        /// </summary>
        private double _duration;

        public Reader(YamlNodeReader r, Func<string, AudioClip?>? findSound)
        {
            _r = r;
            _findSound = findSound;
        }

        public TimelineAsset Timeline(YamlMappingNode root, string name)
        {
            _r.OnlyKeys(root, "timeline", "duration", "tracks");
            YamlNode durationNode = _r.Required(root, "duration");
            _duration = _r.Float(durationNode, "duration");
            // Written as a negated comparison so that NaN is turned away along with zero and
            // negative values.
            if (!(_duration > 0)) throw _r.Error(durationNode, "duration must be above zero");
            var tracks = new List<TrackAsset>();
            // Maps a track key to the node that set it, so a clash can report the first track's
            // line. The comparison is ordinal, as in PlayableDirector.GetBinding: Player and
            // player are two keys.
            var keys = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
            foreach (YamlNode node in _r.Sequence(_r.Required(root, "tracks"), "tracks"))
            {
                YamlMappingNode map = _r.Mapping(node, "track");
                TrackAsset track = Track(map);
                // Picks the node to blame for a clash: the key if the file gives one, otherwise
                // the name that stands in for it. Track has already required the name, so this
                // lookup finds it.
                YamlNode at = _r.Optional(map, "key") ?? _r.Required(map, "name");
                // Two tracks may share a name if their keys differ. An animation and a transform
                // track both named Player clash when neither gives a key, but pass with PlayerBody
                // and PlayerPlace.
                if (keys.TryGetValue(track.Key, out YamlNode? first))
                    throw _r.Error(at, $"key: \"{track.Key}\" is already the key of the track at line {first.Start.Line}; give one of them its own key");
                keys.Add(track.Key, at);
                tracks.Add(track);
            }
            return new TimelineAsset(name, _duration, tracks);
        }

        /// <summary>
        /// Reads the fields common to all kinds around the kind's own method. Those methods reject
        /// unknown fields, so each must list kind, name and key as allowed even though it doesn't
        /// read them itself.
        /// </summary>
        private TrackAsset Track(YamlMappingNode map)
        {
            YamlNode kindNode = _r.Required(map, "kind");
            string kind = _r.String(kindNode, "kind");
            TrackAsset track = kind switch
            {
                "activation" => Activation(map),
                "animation" => Animation(map),
                "transform" => Transform(map),
                "camera" => Camera(map),
                "signal" => Signal(map),
                "audio" => Audio(map),
                "custom" => Custom(map),
                _ => throw _r.Error(kindNode, $"kind: unknown track kind \"{kind}\" (known: {string.Join(", ", TrackKinds)})"),
            };
            // Set after the kind's method has run, so a mistake in the clips is reported before a
            // missing name.
            track.Name = _r.String(_r.Required(map, "name"), "name");
            track.Key = _r.Optional(map, "key") is { } keyNode ? _r.String(keyNode, "key") : track.Name;
            return track;
        }

        /// <summary>
        /// Activation clips have no blends and skip CrossFade, so here they may overlap or lie
        /// inside one another, which the other clip tracks refuse.
        /// </summary>
        private TrackAsset Activation(YamlMappingNode map)
        {
            _r.OnlyKeys(map, "activation track", "kind", "name", "key", "clips", "postPlayback");
            var state = PostPlaybackState.LeaveAsIs;
            if (_r.Optional(map, "postPlayback") is { } node)
            {
                string s = _r.String(node, "postPlayback");
                state = s switch
                {
                    "leave" => PostPlaybackState.LeaveAsIs,
                    "active" => PostPlaybackState.Active,
                    "inactive" => PostPlaybackState.Inactive,
                    "revert" => PostPlaybackState.Revert,
                    _ => throw _r.Error(node, $"postPlayback must be leave, active, inactive or revert, not \"{s}\""),
                };
            }
            var clips = new List<ClipTiming>();
            foreach (YamlMappingNode clip in Clips(map))
            {
                _r.OnlyKeys(clip, "activation clip", "start", "duration");
                clips.Add(Timing(clip, blends: false));
            }
            // The file may list clips in any order; the track receives them by start time.
            clips.Sort((a, b) => a.Start.CompareTo(b.Start));
            return new ActivationTrack(clips.ToArray(), state);
        }

        /// <summary>
        /// Builds the slots in file order, then puts them in start order with their final blends.
        /// Camera, Audio and Custom follow the same steps.
        /// </summary>
        private TrackAsset Animation(YamlMappingNode map)
        {
            _r.OnlyKeys(map, "animation track", "kind", "name", "key", "clips");
            var slots = new List<(AnimationClipSlot Slot, YamlMappingNode Node)>();
            foreach (YamlMappingNode clip in Clips(map))
            {
                _r.OnlyKeys(clip, "animation clip", "clip", "start", "duration", "blendIn", "blendOut", "clipIn", "speed");
                // The name is stored without a check, since no rig is bound while the file is
                // read.
                string name = _r.String(_r.Required(clip, "clip"), "clip");
                double clipIn = NonNegative(clip, "clipIn", 0);
                YamlNode? speedNode = _r.Optional(clip, "speed");
                double speed = speedNode is null ? 1 : _r.Float(speedNode, "speed");
                // Zero is refused as well as negative speeds. The default of 1 needs no check, and
                // without a node there would be no place to report.
                if (speedNode is not null && !(speed > 0)) throw _r.Error(speedNode, "speed must be above zero");
                slots.Add((new AnimationClipSlot(name, Timing(clip, blends: true), clipIn, speed), clip));
            }
            // ConvertAll makes a new list, so the sort inside CrossFade leaves slots in file
            // order. Each node goes along for error positions.
            ClipTiming[] timings = CrossFade(slots.ConvertAll(s => (s.Slot.Timing, s.Node)));
            // Must order the slots exactly as CrossFade ordered the timings, because the loop
            // below pairs them by index. Both sorts begin from the same order and compare the
            // start alone; changing one without the other would give clips the wrong timing.
            slots.Sort((a, b) => a.Slot.Timing.Start.CompareTo(b.Slot.Timing.Start));
            var result = new AnimationClipSlot[slots.Count];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = slots[i].Slot;
                result[i].Timing = timings[i];
            }
            return new AnimationTrack(result);
        }

        /// <summary>
        /// Reads keys that must already stand in time order; unlike clips and markers they are
        /// checked, not sorted.
        /// </summary>
        private TrackAsset Transform(YamlMappingNode map)
        {
            _r.OnlyKeys(map, "transform track", "kind", "name", "key", "keys", "space");
            var space = TransformSpace.World;
            if (_r.Optional(map, "space") is { } spaceNode)
            {
                string s = _r.String(spaceNode, "space");
                space = s switch
                {
                    "world" => TransformSpace.World,
                    "local" => TransformSpace.Local,
                    _ => throw _r.Error(spaceNode, $"space must be world or local, not \"{s}\""),
                };
            }
            YamlSequenceNode keysNode = _r.Sequence(_r.Required(map, "keys"), "keys");
            // An empty list is refused here, which is what lets the final lines rely on both flags
            // having a value.
            if (keysNode.Children.Count == 0) throw _r.Error(keysNode, "keys must hold at least one key");
            var keys = new TransformKey[keysNode.Children.Count];
            // Null until the first key has been read; from then on they say whether the track keys
            // that channel.
            bool? hasPosition = null, hasRotation = null;
            for (int i = 0; i < keys.Length; i++)
            {
                YamlMappingNode key = _r.Mapping(keysNode.Children[i], "key");
                _r.OnlyKeys(key, "transform key", "time", "position", "rotation");
                YamlNode timeNode = _r.Required(key, "time");
                double time = _r.Float(timeNode, "time");
                // Both ends are allowed: in a timeline of 12 seconds, keys at 0 and at 12 pass.
                if (time < 0 || time > _duration) throw _r.Error(timeNode, $"time {time} is outside the timeline (0 to {_duration})");
                // Times must rise strictly, so 0, 2, 2 fails at the third key. Two keys at one
                // time would leave no span to interpolate over.
                if (i > 0 && !(time > keys[i - 1].Time)) throw _r.Error(timeNode, $"time {time} must come after the previous key's {keys[i - 1].Time}");
                YamlNode? p = _r.Optional(key, "position"), q = _r.Optional(key, "rotation");
                if (p is null && q is null) throw _r.Error(key, "a key needs a position, a rotation or both");
                // Compares with the key before, which holds the whole track to the first key's
                // choice. If the first key has a position alone, a second key that adds a rotation
                // fails on the rotation check.
                if (hasPosition is { } hp && hp != (p is not null)) throw _r.Error(key, "position: every key of a track keys the position, or none does");
                if (hasRotation is { } hr && hr != (q is not null)) throw _r.Error(key, "rotation: every key of a track keys the rotation, or none does");
                hasPosition = p is not null;
                hasRotation = q is not null;
                // Zero and identity merely fill the channel the track doesn't key; the flags
                // passed to TransformTrack tell it which values count.
                Vector3 position = p is null ? Vector3.Zero : _r.Vector3(p, "position");
                Quaternion rotation = q is null ? Quaternion.Identity : MathX.Euler(_r.Vector3(q, "rotation"));
                keys[i] = new TransformKey(time, position, rotation);
            }
            return new TransformTrack(keys, hasPosition!.Value, hasRotation!.Value, space);
        }

        /// <summary>
        /// Follows Animation's steps. The camera is kept as a name, with no check here that it
        /// exists.
        /// </summary>
        private TrackAsset Camera(YamlMappingNode map)
        {
            _r.OnlyKeys(map, "camera track", "kind", "name", "key", "clips");
            var shots = new List<(CameraShot Shot, YamlMappingNode Node)>();
            foreach (YamlMappingNode clip in Clips(map))
            {
                _r.OnlyKeys(clip, "camera shot", "camera", "start", "duration", "blendIn", "blendOut");
                string camera = _r.String(_r.Required(clip, "camera"), "camera");
                shots.Add((new CameraShot(camera, Timing(clip, blends: true)), clip));
            }
            ClipTiming[] timings = CrossFade(shots.ConvertAll(s => (s.Shot.Timing, s.Node)));
            shots.Sort((a, b) => a.Shot.Timing.Start.CompareTo(b.Shot.Timing.Start));
            var result = new CameraShot[shots.Count];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = shots[i].Shot;
                result[i].Timing = timings[i];
            }
            return new CameraTrack(result);
        }

        /// <summary>
        /// The markers field is required, whereas a track's clips may be left out. Markers have no
        /// length, so they need neither Timing nor CrossFade.
        /// </summary>
        private TrackAsset Signal(YamlMappingNode map)
        {
            _r.OnlyKeys(map, "signal track", "kind", "name", "key", "markers");
            var markers = new List<SignalMarker>();
            foreach (YamlNode node in _r.Sequence(_r.Required(map, "markers"), "markers"))
            {
                YamlMappingNode m = _r.Mapping(node, "marker");
                _r.OnlyKeys(m, "signal marker", "time", "signal", "retroactive");
                YamlNode timeNode = _r.Required(m, "time");
                double time = _r.Float(timeNode, "time");
                if (time < 0 || time > _duration) throw _r.Error(timeNode, $"time {time} is outside the timeline (0 to {_duration})");
                string signal = _r.String(_r.Required(m, "signal"), "signal");
                markers.Add(new SignalMarker(time, signal, _r.OptionalBool(m, "retroactive", false)));
            }
            // Puts markers in time order, whatever order the file lists them in.
            markers.Sort((a, b) => a.Time.CompareTo(b.Time));
            return new SignalTrack(markers.ToArray());
        }

        private TrackAsset Audio(YamlMappingNode map)
        {
            _r.OnlyKeys(map, "audio track", "kind", "name", "key", "clips");
            var slots = new List<(AudioClipSlot Slot, YamlMappingNode Node)>();
            foreach (YamlMappingNode clip in Clips(map))
            {
                _r.OnlyKeys(clip, "audio clip", "sound", "start", "duration", "blendIn", "blendOut", "volume");
                YamlNode soundNode = _r.Required(clip, "sound");
                string name = _r.String(soundNode, "sound");
                // The lookup goes first, so a file in the sounds folder takes the place of a stock
                // sound with the same name.
                AudioClip? sound = _findSound?.Invoke(name);
                if (sound is null && !SoundLibrary.TryGet(name, out sound))
                    throw _r.Error(soundNode, $"sound: no sound file or stock sound named \"{name}\" (stock: {string.Join(", ", SoundLibrary.Names)})");
                YamlNode? volumeNode = _r.Optional(clip, "volume");
                float volume = volumeNode is null ? 1f : _r.Float(volumeNode, "volume");
                // Both 0 and 1 are allowed. The default of 1 passes, so when this fails the node
                // is there to report.
                if (volume is < 0f or > 1f) throw _r.Error(volumeNode!, "volume must be between 0 and 1");
                slots.Add((new AudioClipSlot(sound!, Timing(clip, blends: true), volume), clip));
            }
            ClipTiming[] timings = CrossFade(slots.ConvertAll(s => (s.Slot.Timing, s.Node)));
            slots.Sort((a, b) => a.Slot.Timing.Start.CompareTo(b.Slot.Timing.Start));
            var result = new AudioClipSlot[slots.Count];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = slots[i].Slot;
                result[i].Timing = timings[i];
            }
            return new AudioTrack(result);
        }

        /// <summary>
        /// Reads a track whose type is found by name, so its clips' fields are known only at run
        /// time and are set one by one on a new clip object.
        /// </summary>
        private TrackAsset Custom(YamlMappingNode map)
        {
            _r.OnlyKeys(map, "custom track", "kind", "name", "key", "type", "clips");
            YamlNode typeNode = _r.Required(map, "type");
            string typeName = _r.String(typeNode, "type");
            Type? type = CutsceneTypes.FindTrackType(typeName, out string? error);
            if (type is null) throw _r.Error(typeNode, $"type: {error}");
            // The instance is needed at once, to ask for its clip type; the same object is filled
            // in and returned at the end.
            var track = (CutsceneTrackAsset)Activator.CreateInstance(type)!;
            Type clipType = track.ClipType;
            // Checked before any clip is read, so an unusable clip type is reported at the type
            // field instead of failing in CreateInstance below. It applies even when the track has
            // no clips.
            if (!typeof(CutsceneClipAsset).IsAssignableFrom(clipType) || clipType.IsAbstract || clipType.GetConstructor(Type.EmptyTypes) is null)
                throw _r.Error(typeNode, $"type: {type.Name}'s clip type {clipType.Name} is not a concrete clip with a parameterless constructor");
            var slots = new List<(CustomClipSlot Slot, YamlMappingNode Node)>();
            foreach (YamlMappingNode clip in Clips(map))
            {
                var asset = (CutsceneClipAsset)Activator.CreateInstance(clipType)!;
                foreach (KeyValuePair<YamlNode, YamlNode> pair in clip.Children)
                {
                    string field = _r.Scalar(pair.Key, "field name");
                    // These four belong to the slot and are read by Timing. A clip class with a
                    // field of the same name can't have it set from the file.
                    if (field is "start" or "duration" or "blendIn" or "blendOut") continue;
                    // There is no OnlyKeys call for custom clips, since the allowed fields depend
                    // on the clip type; any other name goes to this setter. The key and value
                    // nodes are both passed along with it.
                    CustomClipFields.Set(_r, asset, field, pair.Key, pair.Value);
                }
                slots.Add((new CustomClipSlot(asset, Timing(clip, blends: true)), clip));
            }
            ClipTiming[] timings = CrossFade(slots.ConvertAll(s => (s.Slot.Timing, s.Node)));
            slots.Sort((a, b) => a.Slot.Timing.Start.CompareTo(b.Slot.Timing.Start));
            var result = new CustomClipSlot[slots.Count];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = slots[i].Slot;
                result[i].Timing = timings[i];
            }
            // Assigned after construction because the track is created without arguments.
            track.Clips = result;
            return track;
        }

        /// <summary>
        /// A track without clips yields nothing and is valid. Nodes are converted as the caller's
        /// loop reaches them, so problems surface in file order.
        /// </summary>
        private IEnumerable<YamlMappingNode> Clips(YamlMappingNode track)
        {
            YamlNode? clips = _r.Optional(track, "clips");
            if (clips is null) yield break;
            foreach (YamlNode node in _r.Sequence(clips, "clips")) yield return _r.Mapping(node, "clip");
        }

        /// <summary>Start and duration (inside the timeline), and the blends as given (NaN when not given).</summary>
        private ClipTiming Timing(YamlMappingNode clip, bool blends)
        {
            YamlNode startNode = _r.Required(clip, "start");
            double start = _r.Float(startNode, "start");
            if (start < 0) throw _r.Error(startNode, "start must not be negative");
            YamlNode durationNode = _r.Required(clip, "duration");
            double duration = _r.Float(durationNode, "duration");
            if (!(duration > 0)) throw _r.Error(durationNode, "duration must be above zero");
            // The small margin absorbs rounding. Values are read as floats, so a start of 0.1 and
            // a duration of 0.6 add up to slightly more than 0.7 and would otherwise be refused in
            // a timeline of 0.7 seconds.
            if (start + duration > _duration + 1e-6)
                throw _r.Error(durationNode, $"duration: the clip ends at {start + duration}, after the timeline's end at {_duration}");
            if (!blends) return new ClipTiming(start, duration);
            // NaN means the file gave no blend, which CrossFade may replace with the overlap. A
            // written 0 stays 0, so a hard cut can be asked for even where clips overlap.
            double blendIn = NonNegative(clip, "blendIn", double.NaN);
            double blendOut = NonNegative(clip, "blendOut", double.NaN);
            // Blends left out count as 0 here because the neighbours aren't known yet; CrossFade
            // repeats the check with the filled-in values.
            if ((double.IsNaN(blendIn) ? 0 : blendIn) + (double.IsNaN(blendOut) ? 0 : blendOut) > duration + 1e-6)
                throw _r.Error(clip, $"blendIn and blendOut together are longer than the clip's {duration} s");
            return new ClipTiming(start, duration, blendIn, blendOut);
        }

        /// <summary>
        /// The fallback is returned unchecked, which lets Timing pass NaN as its mark for a missing
        /// blend.
        /// </summary>
        private double NonNegative(YamlMappingNode map, string key, double fallback)
        {
            YamlNode? node = _r.Optional(map, key);
            if (node is null) return fallback;
            double v = _r.Float(node, key);
            if (v < 0) throw _r.Error(node, $"{key} must not be negative");
            return v;
        }

        /// <summary>
        /// The final timings in start order: where a clip overlaps the one before it, a blend the file leaves out is the
        /// overlap (the earlier clip fades out while the later one fades in); other blends left out are 0.
        /// </summary>
        private ClipTiming[] CrossFade(List<(ClipTiming Timing, YamlMappingNode Node)> clips)
        {
            // Sorts the caller's list in place, so callers pass a copy. Neighbours in start order
            // are what the next loops compare.
            clips.Sort((a, b) => a.Timing.Start.CompareTo(b.Timing.Start));
            var result = new ClipTiming[clips.Count];
            var blendIn = new double[clips.Count];
            var blendOut = new double[clips.Count];
            // The blends are copied out because one clip's overlap also changes the clip before
            // it, while the timings stay as read.
            for (int i = 0; i < clips.Count; i++)
            {
                blendIn[i] = clips[i].Timing.BlendIn;
                blendOut[i] = clips[i].Timing.BlendOut;
            }
            for (int i = 1; i < clips.Count; i++)
            {
                ClipTiming before = clips[i - 1].Timing, clip = clips[i].Timing;
                // With clips from 0 to 6 and from 4 to 10 the overlap is 2, so the first gets a
                // blendOut of 2 and the second a blendIn of 2.
                double overlap = before.End - clip.Start;
                // Clips that merely touch, or have a gap between them, get no cross-fade.
                if (overlap <= 0) continue;
                // Ending together counts as inside too: 2 to 6 within 0 to 6 is refused, since the
                // later clip would have nothing left to play after its fade in.
                if (clip.End <= before.End)
                    throw _r.Error(clips[i].Node, $"the clip at {clip.Start} lies wholly inside the one at {before.Start}; clips of one track may only overlap at their ends");
                // The two sides are filled independently. If the later clip gives a blendIn of 0.5
                // in an overlap of 2, it keeps 0.5 while the earlier one still fades out over 2.
                if (double.IsNaN(blendIn[i])) blendIn[i] = overlap;
                if (double.IsNaN(blendOut[i - 1])) blendOut[i - 1] = overlap;
            }
            for (int i = 0; i < clips.Count; i++)
            {
                // Marks still left belong to sides without an overlap and become 0, so no NaN
                // reaches the tracks.
                double bin = double.IsNaN(blendIn[i]) ? 0 : blendIn[i];
                double bout = double.IsNaN(blendOut[i]) ? 0 : blendOut[i];
                // Catches a clip squeezed from both sides. With clips 0 to 5, 3 to 6 and 4 to 8
                // and no blends given, the middle one would need 2 + 2 seconds of blending in a
                // length of 3.
                if (bin + bout > clips[i].Timing.Duration + 1e-6)
                    throw _r.Error(clips[i].Node, $"blendIn and blendOut together (with the cross-fades of overlapping clips) are longer than the clip's {clips[i].Timing.Duration} s");
                result[i] = clips[i].Timing.WithBlends(bin, bout);
            }
            return result;
        }
    }
}
