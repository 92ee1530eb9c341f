using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Rendering;

/// <summary>
/// Builds the frame's draw list: world renderers through the main camera (sorted by layer, order and age), then
/// every canvas (lowest sort order first) in hierarchy order. Renderers of one layer and order are then grouped by
/// texture where no two overlapping ones change places (<see cref="TextureGrouping"/>), so the frame looks the same
/// in fewer batches. Remembers which interface elements were drawn, in
/// order, for pointer picking in the next frame. A <see cref="RectMask"/> clips its subtree: the draw list gets
/// clip commands around it, and graphics wholly outside the clip are neither drawn nor pickable.
/// </summary>
public sealed class RenderSystem
{
    private readonly List<Camera> _cameras = new();
    // in drawing order once sorted; a renderer taken away leaves a null until the next build closes the gap
    private Renderer?[] _renderers = new Renderer?[256];
    private int _rendererCount;
    private int _holes;
    private readonly List<Canvas> _canvases = new();
    // a canvas came or changed its order since the last build: sorted there, once
    private bool _canvasOrderStale;
    private readonly List<Pickable> _pickables = new();
    // the clip in force while a canvas tree is emitted (screen pixels); null outside every mask
    private RectF? _clip;
    private readonly RendererOrder _order = new();
    private long _sequence;
    private readonly TextureGrouping _grouping = new();

    public DrawList DrawList { get; } = new();

    /// <summary>Group world renderers of one layer and order by texture; off only to measure what it saves.</summary>
    public bool GroupByTexture { get; set; } = true;

    /// <summary>What the last presented frame cost to draw.</summary>
    public DrawStats LastFrameStats { get; internal set; }

    /// <summary>Draws the focus ring after every canvas, so that it shows over the whole interface.</summary>
    internal FocusSystem? KeyboardFocus { get; init; }

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].GameObject.Tag == "MainCamera") return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>Interface elements with <see cref="Graphic.RaycastTarget"/> in the order they were last drawn.</summary>
    internal IReadOnlyList<Pickable> Pickables => _pickables;

    internal void SetCamera(Camera c, bool live)
    {
        if (live) _cameras.Add(c); else _cameras.Remove(c);
    }

    // Adding appends and taking away leaves a hole, both in constant time whatever the count: a chart's pile of
    // notes adds and removes tens of thousands of renderers in a frame. The holes are closed in the next build's
    // one pass over the renderers, which it makes anyway.
    internal void SetRenderer(Renderer r, bool live)
    {
        if (live)
        {
            if (r.slot >= 0) return;
            r.sequence = ++_sequence;
            if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
            r.slot = _rendererCount;
            _renderers[_rendererCount++] = r;
        }
        else
        {
            int i = r.slot;
            if (i < 0 || !ReferenceEquals(_renderers[i], r)) return;
            _renderers[i] = null;
            r.slot = -1;
            _holes++;
        }
    }

    // A canvas is made and then given its order, so one made while the game runs is already here when its order is
    // set: the order is read when the frame is built, not when the canvas comes.
    internal void SetCanvas(Canvas c, bool live)
    {
        if (live)
        {
            c.sequence = ++_sequence;
            _canvases.Add(c);
            _canvasOrderStale = true;
        }
        else _canvases.Remove(c);
    }

    internal void CanvasOrderChanged() => _canvasOrderStale = true;

    internal void Build()
    {
        var list = DrawList;
        list.Clear();
        _pickables.Clear();
        var cam = MainCamera;
        if (cam != null)
        {
            list.ClearColor = cam.BackgroundColor;
            // orders change rarely, but can change any frame: insertion sort on a nearly sorted array is cheap
            SortRenderers();
            int bucketStart = list.Count;
            for (int i = 0; i < _rendererCount; i++)
            {
                var r = _renderers[i]!;
                if ((cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
                if (GroupByTexture && i > 0 && _order.CompareBucket(_renderers[i - 1]!, r) != 0)
                {
                    _grouping.Group(list, bucketStart);
                    bucketStart = list.Count;
                }
                r.Emit(list, cam);
            }
            if (GroupByTexture) _grouping.Group(list, bucketStart);
        }
        if (_canvasOrderStale)
        {
            _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.sequence.CompareTo(b.sequence));
            _canvasOrderStale = false;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            Matrix3x2.Invert(canvas.Transform.LocalToWorld, out var inv);
            _clip = null;
            EmitTree(list, canvas, canvas.Transform, inv);
        }
        KeyboardFocus?.EmitRing(list);
    }

    private void SortRenderers()
    {
        if (_holes > 0) CloseHoles();
        var renderers = _renderers;
        for (int i = 1; i < _rendererCount; i++)
        {
            var x = renderers[i]!;
            int j = i - 1;
            while (j >= 0 && _order.Compare(renderers[j], x) > 0)
            {
                var moved = renderers[j]!;
                renderers[j + 1] = moved;
                moved.slot = j + 1;
                j--;
            }
            renderers[j + 1] = x;
            x.slot = j + 1;
        }
    }

    /// <summary>Moves the live renderers up over the holes, keeping their order.</summary>
    private void CloseHoles()
    {
        int write = 0;
        for (int read = 0; read < _rendererCount; read++)
        {
            var r = _renderers[read];
            if (r == null) continue;
            r.slot = write;
            _renderers[write++] = r;
        }
        Array.Clear(_renderers, write, _rendererCount - write);
        _rendererCount = write;
        _holes = 0;
    }

    private void EmitTree(DrawList list, Canvas canvas, Transform t, in Matrix3x2 canvasInverse)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.components;
        var outerClip = _clip;
        var mask = BeginMask(list, canvas, t, canvasInverse);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                var m = t.LocalToWorld * canvasInverse;
                if (_clip is { } clip && !RectMask.Overlaps(RectMask.ScreenBounds(canvas, m, g.Size, g.Pivot), clip)) continue;
                g.Emit(list, canvas, m);
                if (g.RaycastTarget) _pickables.Add(new Pickable(g, canvas, _clip));
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<Canvas>() is { } nested && nested != canvas) continue; // drawn on its own
            EmitTree(list, canvas, child, canvasInverse);
        }
        if (mask != null)
        {
            list.PopClip(mask);
            _clip = outerClip;
        }
    }

    /// <summary>Narrows the clip to the object's mask, if it has a live one; returns the mask.</summary>
    private RectMask? BeginMask(DrawList list, Canvas canvas, Transform t, in Matrix3x2 canvasInverse)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not RectMask mask || !mask.IsActiveAndEnabled) continue;
            var rect = mask.ScreenRect(canvas, t.LocalToWorld * canvasInverse);
            var clip = _clip is { } outer ? RectMask.Intersect(outer, rect) : rect;
            _clip = clip;
            list.PushClip(clip, mask);
            return mask;
        }
        return null;
    }

    private sealed class RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            int bucket = CompareBucket(a!, b!);
            return bucket != 0 ? bucket : a!.sequence.CompareTo(b!.sequence);
        }

        /// <summary>Layer, then order: renderers equal in both may be drawn in any order that keeps overlaps.</summary>
        public int CompareBucket(Renderer a, Renderer b)
        {
            if (a.SortingLayer != b.SortingLayer) return a.SortingLayer.CompareTo(b.SortingLayer);
            return a.SortingOrder.CompareTo(b.SortingOrder);
        }
    }
}
