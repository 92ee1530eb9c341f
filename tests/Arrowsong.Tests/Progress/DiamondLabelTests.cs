/*
 * Checks the diamond counter: payments and spending change the stored balance at once, while the
 * label on screen counts up to it or waits for flying icons to land. The static calls on
 * DiamondLabel work on the store and on the Current counter, which may be null. Start creates the
 * game and the opening balance, Counter adds a label to the canvas, and the tests then advance
 * time and compare the number shown with the one stored.
 */
using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.UI;
using Arrowsong.Progress;
using Arrowsong.UI;

namespace Arrowsong.Tests.Progress;

public sealed class DiamondLabelTests
{
    private const double Step = 0.05;

    /// <summary>
    /// AddComponent runs before text is assigned, and several tests read the number without a frame
    /// in between, so the balance has to appear on the label without waiting for an update.
    /// </summary>
    private static DiamondLabel Counter(Transform parent, string name = "Diamonds")
    {
        var label = Widgets.Label(parent, name, "", new Vector2(500, 320), new Vector2(200, 50), 32);
        var counter = label.GameObject.AddComponent<DiamondLabel>();
        counter.text = label;
        return counter;
    }

    /// <summary>
    /// The balance is set before any counter exists, so a counter starts at that number instead of
    /// counting up to it. The caller owns the returned game and must dispose of it.
    /// </summary>
    private static (GameTest Game, Canvas Canvas) Start(int balance = 0)
    {
        var g = new GameTest(frameStep: Step);
        DataManager.Diamond = balance;
        return (g, Widgets.Canvas("Canvas"));
    }

    private static int Shown(DiamondLabel c) => int.Parse(c.text!.Text);

