using Silverback.Platform;

namespace Silverback;

/// <summary>Destroys its own object a set time after its first frame; 0 keeps it for good.</summary>
public sealed class SelfDestruct : Component
{
    public float selfdestruct_in = 4f;

    protected override void Start()
    {
        if (selfdestruct_in != 0f) GameObject.Destroy(GameObject, selfdestruct_in);
    }
}
