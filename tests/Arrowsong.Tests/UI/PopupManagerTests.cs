/*
 * Exercises the popup manager and the popup animation inside a running test game. Start builds a
 * scene with a canvas and a manager, lets the test register popups through its callback, then
 * calls Init. Popups come in two kinds: one already in the scene, which hiding switches off, and
 * one made by a template, which hiding destroys. The tests show and hide them and advance the game
 * in fixed frames, so that a tween can be examined partway as well as at its end.
 */
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;
using Arrowsong.UI;

namespace Arrowsong.Tests.UI;

public sealed class PopupManagerTests
{
    /// <summary>
    /// Seconds of game time per frame. The frame counts below rest on it: 9 frames are 0.45 s, just
    /// short of the 0.5 s show.
    /// </summary>
    private const double Step = 0.05;

    private sealed class Dialog : UIPopup
    {
        /// <summary>
        /// Gains one entry per Init call, so Inits[0] and Inits[1] hold the arguments of the first
        /// and second showing.
        /// </summary>
        public readonly List<object?[]> Inits = new();

        public override UIPopup Init(params object?[] param)
        {
            Inits.Add(param);
            return base.Init(param);
        }

        /// <summary>
        /// The first child of the root is the part that the built-in animation scales; the root
        /// itself, with the backdrop, stays at scale one.
        /// </summary>
        public Transform Panel => Transform.GetChild(0);

        /// <summary>
        /// Without the UIAnimation component the manager has nothing to wait for, so the popup
        /// shows and hides at once.
        /// </summary>
        public static Dialog Build(Transform? parent, bool animated)
        {
            var (root, _) = Widgets.PopupFrame(parent, "Dialog", new Vector2(400, 300));
            if (animated) root.AddComponent<UIAnimation>();
            return root.AddComponent<Dialog>();
        }
    }

    /// <summary>
    /// Popups are registered by class, so a second registration beside Dialog needs a class of its
    /// own.
    /// </summary>
    private sealed class Banner : UIPopup { }

    // a scene with a canvas, a manager, and whatever popups the test adds before Init
    private static (GameTest Game, UIManager Manager, Canvas Canvas) Start(Action<UIManager, Canvas>? add = null)
    {
        // Both are filled in by the scene callback, which has run by the time the GameTest
        // constructor returns.
        UIManager? manager = null;
        Canvas? canvas = null;
        var g = new GameTest(_ =>
        {
            canvas = Widgets.Canvas("Scene Canvas");
            manager = new GameObject("UI").AddComponent<UIManager>();
            add?.Invoke(manager, canvas);
        }, frameStep: Step);
        // Init follows the callback, so whatever add registered is already there when the manager
        // initialises.
        manager!.Init();
        return (g, manager, canvas!);
    }

    /// <summary>
    /// Switched off before it is registered, so a popup found active later was activated by a show.
    /// </summary>
    private static Dialog InScene(UIManager m, Canvas c, bool animated)
    {
        var d = Dialog.Build(c.Transform, animated);
        d.GameObject.SetActive(false);
        m.AddPopup(d);
        return d;
    }

    [Fact]
    public void Registration_logs_each_class_once_and_keeps_the_first_of_a_duplicate()
    {
        // The two InScene calls make two different Dialogs; comparing with the first proves that
        // the duplicate did not replace it.
        Dialog? first = null;
        bool called = false;
        var (g, m, _) = Start((m, c) =>
        {
            first = InScene(m, c, animated: false);
            InScene(m, c, animated: false);
            m.AddTemplate(_ => new GameObject("Banner").AddComponent<Banner>());
        });
        using var _ = g;
        Assert.Equal(1, g.Log.Count("WARNING: Popup has duplicate"));
        Assert.Contains("Dialog", g.Log.Messages);
        Assert.Contains("Banner", g.Log.Messages);
        Assert.Same(first, m.GetPopup<Dialog>());

        // With no registrations left, Init must still call back, or a caller waiting for it would
        // never go on.
        m.popupProperties.Clear();
        m.Init(() => called = true);
        Assert.True(called);
    }

    [Fact]
    public void Unregistered_classes_are_reported_on_show_and_ignored_on_hide()
    {
        var (g, m, _) = Start();
        using var _ = g;
        Assert.Null(m.ShowPopup<Dialog>(1));
        Assert.True(g.Log.Contains("Cant Find Popup"));
        m.HidePopup<Dialog>();
        Assert.Null(m.GetPopup<Dialog>());
    }

