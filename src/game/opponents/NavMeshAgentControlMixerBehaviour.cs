using Silverback.Platform;
using Silverback.Platform.Cutscenes;
using Silverback.Platform.Navigation;

namespace Silverback;

/// <summary>
/// Applies destination clips to the bound <see cref="AIController"/>: the first frame a clip dominates the blend
/// (weight strictly above 0.5) while the character's agent stands on the navigation mesh, the clip's destination
/// becomes the target, once per playing of the cutscene; the character keeps walking there after the clip.
/// </summary>
public sealed class NavMeshAgentControlMixerBehaviour : CutsceneMixerBehaviour
{
    public const float DominantWeight = 0.5f;

    public override void ProcessFrame(CutsceneMixerInputs inputs, object? playerData)
    {
        if (playerData is not AIController controller || !Live.Is(controller)) return;
        for (int i = 0; i < inputs.InputCount; i++)
        {
            var clip = inputs.GetInput<NavMeshAgentControlBehaviour>(i);
            if (!(inputs.GetInputWeight(i) > DominantWeight) || clip.destinationSet || !Live.Is(clip.destination)) continue;
            NavMeshAgent? agent = controller.GetComponentInChildren<NavMeshAgent>();
            if (!Live.Is(agent) || !agent.IsOnNavMesh) continue;
            controller.target = clip.destination;
            clip.destinationSet = true;
        }
    }
}
