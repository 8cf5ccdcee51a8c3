namespace Silverback;

/// <summary>One weapon of a category and whether it is unlocked.</summary>
public sealed class WeaponSelectionData
{
    public string? Name;
    public bool unlock;

    public WeaponSelectionData(bool isunlock)
    {
        Name = "Weapon";
        unlock = isunlock;
    }
}
