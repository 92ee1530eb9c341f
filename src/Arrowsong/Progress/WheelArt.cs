using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Progress;

/// <summary>
/// Draws the lucky wheel in code. Each segment is a disc picture swept by a radial fill of one segment's share,
/// turned so that segment i's centre points i × (360 / n) degrees clockwise from the top of the wheel: the wheel
/// turned by i × (360 / n) degrees counter-clockwise brings segment i under the pointer, which is the angle its
/// <see cref="LuckyWheelPopup.Data.angle"/> gets.
/// </summary>
public static class WheelArt
{
    private const int DiscPixels = 256;

    private static readonly Color[] SegmentColors =
    [
        new(0.98f, 0.36f, 0.55f), new(0.36f, 0.62f, 1f), new(1f, 0.76f, 0.28f), new(0.45f, 0.86f, 0.55f),
        new(0.72f, 0.45f, 0.98f), new(1f, 0.55f, 0.3f), new(0.3f, 0.84f, 0.86f), new(0.92f, 0.9f, 0.98f),
    ];

    private static Sprite? _disc;

    static WheelArt() => RunStatics.Register(() => _disc = null);

    /// <summary>A white disc with a soft edge, shared by every wheel of the run.</summary>
    public static Sprite Disc => _disc ??= Sprite.FromTexture(PaintDisc(), name: "Wheel Disc");

    /// <summary>Segment <paramref name="index"/>'s centre, in degrees counter-clockwise from the top of the unturned wheel.</summary>
    public static float SegmentCentre(int index, int count) => -index * (360f / count);

    /// <summary>The wheel's segments and prize labels under <paramref name="wheel"/>, with the pointer and hub beside it.</summary>
    public static void Build(Transform wheel, LuckyWheelPopup.Data[] segments, float radius)
    {
        int n = segments.Length;
        if (n == 0) return;
        float share = 360f / n;
        for (int i = 0; i < n; i++)
        {
            float centre = SegmentCentre(i, n);
            var piece = new GameObject("Segment " + (i + 1), wheel);
            // the fill sweeps clockwise from the picture's top: turning it half a share back centres the sweep
            piece.Transform.LocalRotation = centre + share * 0.5f;
            var image = piece.AddComponent<Image>();
            image.Sprite = Disc;
            image.Size = new Vector2(radius * 2, radius * 2);
            image.FillMethod = FillMethod.Radial360;
            image.FillAmount = 1f / n;
            image.Color = SegmentColors[i % SegmentColors.Length];
            image.RaycastTarget = false;

            float a = centre * (MathF.PI / 180f);
            var label = new GameObject("Prize " + (i + 1), wheel);
            label.Transform.LocalPosition = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (radius * 0.68f);
            label.Transform.LocalRotation = centre;
            var text = label.AddComponent<Label>();
            text.Text = segments[i].coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Size = new Vector2(radius * 0.6f, 40);
            text.FontSize = 30;
            text.Color = new Color(0.1f, 0.08f, 0.16f);
        }
    }

    /// <summary>The hub over the wheel's centre and the pointer above it, which stay still.</summary>
    public static void BuildFixedParts(Transform parent, Vector2 centre, float radius)
    {
        var hub = new GameObject("Hub", parent);
        hub.Transform.LocalPosition = centre;
        var hubImage = hub.AddComponent<Image>();
        hubImage.Sprite = Disc;
        hubImage.Size = new Vector2(radius * 0.28f, radius * 0.28f);
        hubImage.Color = new Color(0.13f, 0.11f, 0.2f);
        hubImage.RaycastTarget = false;

        // a square on its corner, its lower half reaching onto the rim
        var pointer = new GameObject("Pointer", parent);
        pointer.Transform.LocalPosition = centre + new Vector2(0, radius + 6);
        pointer.Transform.LocalRotation = 45f;
        var pointerImage = pointer.AddComponent<Image>();
        pointerImage.Size = new Vector2(34, 34);
        pointerImage.Color = new Color(1f, 0.95f, 0.4f);
        pointerImage.RaycastTarget = false;
    }

    private static Texture2D PaintDisc()
    {
        var rgba = new byte[DiscPixels * DiscPixels * 4];
        float r = DiscPixels * 0.5f;
        for (int y = 0; y < DiscPixels; y++)
        for (int x = 0; x < DiscPixels; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float edge = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f); // one pixel of soft edge
            int o = (y * DiscPixels + x) * 4;
            rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
            rgba[o + 3] = (byte)(edge * 255f);
        }
        return Texture2D.FromPixels("wheel disc", DiscPixels, DiscPixels, rgba);
    }
}
