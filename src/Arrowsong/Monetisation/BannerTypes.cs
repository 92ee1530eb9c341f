/*
 * Choices passed to ICustomAds.ShowBanner, whose result callback also carries one of each.
 */
namespace Arrowsong.Monetisation;

public enum BannerPosition
{
    TOP = 0,
    BOTTOM = 1,
}

public enum BannerType
{
    Banner = 0,
    SmartBanner = 1,
    Adaptive = 2,
}
