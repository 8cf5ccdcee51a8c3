using Silverback.Platform.Cutscenes;

namespace Silverback;

/// <summary>The cutscene destination track: bound to an <see cref="AIController"/>, its clips send the character to places.</summary>
public sealed class NavMeshAgentControlTrack : CutsceneTrackAsset
{
    public override Type ClipType => typeof(NavMeshAgentControlClip);

    public override Type? BindingType => typeof(AIController);

    public override CutsceneMixerBehaviour CreateTrackMixer() => new NavMeshAgentControlMixerBehaviour();
}
