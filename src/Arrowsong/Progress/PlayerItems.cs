using Arrowsong.Engine.Resources;

namespace Arrowsong.Progress;

/// <summary>The character and weapon records that ship with the game.</summary>
public static class PlayerItems
{
    public const string DefaultName = "default";

    /// <summary>Registers the records named "default" under "Character/" and "Weapon/"; they cost nothing.</summary>
    public static void Register(ResourceRegistry resources)
    {
        resources.Register(CharacterItem.ResourcePrefix + DefaultName,
            () => new CharacterItem { id = DefaultName, height = 1f, pricePattern = new PricePattern(PriceType.Coin, 0) });
        resources.Register(WeaponItem.ResourcePrefix + DefaultName,
            () => new WeaponItem { id = DefaultName, pricePattern = new PricePattern(PriceType.Coin, 0) });
    }
}
