using Silverback.Platform;
using Silverback.Platform.Cutscenes;

namespace Silverback;

/// <summary>Per-clip state of the cutscene destination track: where to send the character, and whether this playing already did.</summary>
public sealed class NavMeshAgentControlBehaviour : CutsceneBehaviour
{
    public Transform? destination;

    public bool destinationSet;

    /// <summary>Each playing of the cutscene redirects the character afresh.</summary>
    public override void OnGraphStart() => destinationSet = false;
}
