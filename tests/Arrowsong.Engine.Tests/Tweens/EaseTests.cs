/*
 * Checks easing curves first as plain functions of progress, then through running tweens. The
 * direct checks call Easing.Evaluate at the ends and at points that can be worked out by hand. The
 * others step a test engine by a fixed frame time, so the progress after a number of frames is
 * known and the object's position or scale reveals the curve's value.
 */
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Engine.Tests.Tweens;

public sealed class EaseTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.37f)));
    }

    /// <summary>
    /// InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, and OutSine at 1/3 is sin 30° = 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_past_the_end_and_settles_on_it()
    {
        using var t = new TestEngine(frameStep: 0.05);
        var popup = new GameObject("popup").Transform;
        popup.LocalScale = default;
        float peak = 0f;
        var tween = popup.TweenScale(1f, 0.5f).WithEase(Ease.OutBack).WhenUpdated(() => peak = MathF.Max(peak, popup.LocalScale.X));
        // Ten frames of 0.05 s are the tween's full 0.5 s.
        t.Frames(10);
        Assert.InRange(peak, 1.05f, 1.15f); // about 10 % past the end with the default overshoot
        Assert.Equal(1f, popup.LocalScale.X);
        Assert.False(tween.IsAlive);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f, 3f) > Easing.Evaluate(Ease.OutBack, 0.6f));
    }

    [Fact]
    public void Custom_functions_and_keyframe_curves_drive_the_progress()
    {
        using var t = new TestEngine(frameStep: 0.1);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.TweenMoveX(10f, 1f).WithEase(p => p < 0.5f ? 0f : 1f);
        var curve = new EaseCurve((1f, 1f), (0f, 0f), (0.5f, 0.8f)); // keys in any order
        b.TweenMoveX(10f, 1f).WithEase(curve);
        t.Frames(3);
        Assert.Equal(0f, a.Position.X);
        // At progress 0.3 the curve is between (0, 0) and (0.5, 0.8): 0.3 / 0.5 × 0.8 = 0.48,
        // times 10. At 0.7 it is 0.8 + 0.4 × 0.2 = 0.88.
        Assert.Equal(4.8f, b.Position.X, 3);
        t.Frames(4);
        Assert.Equal(10f, a.Position.X);
        Assert.Equal(8.8f, b.Position.X, 3);
        Assert.Throws<ArgumentException>(() => new EaseCurve());
        Assert.Throws<ArgumentException>(() => new EaseCurve((0f, float.NaN)));
    }
}
