/*
 * Builds a scene event list from calls checked beforehand. Create looks up each entry's target in
 * the tree being built, makes its argument, and hands the finished calls to a new list in entry
 * order. Rebase shifts targets and arguments for a copied tree.
 */
using System.Reflection;

namespace Silverback.Platform.SceneData;

/// <summary>One configured call of a scene event list: target, operation and constant argument, all checked.</summary>
internal sealed record EventEntry(ReferenceValue Target, MethodInfo Method, ValuePlan? Argument)
{
    public EventEntry Rebase(int offset) => new((ReferenceValue)Target.Rebase(offset), Method, Argument?.Rebase(offset));
}

/// <summary>A scene event list field (SceneEvent, SceneEvent&lt;T&gt; or a type derived from them).</summary>
internal sealed class EventValue(Type eventType, EventEntry[] entries) : ValuePlan
{
    private static readonly Type[] CallsParameter = { typeof(IEnumerable<PersistentCall>) };

    public override object Create(BuildState state)
    {
        object list = Activator.CreateInstance(eventType)!;
        var calls = new PersistentCall[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            EventEntry e = entries[i];
            // The target's path must have been resolved to a node before this runs, because that
            // node number picks the object.
            var target = (EngineObject)e.Target.Create(state)!;
            calls[i] = PersistentCall.Create(target, e.Method, e.Argument?.Create(state));
        }
        // For other event types the type argument is known only at run time, so the method is
        // found by reflection, by its parameter type.
        if (list is SceneEvent plain) plain.SetPersistentCalls(calls);
        else eventType.GetMethod(nameof(SceneEvent.SetPersistentCalls), CallsParameter)!.Invoke(list, new object[] { calls });
        return list;
    }

    public override ValuePlan Rebase(int offset)
    {
        var copy = new EventEntry[entries.Length];
        for (int i = 0; i < entries.Length; i++) copy[i] = entries[i].Rebase(offset);
        return new EventValue(eventType, copy);
    }
}
