using System.Numerics;

namespace Arrowsong.Content.Generator.Images;

internal enum Mouth { Closed, Sing, Smile, Frown, Shout }

internal enum Brow { Calm, Worried, Fierce }

/// <summary>
/// A body pose in figure units (the figure is about 100 units tall, y up, feet at 0): where the hands are
/// relative to their shoulders, how far the hips drop, the lean of the upper body (degrees, positive leans to the
/// screen's right) and the face.
/// </summary>
internal sealed record Pose(string Name, Vector2 LeftHand, Vector2 RightHand, float HipDrop, float Lean, float HeadTilt,
    Mouth Mouth, Brow Brow, bool Miss = false, bool Sword = false)
{
    /// <summary>The pose for a value of the "Clip" parameter: 0 idle, 1–4 sing Left/Down/Up/Right, 5–8 miss them.</summary>
    public static Pose ForClip(int clip) => clip switch
    {
        0 => Idle,
        >= 1 and <= 4 => Sing(clip - 1),
        >= 5 and <= 8 => Missed(Sing(clip - 5)),
        _ => throw new ArgumentOutOfRangeException(nameof(clip), clip, "Clip values are 0 to 8"),
    };

    public static readonly Pose Idle = new("idle", new(-3, -26), new(3, -26), 0, 0, 0, Mouth.Closed, Brow.Calm);

    /// <summary>"Custom 0": both arms up, a cheer (used when a character steps in).</summary>
    public static readonly Pose Hey = new("hey", new(-17, 25), new(17, 25), -1, 0, 6, Mouth.Shout, Brow.Calm);

    /// <summary>"Custom 1": a forward sword strike; the hand side is mirrored by facing when painted.</summary>
    public static readonly Pose Strike = new("strike", new(-4, -24), new(24, 16), 3, 10, -4, Mouth.Shout, Brow.Fierce, Sword: true);

    private static Pose Sing(int lane) => lane switch
    {
        0 => new("left", new(-30, 5), new(4, -24), 0, -8, -5, Mouth.Sing, Brow.Calm),
        1 => new("down", new(-15, -22), new(15, -22), 9, 0, -12, Mouth.Sing, Brow.Calm),
        2 => new("up", new(-6, -22), new(5, 31), -2, 2, 10, Mouth.Sing, Brow.Calm),
        _ => new("right", new(-4, -24), new(30, 5), 0, 8, 5, Mouth.Sing, Brow.Calm),
    };

    private static Pose Missed(Pose p) => p with
    {
        Name = "miss-" + p.Name,
        LeftHand = new Vector2(p.LeftHand.X * 0.6f, MathF.Min(p.LeftHand.Y, 0) - 6),
        RightHand = new Vector2(p.RightHand.X * 0.6f, MathF.Min(p.RightHand.Y, 0) - 6),
        HipDrop = p.HipDrop + 3,
        Lean = p.Lean * 0.4f,
        HeadTilt = -14,
        Mouth = Mouth.Frown,
        Brow = Brow.Worried,
        Miss = true,
    };
}
