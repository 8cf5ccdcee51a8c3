/*
 * Resolves state behaviour classes by simple name and turns text values into setters for their
 * members. Find answers from the Registered table first, then makes a single pass over the entry
 * assembly's references, then scans the loaded assemblies and stores a hit in the same table that
 * Register writes. Gate guards that table and the one-time flag through the whole lookup.
 * MakeSetter is independent of this state: it picks a member by reflection, has TryConvert parse
 * the text, and returns a delegate to run on an instance later.
 */
using System.Globalization;
using System.Reflection;

namespace Silverback.Platform.Animation;

/// <summary>Finds state behaviour classes by their name for controller data. Types can be registered
/// explicitly; otherwise every loaded assembly is searched once for a concrete subclass of
/// <see cref="StateMachineBehaviour"/> with that name.</summary>
public static class StateBehaviourTypes
{
    /// <summary>
    /// Keyed by Type.Name, so the namespace plays no part and case matters. Explicit registrations
    /// and scan hits share the table; touch it only while holding Gate.
    /// </summary>
    private static readonly Dictionary<string, Type> Registered = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static bool _referencesLoaded;

    private static void LoadReferencedAssemblies()
    {
        // There is no entry assembly when the process was started by an unmanaged host; the scan
        // then covers only what is already loaded.
        Assembly? entry = Assembly.GetEntryAssembly();
        if (entry is null)
        {
            return;
        }

        foreach (AssemblyName name in entry.GetReferencedAssemblies())
        {
            try
            {
                Assembly.Load(name);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // A reference that cannot be loaded holds no behaviours we could use.
            }
        }
    }

    public static void Register(Type type)
    {
        if (!typeof(StateMachineBehaviour).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete state behaviour.", nameof(type));
        }

        lock (Gate)
        {
            // The indexer replaces an earlier entry, so registering a second class with the same
            // simple name makes later lookups return the newer one.
            Registered[type.Name] = type;
        }
    }

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (Registered.TryGetValue(name, out Type? known))
            {
                return known;
            }

            // Content may be loaded before any type of the game's assembly has been touched: bring in the
            // program's references once so their behaviours can be found.
            if (!_referencesLoaded)
            {
                // Set before the loading starts, so the pass is attempted once even if an
                // exception leaves it early.
                _referencesLoaded = true;
                LoadReferencedAssemblies();
            }

            // The first match in assembly order wins. A miss is not stored, so a later call scans
            // again and can find a class from an assembly loaded in the meantime.
            foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly.IsDynamic)
                {
                    continue;
                }

                Type[] types;
                try
                {
                    types = assembly.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    // When some types fail to load, the exception still carries the others, with
                    // null in place of each failure; dropping the nulls keeps the rest searchable.
                    types = e.Types.Where(t => t is not null).ToArray()!;
                }

                foreach (Type t in types)
                {
                    if (t.Name == name && !t.IsAbstract && typeof(StateMachineBehaviour).IsAssignableFrom(t))
                    {
                        Registered[name] = t;
                        return t;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>Builds a setter for a public field or property from a data value, or explains why not.</summary>
    internal static Action<StateMachineBehaviour>? MakeSetter(Type type, string member, string text, out string? problem)
    {
        problem = null;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        FieldInfo? field = type.GetField(member, flags);
        // A field takes precedence; the property is looked up only when no public instance field
        // has the name.
        PropertyInfo? property = field is null ? type.GetProperty(member, flags) : null;
        Type? valueType = field?.FieldType ?? (property is { CanWrite: true } ? property.PropertyType : null);
        if (valueType is null)
        {
            problem = $"{type.Name} has no public settable field '{member}'";
            return null;
        }

        // Conversion happens once, here, so bad text is reported while the data is read and the
        // returned setter reuses the converted value on each call.
        if (!TryConvert(text, valueType, out object? value))
        {
            problem = $"{type.Name}.{member} expects {valueType.Name}, not '{text}'";
            return null;
        }

        if (field is not null)
        {
            return b => field.SetValue(b, value);
        }

        return b => property!.SetValue(b, value);
    }

    /// <summary>
    /// Parsing is culture-independent and strict: for an int member "3" works and "1.5" fails, and
    /// a float must be finite. Enum names are case-sensitive. A member of another type, such as
    /// double, ends in false; callers should use the value only after true.
    /// </summary>
    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }

        if (type == typeof(bool))
        {
            bool ok = text is "true" or "false" or "True" or "False";
            value = text is "true" or "True";
            return ok;
        }

        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
        {
            value = i;
            return true;
        }

        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
        {
            value = f;
            return true;
        }

        if (type.IsEnum && Enum.TryParse(type, text, false, out object? e))
        {
            value = e;
            return true;
        }

        return false;
    }
}
