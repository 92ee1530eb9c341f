using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Progress;

/// <summary>A weapon the player can choose (built-in resource "Weapon/" + name); its unlock flag lives in the store.</summary>
public sealed class WeaponItem
{
    public const string ResourcePrefix = "Weapon/";
    public const string UnlockKeyPrefix = "UnlockWeaponKey_";

    public string id = "";
    public Sprite? icon;

    /// <summary>The weapon's two models, each built under the given parent.</summary>
    public Func<Transform?, GameObject>? model;
    public Func<Transform?, GameObject>? secondModel;

    public PricePattern pricePattern = new(PriceType.Coin, 500);

    public bool IsUnlock
    {
        get => PlayerPrefs.GetInt(UnlockKeyPrefix + id) == 1;
        set => PlayerPrefs.SetInt(UnlockKeyPrefix + id, value ? 1 : 0);
    }

    public override string ToString() => "weapon '" + id + "'";
}
