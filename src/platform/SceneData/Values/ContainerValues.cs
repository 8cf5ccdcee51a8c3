/*
 * Turns prepared arrays, lists and nested records into live field values. Each plan holds child
 * plans, and Create, Rebase and IsConstant walk down through them, so containers can nest. Create
 * passes the same BuildState to the children and makes a new container on each call. Rebase leaves
 * the original plan untouched and returns a shifted copy.
 */
using System.Collections;

namespace Silverback.Platform.SceneData;

/// <summary>An array field: a new array of the converted items.</summary>
internal sealed class ArrayValue(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object Create(BuildState state)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Create(state), i);
        return array;
    }

    public override ValuePlan Rebase(int offset) => new ArrayValue(elementType, RebaseAll(items, offset));

    public override bool IsConstant => AllConstant(items);

    /// <summary>
    /// Stops at the first item that needs the built tree; an empty array has none and so counts as
    /// constant.
    /// </summary>
    internal static bool AllConstant(ValuePlan[] items)
    {
        foreach (ValuePlan item in items)
            if (!item.IsConstant) return false;
        return true;
    }

    internal static ValuePlan[] RebaseAll(ValuePlan[] items, int offset)
    {
        var copy = new ValuePlan[items.Length];
        // With offset 10, a reference to node 3 becomes 13 and an unresolved -1 stays -1;
        // constants return themselves.
        for (int i = 0; i < items.Length; i++) copy[i] = items[i].Rebase(offset);
        return copy;
    }
}

/// <summary>A List&lt;T&gt; field: a new list of the converted items.</summary>
internal sealed class ListValue(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object Create(BuildState state)
    {
        // The length goes to the list's capacity constructor, so the list starts empty and Add
        // fills it in item order.
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (ValuePlan item in items) list.Add(item.Create(state));
        return list;
    }

    public override ValuePlan Rebase(int offset) => new ListValue(listType, ArrayValue.RebaseAll(items, offset));

    public override bool IsConstant => ArrayValue.AllConstant(items);
}

/// <summary>A nested plain class or struct: a new instance (field initialisers run) with the listed fields set.</summary>
internal sealed class RecordValue(Type type, PlannedField[] fields) : ValuePlan
{
    public override object Create(BuildState state)
    {
        object instance = Activator.CreateInstance(type, nonPublic: true)!; // a struct stays boxed while its fields are set
        // A child that yields null still overwrites what the initialiser set; fields not listed
        // keep theirs.
        foreach (PlannedField f in fields) f.Field.SetValue(instance, f.Value.Create(state));
        return instance;
    }

    public override ValuePlan Rebase(int offset)
    {
        var copy = new PlannedField[fields.Length];
        for (int i = 0; i < fields.Length; i++) copy[i] = new PlannedField(fields[i].Field, fields[i].Value.Rebase(offset));
        return new RecordValue(type, copy);
    }

    public override bool IsConstant
    {
        get
        {
            foreach (PlannedField f in fields)
                if (!f.Value.IsConstant) return false;
            return true;
        }
    }
}
