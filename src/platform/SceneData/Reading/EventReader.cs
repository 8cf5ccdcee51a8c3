/*
 * Turns the YAML list behind an event field into an EventValue plan, checking each call while the
 * file is read. Read walks the sequence and hands each item to ReadEntry, which gathers the keys,
 * resolves the component type and then lets Choose pick an overload, except for GameObject, whose
 * one operation is fixed. Argument converts the constant for both routes. Errors are reported
 * through the ValueReader passed in, and null or false tells the caller to give up on that piece.
 * The class keeps no state between calls, so what is read depends only on the node and that
 * reader's context.
 */
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>
/// Reads a scene event list: entries of target path, component type, operation and optional constant argument.
/// Only public operations declared by component types (not the platform's base classes) with no parameter or one
/// of a number, bool, text, enum or object type can be called, plus <c>GameObject.SetActive</c>.
/// </summary>
internal sealed class EventReader(ValueReader values)
{
    /// <summary>
    /// Looked up by its exact signature. The ! relies on GameObject having a public
    /// SetActive(bool); a miss would surface only when ReadEntry uses the field.
    /// </summary>
    private static readonly MethodInfo SetActive = typeof(GameObject).GetMethod(nameof(GameObject.SetActive), new[] { typeof(bool) })!;

    public static bool IsEventType(Type type)
    {
        // An abstract event type could not be instantiated for the field, so it does not count as
        // one.
        if (type.IsAbstract) return false;
        // Walks up the base types, so a non-generic class derived from SceneEvent<int> also
        // matches: its own type fails both tests, then its base has SceneEvent<> as generic
        // definition. GetGenericTypeDefinition throws on non-generic types, hence the test before
        // it.
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (t == typeof(SceneEvent)) return true;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>)) return true;
        }
        return false;
    }

    public ValuePlan? Read(YamlNode node, Type eventType, string where)
    {
        // Tested before the node is looked at, so such a type is refused even for an empty list.
        // Only a public constructor is found here.
        if (eventType.GetConstructor(Type.EmptyTypes) is null)
            return values.Fail(node, where, $"{ValueReader.TypeName(eventType)} has no parameterless constructor");
        var entries = new List<EventEntry>();
        // A null node is a valid event with no calls, not an error.
        if (YamlText.IsNull(node)) return new EventValue(eventType, entries.ToArray());
        if (node is not YamlSequenceNode seq) return values.Expected(node, where, "a sequence of calls");
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // A bad entry does not stop the loop, so the later entries are still checked and
            // report their own errors.
            EventEntry? entry = ReadEntry(seq.Children[i], $"{where}[{i}]");
            if (entry is null) ok = false;
            else entries.Add(entry);
        }
        // One bad entry discards the whole list: an event is never planned with only some of its
        // calls.
        return ok ? new EventValue(eventType, entries.ToArray()) : null;
    }

    private EventEntry? ReadEntry(YamlNode node, string where)
    {
        if (node is not YamlMappingNode map)
        {
            values.Expected(node, where, "a mapping { target, component, method, argument }");
            return null;
        }
        // Keys may come in any order, so the nodes are gathered first and interpreted after the
        // loop; the method, for example, cannot be looked up before the component type is known.
        YamlNode? targetNode = null, componentNode = null, methodNode = null, argument = null;
        bool ok = true;
        foreach ((YamlNode k, YamlNode v) in map.Children)
        {
            switch (YamlText.Key(k, values.Context.Errors, where))
            {
                case null: ok = false; break;
                case "target": targetNode = v; break;
                case "component": componentNode = v; break;
                case "method": methodNode = v; break;
                case "argument": argument = v; break;
                case var other:
                    values.Fail(k, where, $"unknown key \"{other}\" in an event call (target, component, method, argument)");
                    ok = false;
                    break;
            }
        }
        // Waits until the loop ends so that several bad keys in one call are all reported.
        if (!ok) return null;
        // All three are read before the null test, so an entry missing both target and method gets
        // two errors in one load.
        string? target = Required(map, targetNode, "target", "an object path", where);
        string? component = Required(map, componentNode, "component", "a component type name", where);
        string? method = Required(map, methodNode, "method", "a method name", where);
        if (target is null || component is null || method is null) return null;

        Type? type = values.NamedTargetType(component, componentNode!, where);
        if (type is null) return null;
        MethodInfo? chosen;
        ValuePlan? arg;
        // GameObject goes around Choose and its overload search: SetActive is the only name
        // accepted, and its argument is mandatory.
        if (type == typeof(GameObject))
        {
            if (method != SetActive.Name)
            {
                values.Fail(methodNode!, where, $"the only GameObject operation scene events can call is SetActive, not \"{method}\"");
                return null;
            }
            chosen = SetActive;
            arg = Argument(SetActive, argument, map, where);
            if (arg is null) return null;
        }
        else if (!Choose(type, method, argument, methodNode!, map, where, out chosen, out arg))
        {
            return null;
        }

        // Comes last because the reference needs the resolved type. A null arg in the entry means
        // a call without an argument.
        ReferenceValue targetRef = values.Reference(target, type, targetNode!, where);
        return new EventEntry(targetRef, chosen!, arg);
    }

    private string? Required(YamlMappingNode map, YamlNode? node, string key, string what, string where)
    {
        // An absent key is reported at the whole mapping, as there is no node of its own to point
        // at; a present one is left to ScalarText.
        if (node is null)
        {
            values.Fail(map, where, $"an event call needs \"{key}\"");
            return null;
        }
        return values.ScalarText(node, where + " " + key, what);
    }

    /// <summary>Picks the overload that fits the argument (none: the parameterless one) and converts the argument.</summary>
    private bool Choose(Type type, string name, YamlNode? argument, YamlNode methodNode, YamlMappingNode map, string where,
        out MethodInfo? chosen, out ValuePlan? arg)
    {
        // On success, arg stays null if and only if the parameterless overload was chosen.
        chosen = null;
        arg = null;
        var callable = new List<MethodInfo>();
        bool anyNamed = false;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // GetMethods also returns inherited methods. Special names cover property accessors
            // such as set_Speed, and an open generic method has no concrete parameter type to
            // convert to.
            if (m.Name != name || m.IsSpecialName || m.IsGenericMethodDefinition) continue;
            if (!DeclaredByGameComponent(m)) continue;
            // Set only after the declaring-type test, so a name that exists just on the platform's
            // base classes is reported as no public method rather than as one that cannot be
            // called.
            anyNamed = true;
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0 || ps.Length == 1 && IsConstantType(ps[0].ParameterType) && !ps[0].ParameterType.IsByRef) callable.Add(m);
        }
        if (callable.Count == 0)
        {
            values.Fail(methodNode, where, anyNamed
                ? $"{type.Name}.{name} cannot be called from a scene event (it must take no argument or one number, bool, string, enum or object)"
                : $"{type.Name} has no public method \"{name}\"");
            return false;
        }
        // Deterministic order: parameterless first, then by the parameter's kind.
        callable.Sort(static (a, b) => Rank(a).CompareTo(Rank(b)));
        // Null here means the key is absent. "argument:" with a null value still gives a node and
        // goes on to the overload matching below.
        if (argument is null)
        {
            // The sort puts rank 0 first, so looking at the first entry is enough to know whether
            // a parameterless overload exists.
            if (callable[0].GetParameters().Length == 0)
            {
                chosen = callable[0];
                return true;
            }
            values.Fail(map, where, $"{type.Name}.{name} needs an argument ({ValueReader.TypeName(callable[0].GetParameters()[0].ParameterType)})");
            return false;
        }
        // Remembers the lowest-ranked overload that takes an argument, for the error when none
        // fits.
        MethodInfo? first = null;
        foreach (MethodInfo m in callable)
        {
            if (m.GetParameters().Length == 0) continue;
            first ??= m;
            // A trial read whose result is only tested for null; the plan that is kept comes from
            // Argument below. With Set(string) and Set(int), ranks 7 and 1, int is tried first and
            // string only if the int read gives null.
            if (values.Probe().Read(argument, m.GetParameters()[0].ParameterType, where) is null) continue;
            chosen = m;
            arg = Argument(m, argument, map, where);
            return arg is not null;
        }
        // Still null only when every callable overload is parameterless.
        if (first is null)
        {
            values.Fail(argument, where, $"{type.Name}.{name} takes no argument");
            return false;
        }
        // Nothing fits: report against the first overload so the message says what was expected.
        Argument(first, argument, map, where);
        return false;
    }

    private ValuePlan? Argument(MethodInfo method, YamlNode? argument, YamlMappingNode map, string where)
    {
        // The method must have a parameter; callers pass SetActive or an overload already known to
        // take one.
        Type p = method.GetParameters()[0].ParameterType;
        if (argument is null)
        {
            values.Fail(map, where, $"{method.DeclaringType!.Name}.{method.Name} needs an argument ({ValueReader.TypeName(p)})");
            return null;
        }
        return values.Read(argument, p, where + " argument");
    }

    private static bool DeclaredByGameComponent(MethodInfo m)
    {
        // The declaring type of an override is the overriding class, so a game component that
        // overrides a virtual method of Component makes it callable, while the plain inherited one
        // stays excluded.
        Type? d = m.DeclaringType;
        return d is not null && d != typeof(Component) && d != typeof(EngineObject) && d != typeof(object) &&
               typeof(Component).IsAssignableFrom(d);
    }

    /// <summary>
    /// The simple types must match exactly, so long or int? parameters are refused; object
    /// parameters may be EngineObject or any type derived from it.
    /// </summary>
    private static bool IsConstantType(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string) || t.IsEnum ||
        typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>
    /// Sort key for Choose, where the lowest rank that can read the argument wins: given float and
    /// double overloads (2 and 3), double is used only if the float read fails.
    /// </summary>
    private static int Rank(MethodInfo m)
    {
        ParameterInfo[] ps = m.GetParameters();
        if (ps.Length == 0) return 0;
        Type t = ps[0].ParameterType;
        return t == typeof(int) ? 1 : t == typeof(float) ? 2 : t == typeof(double) ? 3 : t == typeof(bool) ? 4
            : t.IsEnum ? 5 : typeof(EngineObject).IsAssignableFrom(t) ? 6 : 7; // string last: it takes any scalar
    }
}
