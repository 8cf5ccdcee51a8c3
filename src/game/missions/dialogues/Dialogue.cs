using Silverback.Platform;

namespace Silverback;

/// <summary>One sentence of a conversation, with an optional action and events that go with it.</summary>
[Serializable]
public sealed class Dialogue
{
    /// <summary>The sentence text (one sentence, despite the name).</summary>
    public string sentences = string.Empty;

    /// <summary>An action performed when this sentence is shown.</summary>
    public ActionTrigger? Actions;

    /// <summary>Events fired when this sentence is shown.</summary>
    public SceneEvent? TriggerEvents;
}
