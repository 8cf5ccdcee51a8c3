namespace Silverback;

/// <summary>Which way a full-screen fade runs; the number is the cover's opacity at the end.</summary>
public enum FadingMode
{
    /// <summary>The cover goes from opaque to clear: the scene becomes visible.</summary>
    FadeOut = 0,

    /// <summary>The cover goes from clear to opaque: the screen goes dark.</summary>
    FadeIn = 1,
}
