using System.Numerics;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tweens;

public static partial class TweenExtensions
{
    /// <summary>Fades an interface element's alpha to <paramref name="alpha"/> (0 clear, 1 opaque).</summary>
    public static ValueTween TweenFade(this Graphic g, float alpha, float seconds) => Make(TweenProperty.GraphicAlpha, g, N(alpha), seconds);

    /// <summary>Tweens all four channels of an interface element's colour.</summary>
    public static ValueTween TweenColor(this Graphic g, Color color, float seconds) => Make(TweenProperty.GraphicColor, g, C(color), seconds);

    /// <summary>Fades a sprite's (or any world renderer's) alpha.</summary>
    public static ValueTween TweenFade(this Renderer r, float alpha, float seconds) => Make(TweenProperty.RendererAlpha, r, N(alpha), seconds);

    /// <summary>Tweens all four channels of a sprite's (or any world renderer's) colour.</summary>
    public static ValueTween TweenColor(this Renderer r, Color color, float seconds) => Make(TweenProperty.RendererColor, r, C(color), seconds);

    /// <summary>Tweens an image's fill amount (0..1).</summary>
    public static ValueTween TweenFill(this Image image, float amount, float seconds) => Make(TweenProperty.ImageFill, image, N(amount), seconds);

    /// <summary>Tweens an audio source's volume (0..1).</summary>
    public static ValueTween TweenVolume(this AudioSource source, float volume, float seconds) => Make(TweenProperty.AudioVolume, source, N(volume), seconds);

    private static Vector4 C(Color c) => new(c.R, c.G, c.B, c.A);
}
