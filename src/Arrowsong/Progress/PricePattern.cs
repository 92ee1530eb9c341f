namespace Arrowsong.Progress;

public enum PriceType
{
    Coin = 0,
    Ads = 1,
}

/// <summary>What unlocking an item costs: diamonds, or watching an ad.</summary>
public record struct PricePattern(PriceType type, int value)
{
    public PriceType type = type;
    public int value = value;

    public readonly bool IsCoin => type == PriceType.Coin;
}
