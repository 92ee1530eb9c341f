using System.Globalization;
using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;

namespace Arrowsong.Progress;

/// <summary>
/// The diamond wallet and its on-screen counter. The wallet operations are static and write the store at once;
/// the counter enabled last (<see cref="Current"/>) shows the change with a count-up, and paid rewards can fly in
/// as diamond icons first. Counter animations run on real time, so a paused game clock never leaves the number or
/// the icons stuck halfway.
/// </summary>
public sealed class DiamondLabel : Component
{
    private const float CountUpSeconds = 0.5f;
    private const int DebugAmount = 99999;

    // enabled counters, oldest first: when the current one goes away the one beneath it takes over
    private static readonly List<DiamondLabel> OnScreen = new();

    /// <summary>Shows the balance as a whole number (the label on the same object when not set).</summary>
    public Label? text;

    /// <summary>Builds one flying diamond icon under the given parent; a plain diamond shape when not set.</summary>
    public Func<Transform, GameObject>? diamondIcon;

    /// <summary>True when the counter sits on a screen interface (canvas units), false when it sits in the world (world units).</summary>
    public bool overlay = true;

    private readonly Stack<(GameObject Icon, Vector2 Scale)> _pool = new();
    private ValueTween? _countUp;
    private bool _shownAtEnable;

    static DiamondLabel() => RunStatics.Register(() =>
    {
        OnScreen.Clear();
        Current = null;
    });

    /// <summary>The counter that was enabled last and is still on screen; the one that animates.</summary>
    public static DiamondLabel? Current { get; private set; }

    /// <summary>
    /// Whether key C pays 99999 diamonds: a developer shortcut, on only in a run with <c>--cheats</c> (the build
    /// <c>dotnet run</c> makes is a debug build, so the build kind cannot be what turns it on).
    /// </summary>
    public static bool DebugKeyEnabled => ApplicationSetting.Instance.isCheats;

    protected override void OnEnable()
    {
        text ??= GetComponent<Label>();
        _shownAtEnable = text != null;
        OnScreen.Remove(this);
        OnScreen.Add(this);
        Current = this;
        ForceUpdateDiamond();
    }

    // a counter built in code may get its label only after it was added (and enabled)
    protected override void Start()
    {
        if (!_shownAtEnable && _countUp is not { IsAlive: true }) ForceUpdateDiamond();
    }

    protected override void Update()
    {
        if (DebugKeyEnabled && Current == this && Input.GetKeyDown(Key.C)) Add(DebugAmount);
    }

    protected override void OnDisable()
    {
        OnScreen.Remove(this);
        if (Current != this) return;
        Current = null;
        for (int i = OnScreen.Count - 1; i >= 0 && Current == null; i--)
            if (OnScreen[i].IsAlive() && OnScreen[i].IsActiveAndEnabled) Current = OnScreen[i];
        // the counter uncovered again may show an older balance
        Current?.UpdateDiamond();
    }

    protected override void OnDestroy() => _countUp?.Kill();

    /// <summary>Adds <paramref name="amount"/> to the balance and counts the current counter up to it.</summary>
    public static void Add(int amount)
    {
        DataManager.AddDiamond(amount);
        Current?.UpdateDiamond();
    }

