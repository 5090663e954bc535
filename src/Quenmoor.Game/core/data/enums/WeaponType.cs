namespace QuenmoorEngine;

/// <summary>Saved and authored as its number.</summary>
public enum WeaponType
{
    None = 0,
    WeaponMelee = 10,
    WeaponRanged = 20,
}
