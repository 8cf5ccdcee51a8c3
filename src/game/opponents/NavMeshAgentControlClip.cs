using Silverback.Platform;
using Silverback.Platform.Cutscenes;

namespace Silverback;

/// <summary>
/// A destination clip as stored in a cutscene: the destination is a binding key of the playing director, resolved
/// when the clip is instantiated into a fresh <see cref="NavMeshAgentControlBehaviour"/> made from <see cref="template"/>.
/// </summary>
public sealed class NavMeshAgentControlClip : CutsceneClipAsset
{
    public ExposedReference<Transform> destination;

    public NavMeshAgentControlBehaviour template = new();

    public override CutsceneBehaviour CreatePlayable(PlayableDirector owner) => new NavMeshAgentControlBehaviour
    {
        destination = destination.Resolve(owner),
        destinationSet = template.destinationSet,
    };
}
