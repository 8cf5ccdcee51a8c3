namespace Silverback;

/// <summary>The weapons of one category (light, heavy, ranged).</summary>
public sealed class WeaponCategoriesData
{
    public WeaponSelectionData?[]? Weapon;

    /// <summary>A category of <paramref name="size"/> empty weapon slots, filled in by the caller.</summary>
    public WeaponCategoriesData(int size)
    {
        Weapon = new WeaponSelectionData?[size];
    }
}
