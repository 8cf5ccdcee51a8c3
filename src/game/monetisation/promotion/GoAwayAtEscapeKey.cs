using Silverback.Platform;
using static Silverback.PromotionObjects;

namespace Silverback;

/// <summary>Shows the in-house banner's second part once when no banner mode is set.</summary>
public sealed class GoAwayAtEscapeKey : Component
{
    protected override void Update()
    {
        if (Pref(PrefKeys.banner) == 0 && Pref(PrefKeys.refresh) == 0)
        {
            SetChildActive(Named("Ban(Clone)"), 1, true);
            SetPref(PrefKeys.refresh, 1);
        }
    }
}
