using Silverback.Platform;
using static Silverback.PromotionObjects;

namespace Silverback;

/// <summary>The one-time banner hiding of a launch: sends the in-house banner behind, then a second later hides the panel three levels up.</summary>
#pragma warning disable CS8981 // the component's name is kept as the scenes know it
public sealed class disapleit : Component
{
    protected override void Start()
    {
        if (Pref(PrefKeys.disapleit) != 0) return;
        SetSortOrder(Named("Ban(Clone)"), -10);
        Invoke(nameof(disable), 1f);
        SetPref(PrefKeys.disapleit, 1);
    }

    public void disable()
    {
        SetSortOrder(Named("Ban(Clone)"), 2);
        Transform? up = Transform.Parent?.Parent?.Parent;
        up?.GameObject.SetActive(false);
    }
}
#pragma warning restore CS8981
