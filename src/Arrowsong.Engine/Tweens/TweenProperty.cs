namespace Arrowsong.Engine.Tweens;

/// <summary>What a value tween writes to. Values travel as four floats: X for one number, XY for a vector, RGBA for a colour.</summary>
public enum TweenProperty
{
    Position, PositionX, PositionY,
    LocalPosition, LocalPositionX, LocalPositionY,
    LocalScale, LocalScaleX, LocalScaleY,
    Rotation, LocalRotation,
    GraphicColor, GraphicAlpha,
    RendererColor, RendererAlpha,
    ImageFill,
    AudioVolume,

    /// <summary>A number read and written through a getter and a setter.</summary>
    Number,

    /// <summary>A 2D vector read and written through a getter and a setter.</summary>
    Vector,
}