    /// <summary>
    /// Icons are direct children of the counter's parent. Landed icons go back to the pool and are
    /// inactive, so they are left out, and the exact name keeps the counter itself, \"Diamonds\",
    /// from being counted.
    /// </summary>
    private static int FlyingIcons(Transform parent)
    {
        int n = 0;
        foreach (var child in parent.Children)
            if (child.GameObject.Name == "Diamond" && child.GameObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>
    /// An exact balance is enough, one diamond less is not. A negative amount is refused, as taking
    /// away -10 would raise 50 to 60.
    /// </summary>
    [Theory]
    [InlineData(199, 200, false, 199)]
    [InlineData(200, 200, true, 0)]
    [InlineData(500, 200, true, 300)]
    [InlineData(50, -10, false, 50)]
    public void Spending_needs_a_balance_that_covers_the_amount(int balance, int amount, bool spent, int left)
    {
        var (g, canvas) = Start(balance);
        using var _ = g;
        var counter = Counter(canvas.Transform);
        Assert.Equal(spent, DiamondLabel.TryRemove(amount));
        Assert.Equal(left, DataManager.Diamond);
        g.Seconds(0.6);
        Assert.Equal(left, Shown(counter));
    }

    //  Add(50) at 0 ──── count-up 100 → 150 over 0.5 s
    //  Add(50) at 0.25 ─ from the number shown then to 200, 0.5 s more
    [Fact]
    public void Payments_count_up_from_the_shown_number_to_the_stored_balance()
    {
        var (g, canvas) = Start(100);
        using var _ = g;
        var counter = Counter(canvas.Transform);
        Assert.Equal(100, Shown(counter));             // shown at once when enabled

        DiamondLabel.Add(50);
        Assert.Equal(150, DataManager.Diamond);        // the store changes at once
        g.Seconds(0.25);
        int midway = Shown(counter);
        Assert.InRange(midway, 101, 149);
        Time.TimeScale = 0f;                           // the count-up ignores a stopped game clock
        DiamondLabel.Add(50);
        g.Frames(1);
        // After one frame the number may neither fall back below what was shown nor jump to the
        // new balance of 200.
        Assert.InRange(Shown(counter), midway, 199);
        g.Seconds(0.5);
        Assert.Equal(200, Shown(counter));
    }

    [Fact]
    public void Without_a_counter_only_the_store_changes_and_the_next_counter_shows_the_balance_at_once()
    {
        var (g, canvas) = Start(10);
        using var _ = g;
        DiamondLabel.Add(90);
        Assert.Null(DiamondLabel.Current);
        Assert.Equal(100, DataManager.Diamond);
        var counter = Counter(canvas.Transform);
        Assert.Same(counter, DiamondLabel.Current);
        Assert.Equal(100, Shown(counter));
    }

    /// <summary>
    /// The icon count is the amount divided by ten and rounded down, held between 1 and 30: 5 gives
    /// 0 and becomes 1, 95 gives 9, and 5000 gives 500 and becomes 30.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(95, 9)]
    [InlineData(5000, 30)]
    public void Flying_pays_at_once_and_sends_one_icon_per_ten_diamonds_up_to_thirty(int amount, int icons)
    {
        var (g, canvas) = Start(100);
        using var _ = g;
        var header = new GameObject("Header", canvas.Transform);
        var counter = Counter(header.Transform);

        DiamondLabel.AddFlying(amount, new Vector2(-300, -200));
        Assert.Equal(100 + amount, DataManager.Diamond);
        Assert.Equal(icons, FlyingIcons(header.Transform));

        g.Seconds(1.3);                                // the first icon lands at 0.25 + 0.1 + 1 s
        Assert.Equal(100, Shown(counter));
        g.Seconds(0.6);                                // landed at 1.35 s, counted up by 1.85 s
        Assert.Equal(100 + amount, Shown(counter));
        g.Seconds(0.8);                                // the last lands by 0.5 + 1 + 1 s
        Assert.Equal(0, FlyingIcons(header.Transform));
        Assert.Equal(icons, counter.PooledIcons);

        // Ten diamonds need one icon, so a pool that shrinks by exactly one shows that the icon
        // was taken from it.
        DiamondLabel.AddFlying(10, Vector2.Zero);      // pooled icons are used again
        Assert.Equal(icons - 1, counter.PooledIcons);
    }

    [Fact]
    public void Icons_fly_from_the_given_point_to_the_counter()
    {
        var (g, canvas) = Start();
        using var _ = g;
        var counter = Counter(canvas.Transform);
        var start = new Vector2(-300, -200);
        DiamondLabel.AddFlying(10, start);
        var icon = canvas.Transform.Children.First(c => c.GameObject.Name == "Diamond");
        Assert.True(Vector2.Distance(start, icon.Position) <= 100.01f);
        Assert.Equal(Vector2.Zero, icon.LocalScale);
        g.Seconds(0.3);
        Assert.Equal(Vector2.One, icon.LocalScale);
        // This brings the time to 0.85 s. The flight starts at 0.35 s and lasts 1 s, so the icon
        // is half-way through it and must be at least 150 units nearer to the counter.
        g.Seconds(0.55);
        var halfway = icon.Position;
        Assert.True(Vector2.Distance(halfway, counter.Transform.Position) < Vector2.Distance(start, counter.Transform.Position) - 150);
    }

    [Fact]
    public void The_balance_survives_a_restart_of_the_game()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The first game must be disposed of before the second opens the same data path. The
            // balance to find there is 250 - 50 = 200.
            using (new GameTest(dataPath: data))
            {
                DiamondLabel.Add(250);
                Assert.True(DiamondLabel.TryRemove(50));
            }
            using var again = new GameTest(dataPath: data);
            var counter = Counter(Widgets.Canvas("Canvas").Transform);
            Assert.Equal(200, DataManager.Diamond);
            Assert.Equal(200, Shown(counter));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void When_the_current_counter_goes_away_the_one_beneath_takes_over_and_catches_up()
    {
        var (g, canvas) = Start(20);
        using var _ = g;
        var menu = Counter(canvas.Transform, "Menu Diamonds");
        var popup = Counter(canvas.Transform, "Popup Diamonds");
        Assert.Same(popup, DiamondLabel.Current);
        DiamondLabel.Add(30);
        g.Seconds(0.6);
        Assert.Equal(50, Shown(popup));
        // Only the current counter follows payments, so the one beneath keeps its old number until
        // it takes over.
        Assert.Equal(20, Shown(menu));

        EngineObject.Destroy(popup.GameObject);
        g.Frames(1);
        Assert.Same(menu, DiamondLabel.Current);
        g.Seconds(0.6);
        Assert.Equal(50, Shown(menu));
    }

    [Fact]
    public void The_debug_key_pays_once_per_press_and_only_in_a_run_with_cheats()
    {
        var (g, canvas) = Start();
        using var _ = g;
        Counter(canvas.Transform, "One");
        Counter(canvas.Transform, "Two");
        g.Backend.PressKey(Key.C);
        g.Frames(2);
        Assert.Equal(0, PlayerPrefs.GetInt(DataManager.DiamondKey));

        // The key has to be released before it can count as a new press. It is then held for three
        // frames with two counters alive, and a payment per frame or per counter would exceed
        // 99999.
        g.Backend.ReleaseKey(Key.C);
        g.Frames(1);
        g.Settings.isCheats = true;
        g.Backend.PressKey(Key.C);
        g.Frames(3);
        Assert.Equal(99999, DataManager.Diamond);
    }
}
