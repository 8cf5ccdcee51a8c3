namespace Silverback.Platform.Cutscenes;

/// <summary>One stored binding of a director: the scene object that a track key (or a clip's reference key) stands for.</summary>
[Serializable]
public sealed class CutsceneBinding
{
    public string Key = string.Empty;

    /// <summary>A game object or a component; each track reads it as the type it drives.</summary>
    public EngineObject? Target;
}

/// <summary>What a director does when a signal marker of its timeline is passed.</summary>
[Serializable]
public sealed class CutsceneSignalReaction
{
    public string Signal = string.Empty;

    public SceneEvent Reaction = new();
}
