using Silverback.Platform;

namespace Silverback;

/// <summary>A button's target that wipes the preference store (level progression and ad settings); the save file is kept.</summary>
public sealed class Clear_Pref : Component
{
    public void DoSomething()
    {
        World.Prefs.DeleteAll();
        Log.Info("Pref Cleared");
    }
}
