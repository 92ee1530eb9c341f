using Arrowsong.Engine.Storage;
using Arrowsong.Progress;
using Arrowsong.UI.Menu;

namespace Arrowsong.Tests.Progress;

/// <summary>
/// A store as an earlier build wrote it, every key and value spelt out as it stood on disk: the rewards, the wheel
/// and the featured offer read it as they always did, whatever their types are called now.
/// </summary>
public sealed class EarlierStoreTests
{
    // 2025-06-01 11:00 and 2025-06-02 00:00 UTC as stored dates (kind 2, ticks since 0001-01-01)
    private const string ElevenOClock = "-8584528312854775808";
    private const string NextMidnight = "-8584527844854775808";

    [Fact]
    public void A_store_written_by_an_earlier_build_reads_the_same()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = new KeyValueStore(Path.Combine(data, "store.db")))
            {
                store.SetInt("DiamondKey", 1000);
                store.SetInt("WheelPrizeKey", 250);             // a wheel prize left unpaid: the game closed mid-spin
                store.SetString("WheelTimeKey", ElevenOClock);  // the next free spin, an hour after the start below
                store.SetInt("DailyRewardKey", 3);
                store.SetString("DailyRewardTimeKey", NextMidnight);
            }

            using var f = new RewardFixture(new DateTimeOffset(2025, 6, 1, 10, 0, 0, TimeSpan.Zero), dataPath: data);
            Assert.Equal(1000, DataManager.Diamond);
            Assert.Equal(3, DataManager.DailyRewardIndex);
            Assert.Equal(new DateTime(2025, 6, 1, 11, 0, 0), DataManager.WheelTime);
            Assert.False(LuckyWheelPopup.CanClaim());
            Assert.False(DailyRewardPopup.CanClaim());

            LuckyWheelPopup.PayPendingPrize();
            Assert.Equal(1250, DataManager.Diamond);
            Assert.False(PlayerPrefs.HasKey("WheelPrizeKey"));

            f.Clock.SetUtcNow(new DateTimeOffset(2025, 6, 2, 0, 0, 1, TimeSpan.Zero));
            Assert.True(LuckyWheelPopup.CanClaim());
            Assert.True(DailyRewardPopup.CanClaim());
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // the featured offer's keys, which its tests set through these names
    [Theory]
    [InlineData(FeaturedSongOffer.LastOfferTimeKey, "rainbowTime")]
    [InlineData(MenuController.FeaturedOfferModeKey, "rainbowmode")]
    [InlineData(MenuController.FeaturedOfferLoopKey, "rainbowmodeloop")]
    [InlineData(LuckyWheelPopup.PendingPrizeKey, "WheelPrizeKey")]
    public void Keys_keep_their_stored_spelling(string key, string stored) => Assert.Equal(stored, key);
}
