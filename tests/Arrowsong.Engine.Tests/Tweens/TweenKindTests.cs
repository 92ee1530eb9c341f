/*
 * Runs one shared scenario over the tween kinds listed in Kinds, from transforms, graphics,
 * sprites and audio to plain numbers and vectors. The name picks a switch arm that creates the
 * tween and supplies a probe to read the property, with the values expected at half time and at
 * the end. The common tail then sets a linear ease, runs five frames of 0.1 s, checks the half
 * value, runs five more and checks the end.
 */
using System.Numerics;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tests.Tweens;

/// <summary>Each kind of tween reaches its end value; half way it is half way (linear ease).</summary>
public sealed class TweenKindTests
{
    /// <summary>
    /// Each name needs a matching arm in the switch below; one without an arm fails its case with
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Kinds() => new(
        "move", "local move", "move x", "local move y", "scale", "scale y", "rotate", "local rotate",
        "graphic fade", "graphic colour", "sprite fade", "sprite colour", "image fill", "volume",
        "number", "number from", "vector", "vector from", "relative", "from end");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_moves_its_property_to_the_end(string kind)
    {
        using var t = new TestEngine(frameStep: 0.1);
        var parent = new GameObject("parent").Transform;
        // The offset tells world from local space: a relative local move of 5 ends at world x 105,
        // and passes 102.5 half way.
        parent.Position = new Vector2(100f, 0f);
        var go = new GameObject("thing", parent);
        var tr = go.Transform;
        var image = go.AddComponent<Image>();
        var sprite = go.AddComponent<SpriteRenderer>();
        var source = go.AddComponent<AudioSource>();
        // Emptied first so that the fill has a way to go: 0 to 1, with 0.5 half way.
        image.FillAmount = 0f;
        float number = 0f;
        Vector2 vector = Vector2.Zero;

        (Tween Tween, Func<float> Probe, float Half, float End) c = kind switch
        {
            "move" => (tr.TweenMove(new Vector2(110f, 4f), 1f), () => tr.Position.X, 105f, 110f),
            "local move" => (tr.TweenLocalMove(new Vector2(4f, 4f), 1f), () => tr.LocalPosition.Y, 2f, 4f),
            "move x" => (tr.TweenMoveX(120f, 1f), () => tr.Position.X, 110f, 120f),
            "local move y" => (tr.TweenLocalMoveY(-4f, 1f), () => tr.LocalPosition.Y, -2f, -4f),
            "scale" => (tr.TweenScale(3f, 1f), () => tr.LocalScale.Y, 2f, 3f),
            "scale y" => (tr.TweenScaleY(0f, 1f), () => tr.LocalScale.Y + tr.LocalScale.X, 1.5f, 1f),
            "rotate" => (tr.TweenRotate(720f, 1f), () => tr.Rotation, 360f, 720f),
            "local rotate" => (tr.TweenLocalRotate(-90f, 1f), () => tr.LocalRotation, -45f, -90f),
            "graphic fade" => (image.TweenFade(0f, 1f), () => image.Color.A + image.Color.R, 1.5f, 1f),
            "graphic colour" => (image.TweenColor(new Color(0f, 0f, 0f, 0f), 1f), () => image.Color.G + image.Color.A, 1f, 0f),
            "sprite fade" => (sprite.TweenFade(0f, 1f), () => sprite.Color.A, 0.5f, 0f),
            "sprite colour" => (sprite.TweenColor(Color.Red, 1f), () => sprite.Color.B, 0.5f, 0f),
            "image fill" => (image.TweenFill(1f, 1f), () => image.FillAmount, 0.5f, 1f),
            "volume" => (source.TweenVolume(0f, 1f), () => source.Volume, 0.5f, 0f),
            "number" => (Tweener.Number(() => number, v => number = v, 8f, 1f), () => number, 4f, 8f),
            "number from" => (Tweener.Number(2f, 4f, 1f, v => number = v), () => number, 3f, 4f),
            "vector" => (Tweener.Vector(() => vector, v => vector = v, new Vector2(0f, 6f), 1f), () => vector.Y, 3f, 6f),
            "vector from" => (Tweener.Vector(new Vector2(1f), new Vector2(3f), 1f, v => vector = v), () => vector.X, 2f, 3f),
            "relative" => (tr.TweenLocalMoveX(5f, 1f).Relative(), () => tr.Position.X, 102.5f, 105f),
            "from end" => (tr.TweenLocalMoveX(8f, 1f).FromEndValue(), () => tr.LocalPosition.X, 4f, 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // Set before the first frame, because the half values hold only for a linear ease.
        c.Tween.WithEase(Ease.Linear);
        t.Frames(5);
        // Some probes add a component that must stay put: "scale y" reads 0.5 + 1 = 1.5 here and 0
        // + 1 at the end, so scaling x as well would fail.
        Assert.Equal(c.Half, c.Probe(), 3);
        t.Frames(5);
        // "from end" runs backwards, from 8 to the 0 it found, so it ends at 0.
        Assert.Equal(c.End, c.Probe(), 4);
        Assert.False(c.Tween.IsAlive);
    }
}