    [Fact]
    public void A_scene_popup_shown_twice_is_the_same_object_initialised_again_and_its_animation_restarts()
    {
        Dialog? d = null;
        var (g, m, _) = Start((m, c) => d = InScene(m, c, animated: true));
        using var _ = g;

        var shown = m.ShowPopup<Dialog>(40, "Easy");
        Assert.Same(d, shown);
        Assert.True(d!.GameObject.ActiveSelf);
        Assert.Equal(new object?[] { 40, "Easy" }, d.Inits[0]);
        // 12 frames, past the 0.5 s show, so the panel has settled at full size.
        g.Seconds(0.6);
        Assert.Equal(Vector2.One, d.Panel.LocalScale);

        // No frame runs before the scale is read below, so the restart from zero has to happen
        // inside ShowPopup itself.
        Assert.Same(d, m.ShowPopup<Dialog>());
        Assert.Empty(d.Inits[1]);                        // no arguments arrive as an empty list
        Assert.Equal(Vector2.Zero, d.Panel.LocalScale);  // from scale zero again
        g.Seconds(0.6);
        Assert.Equal(Vector2.One, d.Panel.LocalScale);

        m.HidePopup<Dialog>();
        // Longer than the 0.25 s hide. A scene popup is then only inactive, because the same
        // object must serve the next show.
        g.Seconds(0.3);
        Assert.False(d.GameObject.ActiveSelf);
        Assert.False(d.IsDestroyed);
    }

    [Fact]
    public void A_template_copy_is_kept_while_shown_destroyed_after_its_hide_animation_and_made_afresh_next_time()
    {
        int built = 0;
        // The counter rises each time the template runs, which tells a reused copy (still 1) from
        // a fresh one (2).
        var (g, m, _) = Start((m, _) => m.AddTemplate(parent => { built++; return Dialog.Build(parent, animated: true); }));
        using var _ = g;

        var first = m.ShowPopup<Dialog>(1)!;
        Assert.Same(first, m.ShowPopup<Dialog>(2));      // no hide between: the same copy, initialised again
        Assert.Equal(1, built);
        Assert.Null(first.Transform.Parent);            // at the top level, on its own canvas
        Assert.NotNull(first.GetComponent<Canvas>());
        Assert.False(first.isInScene);
        Assert.Equal(2, first.Inits.Count);
        Assert.Single(m.popupContainer);

        g.Seconds(0.6);
        m.HidePopup<Dialog>();
        g.Seconds(0.1);                                 // the hide animation (0.25 s) is still running
        Assert.False(first.IsDestroyed);
        Assert.Contains(first, m.popupContainer);
        // 0.35 s since the hide began, so the animation has ended and its completion has destroyed
        // the copy.
        g.Seconds(0.25);
        Assert.True(first.IsDestroyed);
        Assert.Empty(m.popupContainer);

        var second = m.ShowPopup<Dialog>(3)!;
        Assert.NotSame(first, second);
        Assert.Equal(2, built);
    }

    [Fact]
    public void Without_an_animation_a_popup_shows_and_hides_at_once()
    {
        Dialog? scene = null;
        var (g, m, _) = Start((m, c) =>
        {
            scene = InScene(m, c, animated: false);
            m.AddTemplate(_ => new GameObject("Banner").AddComponent<Banner>());
        });
        using var _ = g;

        m.ShowPopup<Dialog>();
        var banner = m.ShowPopup<Banner>()!;
        Assert.True(scene!.GameObject.ActiveSelf);
        m.HidePopup<Dialog>();
        m.HidePopup<Banner>();
        // Checked with no frame in between: both hides take effect within the call, and only the
        // banner's destruction is looked for a frame later.
        Assert.False(scene.GameObject.ActiveSelf);
        Assert.Empty(m.popupContainer);
        g.Frames(1);
        Assert.True(banner.IsDestroyed);
    }

    [Fact]
    public void Hiding_a_template_popup_that_is_not_shown_makes_nothing()
    {
        int built = 0;
        var (g, m, _) = Start((m, _) => m.AddTemplate(parent => { built++; return Dialog.Build(parent, animated: true); }));
        using var _ = g;
        m.HidePopup<Dialog>();
        // Time enough for a hide animation to run out, had one been started by mistake.
        g.Seconds(0.5);
        Assert.Equal(0, built);
        Assert.Null(EngineObject.FindFirstObjectByType<Dialog>());
    }

    [Fact]
    public void A_popup_shown_again_while_it_is_closing_stays_open()
    {
        var (g, m, _) = Start((m, _) => m.AddTemplate(parent => Dialog.Build(parent, animated: true)));
        using var _ = g;
        var d = m.ShowPopup<Dialog>()!;
        g.Seconds(0.6);
        // Closed through the popup itself rather than the manager, and shown again 0.1 s into the
        // 0.25 s hide.
        d.Hide();
        g.Seconds(0.1);
        Assert.Same(d, m.ShowPopup<Dialog>());
        // Outlasts both the 0.15 s left of the hide and the new 0.5 s show. A hide still pending
        // would have destroyed the popup by now.
        g.Seconds(0.6);
        Assert.False(d.IsDestroyed);
        Assert.True(d.GameObject.ActiveSelf);
        Assert.Equal(Vector2.One, d.Panel.LocalScale);
    }

