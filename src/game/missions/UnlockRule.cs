using Silverback.Platform;

namespace Silverback;

/// <summary>Finishing the highest unlocked level opens the next one; replaying an earlier level opens nothing.</summary>
public static class UnlockRule
{
    public static void Apply(PreferenceStore prefs)
    {
        int unlocked = prefs.GetInt(PrefKeys.UnlockLevel);
        if (prefs.GetInt(PrefKeys.Activity) == unlocked) prefs.SetInt(PrefKeys.UnlockLevel, unlocked + 1);
    }
}
