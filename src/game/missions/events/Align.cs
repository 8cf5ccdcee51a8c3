using Silverback.Platform;

namespace Silverback;

/// <summary>Moves and turns its own object onto another transform, for scene events that place things.</summary>
public sealed class Align : Component
{
    public void AlignTransform(Transform t)
    {
        if (!Live.Is(t))
        {
            Log.Error($"Align on \"{Name}\": AlignTransform without a transform");
            return;
        }
        ASMethods.Align(Transform, t);
    }
}