    [Fact]
    public void A_template_that_fails_to_build_is_reported_and_shows_nothing()
    {
        // The type is written out because a lambda that only throws gives the compiler nothing to
        // infer it from.
        var (g, m, _) = Start((m, _) => m.AddTemplate<Dialog>(_ => throw new InvalidOperationException("no layout")));
        using var _ = g;
        Assert.Null(m.ShowPopup<Dialog>());
        Assert.True(g.Log.Contains("Popup template Dialog failed to build"));
        Assert.Empty(m.popupContainer);
    }

    //  show:  0 ─────── 0.5 s (back ease-out: passes 1, settles at 1)
    //  hide:  0 ── 0.25 s (linear to 0)
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Animations_run_their_lengths_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var (g, _, c) = Start();
        using var _ = g;
        var d = Dialog.Build(c.Transform, animated: true);
        var anim = d.GetComponent<UIAnimation>()!;
        // At 0 a tween on the game clock would never move, so finishing on time proves that the
        // animation runs on real time.
        Time.TimeScale = timeScale;
        var seen = new List<string>();
        float peak = 0;

        anim.Show(() => seen.Add("shown"));
        // The peak is sampled every frame because the overshoot is over before the final scale is
        // checked.
        for (int i = 0; i < 9; i++) { g.Frames(1); peak = MathF.Max(peak, d.Panel.LocalScale.X); }
        Assert.Empty(seen);                              // 0.45 s
        g.Frames(2);
        Assert.Equal(new[] { "shown" }, seen);
        Assert.True(peak > 1f, "the back ease overshoots");
        Assert.Equal(Vector2.One, d.Panel.LocalScale);
        Assert.Equal(Vector2.One, d.Transform.LocalScale); // the backdrop root is not scaled

        anim.Hide(() => seen.Add("hidden"));
        g.Frames(2);
        Assert.Equal(0.6f, d.Panel.LocalScale.X, 0.01f); // linear: 0.1 s of 0.25 s gone
        // Six frames since the hide began, 0.3 s in all, so the 0.25 s tween is complete.
        g.Frames(4);
        Assert.Equal(new[] { "shown", "hidden" }, seen);
        Assert.Equal(Vector2.Zero, d.Panel.LocalScale);
    }

    [Fact]
    public void Authored_tweens_play_under_their_keys_and_the_hide_callback_runs_before_they_are_rewound()
    {
        var (g, _, c) = Start();
        using var _ = g;
        var d = Dialog.Build(c.Transform, animated: true);
        var anim = d.GetComponent<UIAnimation>()!;
        anim.showKey = "dialog-in";
        anim.hideKey = "dialog-out";
        var panel = d.Panel;
        panel.LocalPosition = new Vector2(0, -400);
        // Paused so that it waits for its key, and kept after completion so that the hide can
        // still rewind it to -400.
        panel.TweenLocalMoveY(0, 0.3f).WithId("dialog-in").WithRealTime().KeepAfterComplete().Pause();
        var fade = d.GetComponent<Image>()!;
        fade.TweenFade(0f, 0.2f).WithId("dialog-out").WithRealTime().KeepAfterComplete().Pause();
        g.Frames(1);
        Assert.Equal(-400f, panel.LocalPosition.Y);      // authored tweens wait for their key

        bool shown = false;
        anim.Show(() => shown = true);
        // Past the 0.3 s move but short of durationShow, which separates the end of the tween from
        // the callback.
        g.Seconds(0.35);
        Assert.Equal(0f, panel.LocalPosition.Y, 0.01f);
        Assert.Equal(Vector2.One, panel.LocalScale);     // no built-in scale animation with a key
        Assert.False(shown);                             // the timing tween runs durationShow (0.5 s)
        g.Seconds(0.2);
        Assert.True(shown);

        // Starting values that neither check below accepts, so a callback that never runs fails
        // the test.
        float alphaAtCallback = -1, yAtCallback = 1;
        anim.Hide(() => { alphaAtCallback = fade.Color.A; yAtCallback = panel.LocalPosition.Y; });
        g.Seconds(0.3);
        Assert.Equal(0f, alphaAtCallback, 0.01f);        // the callback sees the end of the hide tweens…
        Assert.Equal(0f, yAtCallback, 0.01f);
        Assert.Equal(0.6f, fade.Color.A, 0.01f);         // …which are rewound after it, with the show tweens
        Assert.Equal(-400f, panel.LocalPosition.Y);
    }
}
