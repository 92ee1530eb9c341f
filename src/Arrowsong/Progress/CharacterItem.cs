using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Progress;

/// <summary>A character the player can choose (built-in resource "Character/" + name); its unlock flag lives in the store.</summary>
public sealed class CharacterItem
{
    public const string ResourcePrefix = "Character/";
    public const string UnlockKeyPrefix = "UnlockCharacterKey_";

    public string id = "";

    /// <summary>Builds the character on the stage under the given parent.</summary>
    public Func<Transform?, GameObject>? character;

    public float height;
    public Sprite? icon;
    public Sprite? childIcon;
    public PricePattern pricePattern = new(PriceType.Coin, 500);

    public bool IsUnlock
    {
        get => PlayerPrefs.GetInt(UnlockKeyPrefix + id) == 1;
        set => PlayerPrefs.SetInt(UnlockKeyPrefix + id, value ? 1 : 0);
    }

    public override string ToString() => "character '" + id + "'";
}
