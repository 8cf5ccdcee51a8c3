namespace Silverback.Platform.Animation;

/// <summary>The optional constant an animation event passes to the operation it calls.</summary>
public enum AnimationEventArgumentKind
{
    None,
    String,
    Int,
    Float,
}
