using Silverback.Platform;

namespace Silverback;

/// <summary>The gorilla's props (objects it carries in story steps), shown and hidden by index.</summary>
public sealed class PlayerProps_Stuff : Component
{
    public GameObject[] props = [];
}
