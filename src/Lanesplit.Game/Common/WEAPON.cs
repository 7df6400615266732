namespace Lanesplit.Game.Common;

/// <summary>The weapon in the rider's hand; entries 0, 1, 2 of the rider's weapon arrays belong to weapon_01..03.</summary>
public enum WEAPON
{
    NONE = 0,
    weapon_01 = 1,
    weapon_02 = 2,
    weapon_03 = 3,
}
