using System.Collections;
using Silverback.Platform;

namespace Silverback;

/// <summary>The plain splash: eight seconds of game time, then the main menu as a full scene change.</summary>
public sealed class Splash2 : Component
{
    public const float Seconds = 8f;

    protected override void Start() => StartRoutine(Show());

    private IEnumerator Show()
    {
        yield return new WaitForSeconds(Seconds);
        World.Scenes.LoadScene(SceneNames.MainMenu);
    }
}
