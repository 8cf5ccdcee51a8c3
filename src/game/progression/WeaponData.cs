namespace Silverback;

/// <summary>The selected weapon of each category and the weapon categories themselves.</summary>
public sealed class WeaponData
{
    private const int DefaultCategories = 2;
    private const int WeaponsPerCategory = 5;

    public int CurrentLightWeapon;
    public int CurrentHeavyWeapon;
    public int CurrentRangedWeapon;
    public WeaponCategoriesData?[]? m_Weapons;

    /// <summary>Two categories of five weapons each, of which only the first weapon is unlocked.</summary>
    public WeaponData()
    {
        m_Weapons = new WeaponCategoriesData?[DefaultCategories];
        for (int category = 0; category < DefaultCategories; category++)
        {
            var weapons = new WeaponCategoriesData(WeaponsPerCategory);
            for (int slot = 0; slot < WeaponsPerCategory; slot++)
            {
                weapons.Weapon![slot] = new WeaponSelectionData(isunlock: slot == 0);
            }

            m_Weapons[category] = weapons;
        }
    }
}
