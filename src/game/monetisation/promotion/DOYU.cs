using Silverback.Platform;
using static Silverback.PromotionObjects;

namespace Silverback;

/// <summary>The in-house banner strip: survives scene changes, shapes itself once by banner mode and device, renews itself every 60 s.</summary>
public sealed class DOYU : Component
{
    public const float RenewSeconds = 60f;

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (FirstSceneLoaded()) SetSortOrder(Named("Canvas"), 5);
        if (GameObject.Name == "Ban(Clone)")
        {
            if (Pref(PrefKeys.POP) == 1 && Pref(PrefKeys.banner) != 0 && Pref(PrefKeys.adspur) == 0) Invoke(nameof(Timer), RenewSeconds);
        }
        SetPref(PrefKeys.update, 0);
    }

    protected override void Update()
    {
        int mode = Pref(PrefKeys.banner);
        if (Pref(PrefKeys.update) == 0)
        {
            GameObject? ban = Named("Ban(Clone)");
            if (mode != 2)
            {
                GameObject? second = Child(ban, 1);
                if (second is not null) GameObject.Destroy(second);
                GameObject? first = Child(ban, 0);
                if (first is not null)
                    first.Transform.LocalScale = DeviceTypeChecker.IsTablet() ? new System.Numerics.Vector3(2.3f, 0.75f, 1f) : new System.Numerics.Vector3(2.3f, 0.45f, 1f);
            }
            else
            {
                GameObject? first = Child(ban, 0);
                if (first is not null) GameObject.Destroy(first);
            }
        }
        SetPref(PrefKeys.update, 1);
    }

    /// <summary>Makes a new banner, removes this one and asks for the network banner again.</summary>
    public void Timer()
    {
        Create("Ban");
        GameObject.Destroy(GameObject);
        MainMenuIH.banners();
    }
}
