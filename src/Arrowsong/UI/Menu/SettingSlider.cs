using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Menu;

/// <summary>
/// A settings row whose value lies on a track (a volume): a press on the track sets the value under the pointer and
/// a drag follows it; Left and Right (read by the settings popup while the row is focused) step it by
/// <see cref="keyStep"/>. A press on the label only focuses the row; Enter does nothing.
/// </summary>
public sealed class SettingSlider : Selectable, ISettingRow, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Func<int>? value;
    public Action<int>? set;

    /// <summary>Called when a drag starts and when it ends (a file can wait for the end to write the value once).</summary>
    public Action? dragStarted, dragEnded;
    public int min, max = 100, keyStep = 5;

    /// <summary>The track the pointer sets the value along; the fill and the knob show the value on it.</summary>
    public Image? track;
    public Image? fill;
    public Image? knob;
    public Label? valueLabel;

    /// <summary>How far beside the track's ends (canvas units) a press still takes the end value.</summary>
    public float reach = 24;

    private bool _dragging;
    private Vector2 _lastPointer;
    private int _shown = int.MinValue;

    public bool IsDragging => _dragging;

    public void Step(int by)
    {
        if (!Interactable || value == null) return;
        Set(value() + by * keyStep);
    }

    public override void Submit() { }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        OnPointerDown(e);
        if (!OverTrack(e.ScreenPosition)) return;
        if (!_dragging) dragStarted?.Invoke();
        _dragging = true;
        _lastPointer = e.ScreenPosition;
        Set(ValueAt(e.ScreenPosition));
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        OnPointerUp(e);
        if (_dragging) Set(ValueAt(e.ScreenPosition));
        EndDrag();
    }

    // the press already set the value; the release is no second action
    void IPointerClickHandler.OnPointerClick(PointerEvent e) { }

    protected override void Update()
    {
        if (!_dragging) return;
        if (!Input.GetButton(PointerButton.Left))
        {
            EndDrag();
            return;
        }
        var pointer = Input.PointerPosition;
        if (pointer == _lastPointer) return;
        _lastPointer = pointer;
        Set(ValueAt(pointer));
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => EndDrag();

    private void EndDrag()
    {
        if (!_dragging) return;
        _dragging = false;
        dragEnded?.Invoke();
    }

    public void Refresh()
    {
        if (value == null) return;
        int v = Math.Clamp(value(), min, max);
        float t = max > min ? (v - min) / (float)(max - min) : 0f;
        if (track != null)
        {
            float width = track.Size.X;
            if (fill != null) fill.Size = new Vector2(width * t, fill.Size.Y);
            if (knob != null) knob.Transform.LocalPosition = new Vector2(-width / 2 + width * t, 0);
        }
        // the text only when the number changes: a drag sets the value every frame
        if (valueLabel != null && v != _shown) valueLabel.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        _shown = v;
    }

    private void Set(int v)
    {
        set?.Invoke(Math.Clamp(v, min, max));
        Refresh();
    }

    /// <summary>The value under a screen point, by its place along the track (beyond its ends: the end's value).</summary>
    public int ValueAt(Vector2 screen)
    {
        if (track == null || !TrackLocal(screen, out var local)) return value?.Invoke() ?? min;
        float width = track.Size.X;
        float t = width > 0 ? Math.Clamp((local.X + width / 2) / width, 0f, 1f) : 0f;
        return min + (int)MathF.Round(t * (max - min));
    }

    private bool OverTrack(Vector2 screen)
    {
        if (track == null || !TrackLocal(screen, out var local)) return false;
        float half = track.Size.X / 2 + reach;
        return local.X >= -half && local.X <= half;
    }

    private bool TrackLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = track!.Canvas;
        if (canvas == null) return false;
        local = track.Transform.InverseTransformPoint(canvas.Transform.TransformPoint(canvas.ScreenToCanvas(screen)));
        return true;
    }
}
