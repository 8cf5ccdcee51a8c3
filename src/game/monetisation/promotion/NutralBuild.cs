using Silverback.Platform;
using static Silverback.PromotionObjects;

namespace Silverback;

/// <summary>The neutral-build switch: five seconds after start (or when disabled, whichever comes first) promotion is off for the run.</summary>
public sealed class NutralBuild : Component
{
    public const float DelaySeconds = 5f;
    private bool _done;

    protected override void Start() => Invoke(nameof(SwitchOff), DelaySeconds);

    protected override void OnDisable() => SwitchOff();

    public void SwitchOff()
    {
        if (_done) return;
        _done = true;
        CancelInvoke(nameof(SwitchOff));
        SetPref(PrefKeys.IsFamily, 1);
        SetPref(PrefKeys.MGRU, 1);
        SetPref(PrefKeys.banner, 0);
        Remove("Big(Clone)");
        Remove("Ban(Clone)");
        Remove("Inhouse_Ads(Clone)");
    }
}
