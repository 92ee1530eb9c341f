using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>A line (or lines) of text inside the element's rectangle, aligned left, centre or right.</summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private int _number = int.MinValue;

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set { _text = value ?? ""; _number = int.MinValue; } }
    public float FontSize { get; set; } = 32f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Font? Font { get; set; }

    /// <summary>Shows a number, making its text only when the number changes.</summary>
    public void SetNumber(int value)
    {
        if (value == _number) return;
        _text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _number = value;
    }

    internal override void Emit(DrawList list, Canvas canvas, in Matrix3x2 m)
    {
        var color = EmitColor;
        if (_text.Length == 0 || color.A <= 0f) return;
        Place(canvas, m, Size, Pivot, out var pos, out var px, out var origin, out float rot);
        float scale = px.Y / MathF.Max(1e-3f, Size.Y);
        var topLeft = pos - origin;
        list.AddText(_text, Font ?? Font.Default, FontSize * scale, topLeft, px, Align, color, rot, this);
    }
}
