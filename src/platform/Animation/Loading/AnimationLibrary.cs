/*
 * Turns a set of YAML documents into linked rigs, clips and controllers that are then looked up by
 * name. LoadDirectory reads the files and hands their text to Load, which wraps LoadChecked so
 * that unexpected faults also surface as data errors. LoadChecked first parses each document and
 * checks its kind, then makes one pass per kind, because clips need finished rigs and controllers
 * need both. The library is returned only when all passes succeed, so callers don't see a partly
 * filled one.
 */
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.Animation;

/// <summary>All rigs, clips and controllers of a content folder. Every *.yaml file under it is one
/// document whose "kind" is rig, clips or controller; rigs load first, then clips, then controllers, so
/// references resolve regardless of file order. Any problem stops the load with file, line and column.</summary>
public sealed class AnimationLibrary
{
    private readonly Dictionary<string, Rig> _rigs = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by rig as well as name, so two rigs can each have a clip called "walk".
    /// </summary>
    private readonly Dictionary<(Rig, string), AnimationClip> _clips = new();
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);

    public IReadOnlyCollection<Rig> Rigs => _rigs.Values;
    public IReadOnlyCollection<AnimatorController> Controllers => _controllers.Values;

    /// <summary>Loads every *.yaml file below <paramref name="directory"/> (sorted by path).</summary>
    public static AnimationLibrary LoadDirectory(string directory)
    {
        if (!Directory.Exists(directory))
        {
            throw new DirectoryNotFoundException($"Character content folder '{directory}' does not exist.");
        }

        string[] files = Directory.GetFiles(directory, "*.yaml", SearchOption.AllDirectories);
        // GetFiles promises no order; sorting makes the first problem reported the same on each
        // run over the same files.
        Array.Sort(files, StringComparer.Ordinal);
        var sources = new List<(string File, string Text)>(files.Length);
        foreach (string file in files)
        {
            string name = Path.GetRelativePath(directory, file);
            try
            {
                sources.Add((name, Storage.BoundedFile.ReadAllText(file, (int)SceneData.YamlFile.MaxBytes)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Storage.StorageFormatException)
            {
                throw new AnimationDataException(name, 1, 1, $"cannot read file: {Storage.FileProblem.Describe(e)}");
            }
        }

        return Load(sources);
    }

    /// <summary>Loads documents given as (file name for messages, YAML text).</summary>
    public static AnimationLibrary Load(IEnumerable<(string File, string Text)> sources)
    {
        try
        {
            // Data errors already carry a position and pass through the filter below unchanged.
            // Other faults are wrapped with the name in _loading, which is still set then because
            // the finally block runs after the catch body.
            return LoadChecked(sources);
        }
        catch (Exception e) when (e is not AnimationDataException and not OutOfMemoryException and not DirectoryNotFoundException)
        {
            // A fault of a loader itself must still end as a load error naming the data, never inside a frame.
            throw new AnimationDataException(_loading ?? "characters", 1, 1, $"the file could not be read ({e.GetType().Name}: {e.Message})");
        }
        finally
        {
            _loading = null;
        }
    }

    /// <summary>
    /// Name of the document being worked on, kept only for the fallback error in Load. It is per
    /// thread, so loads running on different threads don't overwrite each other's name.
    /// </summary>
    [ThreadStatic] private static string? _loading;

    private static AnimationLibrary LoadChecked(IEnumerable<(string File, string Text)> sources)
    {
        var library = new AnimationLibrary();
        var docs = new List<(YamlNodeReader Reader, YamlMappingNode Doc, string Kind)>();
        foreach ((string file, string text) in sources)
        {
            _loading = file;
            var reader = new YamlNodeReader(file);
            YamlMappingNode doc = YamlNodeReader.LoadDocument(file, text);
            YamlNode kindNode = reader.Required(doc, "kind");
            string kind = reader.String(kindNode, "kind");
            // Checked for all documents before anything is built; the passes below simply skip
            // kinds they don't match, so an unknown one would otherwise vanish silently.
            if (kind is not ("rig" or "clips" or "controller"))
            {
                throw reader.Error(kindNode, $"kind must be rig, clips or controller, not '{kind}'");
            }

            docs.Add((reader, doc, kind));
        }

        foreach ((YamlNodeReader r, YamlMappingNode doc, string kind) in docs)
        {
            _loading = r.File;
            if (kind == "rig")
            {
                // Rigs refer to no other document here, so they can go first. A clips file
                // "a.yaml" can therefore use a rig from "z.yaml".
                Rig rig = WrapInvalid(r, doc, () => RigLoader.Load(r, doc));
                if (!library._rigs.TryAdd(rig.Name, rig))
                {
                    throw r.Error(doc, $"rig '{rig.Name}' is defined twice");
                }
            }
        }

        foreach ((YamlNodeReader r, YamlMappingNode doc, string kind) in docs)
        {
            _loading = r.File;
            if (kind == "clips")
            {
                // One document can yield several clips, and the duplicate check spans documents: a
                // second clip with the same rig and name stops the load even from another file.
                foreach (AnimationClip clip in WrapInvalid(r, doc, () => ClipLoader.Load(r, doc, library.RigFinder(r))))
                {
                    if (!library._clips.TryAdd((clip.Rig, clip.Name), clip))
                    {
                        throw r.Error(doc, $"clip '{clip.Name}' of rig '{clip.Rig.Name}' is defined twice");
                    }
                }
            }
        }

        foreach ((YamlNodeReader r, YamlMappingNode doc, string kind) in docs)
        {
            _loading = r.File;
            if (kind == "controller")
            {
                // Rig and clip lookups are passed in as functions; by now both tables are
                // complete, so a failed lookup means the name is not defined anywhere in the
                // sources.
                AnimatorController c = WrapInvalid(r, doc, () => ControllerLoader.Load(r, doc, library.RigFinder(r), library.FindClip));
                if (!library._controllers.TryAdd(c.Name, c))
                {
                    throw r.Error(doc, $"controller '{c.Name}' is defined twice");
                }
            }
        }

        return library;
    }

    /// <summary>
    /// Names match by exact case, so "Hero" does not find "hero"; an unknown name gives null.
    /// </summary>
    public Rig? FindRig(string name) => _rigs.GetValueOrDefault(name);

    public AnimationClip? FindClip(Rig rig, string name) => _clips.GetValueOrDefault((rig, name));

    public AnimatorController? FindController(string name) => _controllers.GetValueOrDefault(name);

    /// <summary>
    /// Binds the lookup to one reader so that a missing rig is reported in the referring file, at
    /// the node passed with the name.
    /// </summary>
    private Func<string, YamlNode, Rig> RigFinder(YamlNodeReader r) =>
        (name, node) => FindRig(name) ?? throw r.Error(node, $"rig '{name}' is not defined");

    /// <summary>Model constructors reject inconsistent data with ArgumentException; report it at the
    /// document so nothing escapes without a position.</summary>
    private static T WrapInvalid<T>(YamlNodeReader r, YamlMappingNode doc, Func<T> load)
    {
        try
        {
            return load();
        }
        catch (ArgumentException e)
        {
            throw r.Error(doc, e.Message);
        }
    }
}
