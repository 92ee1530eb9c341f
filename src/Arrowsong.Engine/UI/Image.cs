/*
 * Draws a sprite, or a white rectangle without one, as a single quad in the draw list. Emit takes
 * the tinted colour and the placement from Graphic, then trims the source rectangle and the screen
 * quad by the same fraction, so a partial fill crops the picture instead of squashing it. A radial
 * fill keeps the whole quad and passes the fraction on with the draw command.
 */
using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>An interface picture: a sprite (or a plain rectangle) that can be partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Sets <see cref="Graphic.Size"/> to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Size = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    internal override void Emit(DrawList list, Canvas canvas, in Matrix3x2 m)
    {
        var color = EmitColor;
        if (color.A <= 0f) return;
        var tex = Sprite?.Texture ?? Texture2D.White;
        var src = Sprite?.Rect ?? new RectF(0, 0, 1, 1);
        Place(canvas, m, Size, Pivot, out var pos, out var px, out var origin, out float rot);
        // A full fill fails the guards and reaches the plain quad at the end.
        switch (FillMethod)
        {
            case FillMethod.Horizontal when _fillAmount < 1f:
            {
                if (_fillAmount <= 0f) return;
                float keep = _fillAmount;
                // Filling from the right must keep the right edge still, so the pivot offset
                // shrinks by the hidden width, taken before px is scaled: 200 px, pivot 0.5, fill
                // 0.25 moves origin.X from 100 to -50, and the quad spans 50 to 100 right of pos.
                if (FillOrigin == 0) { src = src with { Width = src.Width * keep }; }
                else { src = src with { X = src.X + src.Width * (1 - keep), Width = src.Width * keep }; origin.X -= px.X * (1 - keep); }
                px.X *= keep;
                break;
            }
            case FillMethod.Vertical when _fillAmount < 1f:
            {
                if (_fillAmount <= 0f) return;
                float keep = _fillAmount;
                // Source and screen y run down, so filling from the bottom skips the top rows and
                // shifts the origin.
                if (FillOrigin == 0) { src = src with { Y = src.Y + src.Height * (1 - keep), Height = src.Height * keep }; origin.Y -= px.Y * (1 - keep); }
                else { src = src with { Height = src.Height * keep }; }
                px.Y *= keep;
                break;
            }
            case FillMethod.Radial360 when _fillAmount < 1f:
            {
                if (_fillAmount <= 0f) return;
                list.AddQuad(tex, src, pos, px, origin, rot, color, this);
                // Edits the quad just added, so nothing may be added in between.
                ref var c = ref list[list.Count - 1];
                c.Kind = DrawKind.RadialQuad;
                c.Fill = _fillAmount;
                return;
            }
        }
        list.AddQuad(tex, src, pos, px, origin, rot, color, this);
    }
}
