namespace Silverback.Platform;

/// <summary>Marks a private or protected field as a setting that scene data may set and copies carry.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
