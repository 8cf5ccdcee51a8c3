using System.Collections;
using Silverback.Platform;
using static Silverback.PromotionObjects;

namespace Silverback;

/// <summary>A promotion slot: gone in family mode; the one named "1" shows its third child; refreshes the cross-promotion page every 11 s.</summary>
public sealed class DOYU1 : Component
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    protected override void Start()
    {
        if (Pref(PrefKeys.IsFamily) == 1)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (GameObject.Name == "1") SetChildActive(GameObject, 2, true);
    }

    /// <summary>Waits one second eleven times, refreshes the cross-promotion page, and starts over.</summary>
    public IEnumerator Timer()
    {
        for (int i = 0; i < 11; i++) yield return OneSecond;
        MoreAppsHandler.instance?.updateUI(false);
        StartRoutine(Timer());
    }

    /// <summary>Starts the refresh routine (a scene event target).</summary>
    public void StartTimer() => StartRoutine(Timer());
}
