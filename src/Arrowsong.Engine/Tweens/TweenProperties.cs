/*
 * Moves values between engine objects and the Vector4 form in which a ValueTween does its
 * arithmetic. The tween calls Read to capture the property's current value, then passes each
 * interpolated value to Write. Both methods switch on the same property and must agree on which
 * slot holds what: a single number travels in X, a vector in XY, a colour in XYZW. No state is
 * kept here, so the object itself is the only record of the current value.
 */
using System.Numerics;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tweens;

/// <summary>Reads and writes the built-in tweenable properties of engine objects, without allocating.</summary>
internal static class TweenProperties
{
    /// <summary>
    /// The subject must be of the type its case casts to, or the cast throws. A new property needs
    /// a matching case here and in Write.
    /// </summary>
    public static Vector4 Read(TweenProperty property, object subject)
    {
        switch (property)
        {
            case TweenProperty.Position: return V(((Transform)subject).Position);
            case TweenProperty.PositionX: return new Vector4(((Transform)subject).Position.X, 0, 0, 0);
            // A single axis travels in X even when it is the Y axis: position (3, 7) reads as (7,
            // 0, 0, 0), and Write takes it back from v.X.
            case TweenProperty.PositionY: return new Vector4(((Transform)subject).Position.Y, 0, 0, 0);
            case TweenProperty.LocalPosition: return V(((Transform)subject).LocalPosition);
            case TweenProperty.LocalPositionX: return new Vector4(((Transform)subject).LocalPosition.X, 0, 0, 0);
            case TweenProperty.LocalPositionY: return new Vector4(((Transform)subject).LocalPosition.Y, 0, 0, 0);
            case TweenProperty.LocalScale: return V(((Transform)subject).LocalScale);
            case TweenProperty.LocalScaleX: return new Vector4(((Transform)subject).LocalScale.X, 0, 0, 0);
            case TweenProperty.LocalScaleY: return new Vector4(((Transform)subject).LocalScale.Y, 0, 0, 0);
            case TweenProperty.Rotation: return new Vector4(((Transform)subject).Rotation, 0, 0, 0);
            case TweenProperty.LocalRotation: return new Vector4(((Transform)subject).LocalRotation, 0, 0, 0);
            case TweenProperty.GraphicColor: return C(((Graphic)subject).Color);
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)subject).Color.A, 0, 0, 0);
            case TweenProperty.RendererColor: return C(((Renderer)subject).Color);
            case TweenProperty.RendererAlpha: return new Vector4(((Renderer)subject).Color.A, 0, 0, 0);
            case TweenProperty.ImageFill: return new Vector4(((Image)subject).FillAmount, 0, 0, 0);
            case TweenProperty.AudioVolume: return new Vector4(((AudioSource)subject).Volume, 0, 0, 0);
            // Number and Vector would end here, as they have no subject; ValueTween calls its own
            // delegates for them instead.
            default: throw new ArgumentOutOfRangeException(nameof(property), property, "Not a property of an object.");
        }
    }

    /// <summary>
    /// Values are passed on unclamped, so an ease that overshoots to 1.1 on a 0 to 1 tween writes
    /// 1.1.
    /// </summary>
    public static void Write(TweenProperty property, object subject, in Vector4 v)
    {
        switch (property)
        {
            case TweenProperty.Position: ((Transform)subject).Position = new Vector2(v.X, v.Y); break;
            // The other axis is re-read on every write, so separate X and Y tweens can share a
            // transform: (3, 7) with v.X = 5 becomes (5, 7).
            case TweenProperty.PositionX: { var t = (Transform)subject; t.Position = t.Position with { X = v.X }; break; }
            case TweenProperty.PositionY: { var t = (Transform)subject; t.Position = t.Position with { Y = v.X }; break; }
            case TweenProperty.LocalPosition: ((Transform)subject).LocalPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.LocalPositionX: { var t = (Transform)subject; t.LocalPosition = t.LocalPosition with { X = v.X }; break; }
            case TweenProperty.LocalPositionY: { var t = (Transform)subject; t.LocalPosition = t.LocalPosition with { Y = v.X }; break; }
            case TweenProperty.LocalScale: ((Transform)subject).LocalScale = new Vector2(v.X, v.Y); break;
            case TweenProperty.LocalScaleX: { var t = (Transform)subject; t.LocalScale = t.LocalScale with { X = v.X }; break; }
            case TweenProperty.LocalScaleY: { var t = (Transform)subject; t.LocalScale = t.LocalScale with { Y = v.X }; break; }
            // Angles are plain numbers with no shortest-way turn: 350 to 10 writes 180 at eased
            // progress 0.5.
            case TweenProperty.Rotation: ((Transform)subject).Rotation = v.X; break;
            case TweenProperty.LocalRotation: ((Transform)subject).LocalRotation = v.X; break;
            case TweenProperty.GraphicColor: ((Graphic)subject).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            // Keeps the current red, green and blue, whereas GraphicColor overwrites alpha too.
            case TweenProperty.GraphicAlpha: { var g = (Graphic)subject; g.Color = g.Color with { A = v.X }; break; }
            case TweenProperty.RendererColor: ((Renderer)subject).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.RendererAlpha: { var r = (Renderer)subject; r.Color = r.Color with { A = v.X }; break; }
            case TweenProperty.ImageFill: ((Image)subject).FillAmount = v.X; break;
            case TweenProperty.AudioVolume: ((AudioSource)subject).Volume = v.X; break;
            default: throw new ArgumentOutOfRangeException(nameof(property), property, "Not a property of an object.");
        }
    }

    public static Vector4 V(Vector2 v) => new(v.X, v.Y, 0, 0);
    /// <summary>
    /// Channel order must match the Color constructor calls in Write.
    /// </summary>
    public static Vector4 C(Color c) => new(c.R, c.G, c.B, c.A);
}
