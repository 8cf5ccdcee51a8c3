using Silverback.Platform;
using Silverback.Platform.Cameras;

namespace Silverback;

/// <summary>One conversation: the speaker, its sentences, the close-up camera with its lens and blends, and the end event.</summary>
[Serializable]
public sealed class Dialogues
{
    /// <summary>The speaker; its <see cref="HumanoidBehavior.CharacterName"/> is shown as the name.</summary>
    public HumanoidBehavior? Human;

    /// <summary>Whether the speaker returns to its default state when the conversation ends normally.</summary>
    public bool AtEndDefaultState = true;

    /// <summary>The sentences in order.</summary>
    public Dialogue[] dialogue = Array.Empty<Dialogue>();

    /// <summary>Fired when the conversation ends.</summary>
    public SceneEvent DialogueEndEvent = new();

    /// <summary>The close-up camera of this conversation (required).</summary>
    public VirtualCameraBase? Focus;

    /// <summary>Field of view (degrees) given to <see cref="Focus"/>.</summary>
    public float FiledOfview = 22f;

    /// <summary>Blend used to cut to <see cref="Focus"/>.</summary>
    public CameraBlendDefinition BlendModeStart = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Blend used to return from <see cref="Focus"/>.</summary>
    public CameraBlendDefinition BlendModeEnd = new(CameraBlendStyle.EaseInOut, 2f);
}