    /// <summary>Spends <paramref name="amount"/> when the balance covers it; false (and nothing changes) when it does not.</summary>
    public static bool TryRemove(int amount)
    {
        if (amount < 0)
        {
            Log.Warning($"DiamondLabel: cannot spend a negative amount ({amount}); nothing was spent.");
            return false;
        }
        if (!DataManager.TrySpendDiamond(amount)) return false;
        Current?.UpdateDiamond();
        return true;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the balance at once, and sends one diamond icon per 10 (1 to 30 icons) from
    /// the world position <paramref name="pos"/> into the current counter, which counts up when the first one lands.
    /// </summary>
    public static void AddFlying(int amount, Vector2 pos)
    {
        Current?.Fly(amount, pos);
        DataManager.AddDiamond(amount);
    }

    /// <summary>Counts the shown number from what is shown now to the stored balance over half a second.</summary>
    internal void UpdateDiamond()
    {
        var label = text;
        if (label == null) return;
        _countUp?.Kill();
        int target = DataManager.Diamond;
        _countUp = Tweener.Number(ShownNumber(label), target, CountUpSeconds,
                v => label.SetNumber((int)MathF.Round(v, MidpointRounding.AwayFromZero)))
            .WithRealTime()
            .WithTarget(label)
            .WhenCompleted(() => label.SetNumber(target)); // exact even where a float cannot hold the balance
    }

    /// <summary>Shows the stored balance at once.</summary>
    internal void ForceUpdateDiamond()
    {
        _countUp?.Kill();
        _countUp = null;
        text?.SetNumber(DataManager.Diamond);
    }

    /// <summary>Icons flying or waiting in the pool (for tests).</summary>
    internal int PooledIcons => _pool.Count;

    private void Fly(int amount, Vector2 pos)
    {
        int count = Math.Clamp(amount / 10, 1, 30);
        Transform parent;
        float radius;
        if (overlay)
        {
            parent = Transform.Parent ?? Transform;
            radius = 100f;
        }
        else
        {
            var root = Transform.Root;
            parent = root.ChildCount > 0 ? root.GetChild(root.ChildCount - 1) : root;
            radius = 0.5f;
        }
        var destination = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var (icon, scale) = Rent(parent);
            var t = icon.Transform;
            t.Position = pos + RandomInCircle(radius);
            t.LocalRotation = 0f;
            t.LocalScale = Vector2.Zero;
            bool first = i == 0;
            float grow = first ? 0.25f : Between(0.25f, 0.5f);
            float wait = first ? 0.1f : Between(0.15f, 1f);
            Tweener.Sequence()
                .Then(t.TweenScale(scale, grow))
                .Wait(wait)
                .Then(t.TweenMove(destination, 1f).WithEase(Ease.InOutQuad))
                .WithRealTime()
                .WithTarget(t)
                .WhenCompleted(() => Land(icon, scale, first));
        }
    }

    private void Land(GameObject icon, Vector2 scale, bool first)
    {
        if (!this.IsAlive()) return;
        if (first) UpdateDiamond();
        if (!icon.IsAlive()) return;
        icon.SetActive(false);
        _pool.Push((icon, scale));
    }

    private (GameObject Icon, Vector2 Scale) Rent(Transform parent)
    {
        while (_pool.Count > 0)
        {
            var pooled = _pool.Pop();
            if (!pooled.Icon.IsAlive()) continue;
            pooled.Icon.Transform.SetParent(parent);
            pooled.Icon.Transform.SetAsLastSibling();
            pooled.Icon.SetActive(true);
            return pooled;
        }
        var icon = BuildIcon(parent);
        return (icon, icon.Transform.LocalScale);
    }

    private GameObject BuildIcon(Transform parent)
    {
        if (diamondIcon != null)
        {
            try
            {
                var built = diamondIcon(parent);
                if (built.Transform.Parent != parent) built.Transform.SetParent(parent);
                return built;
            }
            catch (Exception e)
            {
                Log.Error($"DiamondLabel: the diamond icon could not be built ({e.Message}); a plain one is used.");
            }
        }
        return DiamondIcon.Build(parent, overlay ? 36f : 0.36f);
    }

    private static float ShownNumber(Label label) =>
        int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) ? shown : 0;

    private static float Between(float min, float max) => min + (float)Random.Shared.NextDouble() * (max - min);

    private static Vector2 RandomInCircle(float radius)
    {
        float r = radius * MathF.Sqrt((float)Random.Shared.NextDouble());
        float a = (float)Random.Shared.NextDouble() * MathF.Tau;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
