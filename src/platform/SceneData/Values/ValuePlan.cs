namespace Silverback.Platform.SceneData;

/// <summary>
/// A field value checked and converted while a scene is prepared, turned into a fresh object each time a tree is
/// built (so that two copies of a prefab never share a list or a record).
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Create(BuildState state);

    /// <summary>Whether the value needs nothing of a built tree (no object reference, prefab or event target).</summary>
    public virtual bool IsConstant => false;

    /// <summary>The same value for a tree copied <paramref name="offset"/> slots further (object references move).</summary>
    public virtual ValuePlan Rebase(int offset) => this;
}

/// <summary>A value that is safe to share: numbers, text, enums, plain structs, loaded assets, null.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;

    public override object? Create(BuildState state) => Value;

    public override bool IsConstant => true;
}
