using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Progress;
using Arrowsong.UI;
using Microsoft.Extensions.Time.Testing;

namespace Arrowsong.Tests.Progress;

/// <summary>A menu-like scene with the reward popups registered as templates, on a fake wall clock.</summary>
internal sealed class RewardFixture : IDisposable
{
    public const double Step = 0.05;

    public static readonly TimeZoneInfo Plus7 = TimeZoneInfo.CreateCustomTimeZone("Plus7", TimeSpan.FromHours(7), "Plus7", "Plus7");
    public static readonly TimeZoneInfo Plus9 = TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9");
    public static readonly TimeZoneInfo Minus5 = TimeZoneInfo.CreateCustomTimeZone("Minus5", TimeSpan.FromHours(-5), "Minus5", "Minus5");

    private UIManager? _manager;

    public RewardFixture(DateTimeOffset? utcStart = null, TimeZoneInfo? zone = null, string? dataPath = null)
    {
        Game = new GameTest(_ =>
        {
            _manager = new GameObject("UI").AddComponent<UIManager>();
            _manager.AddTemplate(RewardLayouts.DailyReward);
            _manager.AddTemplate(RewardLayouts.LuckyWheel);
            _manager.AddTemplate(RewardLayouts.FeaturedSong);
        }, frameStep: Step, dataPath: dataPath);
        Clock = new FakeTimeProvider(utcStart ?? new DateTimeOffset(2025, 6, 1, 10, 0, 0, TimeSpan.Zero));
        Clock.SetLocalTimeZone(zone ?? TimeZoneInfo.Utc);
        GameClock.Provider = Clock;
        Manager.Init();
    }

    public GameTest Game { get; }
    public FakeTimeProvider Clock { get; private set; }
    public UIManager Manager => _manager!;

    /// <summary>Sets the device clock to a local time of its zone, forwards or back (as a player can).</summary>
    public void SetLocal(DateTime local)
    {
        var zone = Clock.LocalTimeZone;
        var target = new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), zone.GetUtcOffset(local));
        if (target < Clock.GetUtcNow())
        {
            // a fake clock only runs forwards: a clock set back is a new one
            Clock = new FakeTimeProvider(target);
            Clock.SetLocalTimeZone(zone);
            GameClock.Provider = Clock;
            return;
        }
        Clock.SetUtcNow(target);
    }

    public void Dispose() => Game.Dispose();
}
