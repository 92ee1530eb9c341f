/*
 * Runs punch and shake tweens to their end and records the value at each update, since the motion
 * in between matters as much as the result. Each test runs more frames than the tween lasts, then
 * demands the exact start value, so nothing may be left over from the swing. The recorded values
 * show that the object did move and stayed within its limits.
 */
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Engine.Tests.Tweens;

public sealed class PunchShakeTests
{
    [Fact]
    public void A_punch_swings_about_the_start_and_returns_to_it()
    {
        using var t = new TestEngine(frameStep: 1.0 / 60.0);
        var button = new GameObject("button").Transform;
        var seen = new List<float>();
        button.TweenPunchScale(new Vector2(0.2f), 0.25f, vibrato: 10, elasticity: 1).WhenUpdated(() => seen.Add(button.LocalScale.X));
        // 20 frames at 60 per second are 0.33 s, past the punch's 0.25 s.
        t.Frames(20);
        Assert.Equal(Vector2.One, button.LocalScale);
        Assert.InRange(seen.Max(), 1.05f, 1.2f);
        Assert.True(seen.Min() < 1f); // elasticity 1 swings to the other side too
    }

    [Fact]
    public void Without_elasticity_a_punch_only_pushes_one_way()
    {
        using var t = new TestEngine(frameStep: 1.0 / 60.0);
        var icon = new GameObject("icon").Transform;
        var seen = new List<float>();
        icon.TweenPunchPosition(new Vector2(0, 1f), 0.5f, vibrato: 8, elasticity: 0).WhenUpdated(() => seen.Add(icon.LocalPosition.Y));
        t.Frames(40);
        // The small tolerance allows for float rounding around zero.
        Assert.All(seen, y => Assert.True(y >= -1e-6f));
        Assert.True(seen.Max() > 0.3f);
        Assert.Equal(Vector2.Zero, icon.LocalPosition);
    }

    /// <summary>
    /// Plays one shake on a new engine and returns the camera's path, so that runs can be compared.
    /// It starts away from the origin, so a shake that ignored the start position would show.
    /// </summary>
    private static List<Vector2> Shake(int? seed)
    {
        using var t = new TestEngine(frameStep: 1.0 / 60.0);
        var cam = new GameObject("camera").Transform;
        cam.LocalPosition = new Vector2(2f, 3f);
        var path = new List<Vector2>();
        cam.TweenShakePosition(0.5f, 0.5f, vibrato: 20, randomness: 90, seed: seed)
            .WithEase(Ease.InOutBounce).WhenUpdated(() => path.Add(cam.LocalPosition));
        t.Frames(40);
        Assert.Equal(new Vector2(2f, 3f), cam.LocalPosition);
        return path;
    }

    [Fact]
    public void A_shake_is_repeatable_from_its_seed_stays_within_its_strength_and_ends_at_rest()
    {
        var first = Shake(1234);
        var again = Shake(1234);
        var other = Shake(99);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Contains(first, p => Vector2.Distance(p, new Vector2(2f, 3f)) > 0.2f);
        // A strength of 0.5 on each axis allows a diagonal offset of 0.5 × √2, about 0.707.
        Assert.All(first, p => Assert.True(Vector2.Distance(p, new Vector2(2f, 3f)) <= 0.5f * MathF.Sqrt(2f) + 1e-4f));
    }

    [Fact]
    public void A_rotation_shake_ends_at_the_start_angle()
    {
        using var t = new TestEngine(frameStep: 0.02);
        var sword = new GameObject("sword").Transform;
        sword.LocalRotation = -54f;
        bool moved = false;
        // Adding 54 gives the distance from the start angle of -54. The |= remembers a single
        // frame that was more than one degree away.
        sword.TweenShakeRotation(0.3f, 15f, seed: 7).WhenUpdated(() => moved |= MathF.Abs(sword.LocalRotation + 54f) > 1f);
        t.Frames(20);
        Assert.True(moved);
        Assert.Equal(-54f, sword.LocalRotation);
    }
}
