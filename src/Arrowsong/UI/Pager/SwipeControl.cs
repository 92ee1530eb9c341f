using System.Collections;
using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Routines;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Pager;

/// <summary>
/// A horizontal pager: a strip of equally wide pages behind a viewport. A short, quick flick turns one page, any
/// other drag springs back, and the strip glides onto the selected page. Drags start only from presses the engine's
/// picking hands to this component (the viewport's image, or a page without a handler of its own), so a popup
/// above the pager or a press beside it never moves it. Positions are in canvas units.
/// </summary>
public sealed class SwipeControl : Component, IPointerDownHandler
{
    /// <summary>Share of the logical screen's width (in screen pixels) a flick must travel to turn a page.</summary>
    public const float FlickFraction = 0.1f;

    /// <summary>Centring closes this share of the remaining distance per second of real time (capped at all of it per frame).</summary>
    public const float CenteringRate = 10f;

    /// <summary>Within this distance, in canvas units, centring snaps onto its target.</summary>
    public const float SnapDistance = 2f;

    /// <summary>The space pointer positions are measured in; the strip's parent when not set.</summary>
    public Transform? parent;

    /// <summary>The strip that moves; its local position is what dragging and centring change.</summary>
    public Transform? rectTransform;

    /// <summary>
    /// The window the pages show through: presses inside it start drags, and pages wholly outside it are
    /// deactivated. The image on this object when not set.
    /// </summary>
    public Image? viewport;

    /// <summary>A release sooner than this after the press counts as a flick.</summary>
    public TimeSpan minGestureTime = TimeSpan.FromMilliseconds(300);

    /// <summary>While true, new drags are not started.</summary>
    public bool isLock;

    /// <summary>The page template; it may stay inactive, each copy is activated.</summary>
    public Transform? pageSample;

    /// <summary>The parent of the pages (inside the strip).</summary>
    public Transform? content;

    /// <summary>Gap between neighbouring pages, in canvas units.</summary>
    public float space;

    /// <summary>The page dots; they follow the selection and a click on one turns to its page.</summary>
    public DotPage? dotPage;

    /// <summary>Number of pages added.</summary>
    public int lengthPage;

    /// <summary>Whether the strip's resting position has been taken.</summary>
    public bool isInit;

    /// <summary>The pages added, in order.</summary>
    public readonly List<Page> pages = new();

    /// <summary>
    /// Deactivates pages that lie wholly outside <see cref="viewport"/> whenever the strip moves, so they neither
    /// draw nor take clicks; pages that straddle its edge draw whole unless a <c>RectMask</c> clips the viewport.
    /// </summary>
    public bool hidePagesOutside = true;

    // per page: x = its offset in the strip, y = 0, z = its vertical offset (not used for centring)
    private readonly List<Vector3> _pagePositions = new();
    private Vector2 _initialPosition;
    private float _pageWidth, _pagePivotX = 0.5f;
    private Routine? _dragging, _centering;
    private Canvas? _canvas;
    private Action<int>? _showDot, _turnToDot;

    /// <summary>Raised with the page index whenever centring on a page starts.</summary>
    public event Action<int>? onPageSelected;

    /// <summary>The selected page.</summary>
    public int _currentPageIndex { get; private set; }

    public int PageCount => _pagePositions.Count;
    public bool IsDragging => _dragging is { IsDone: false };
    public bool IsCentering => _centering is { IsDone: false };

    protected override void Start()
    {
        viewport ??= GetComponent<Image>();
        if (rectTransform == null) Log.Warning($"SwipeControl '{GameObject.Name}' has no strip to move; it will not page.");
        if (dotPage != null)
        {
            _showDot = dotPage.ChangePage;
            _turnToDot = SwipeToPage;
            onPageSelected += _showDot;
            dotPage.onDotClick += _turnToDot;
        }
        StartCoroutine(AnnounceStartPage());
    }

    protected override void OnDisable()
    {
        // a glide cut short by hiding the pager would otherwise leave the strip between two pages
        if (!IsDragging && !IsCentering) return;
        StopRoutines();
        if (rectTransform != null) PlaceOn(_currentPageIndex);
    }

    protected override void OnDestroy()
    {
        if (_showDot != null) onPageSelected -= _showDot;
        if (dotPage.IsAlive() && _turnToDot != null) dotPage!.onDotClick -= _turnToDot;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (isLock || rectTransform == null || !InsideViewport(e.ScreenPosition)) return;
        StopRoutines();
        _dragging = StartCoroutine(Drag());
    }

    /// <summary>Starts an empty page list; the first call also takes the strip's resting position.</summary>
    public void Initialize()
    {
        _pagePositions.Clear();
        pages.Clear();
        lengthPage = 0;
        if (isInit || rectTransform == null) return;
        _initialPosition = rectTransform.LocalPosition;
        isInit = true;
    }

    /// <summary>Removes every dot and page; the pager is empty and back on its resting position.</summary>
    public void Clean()
    {
        StopRoutines();
        dotPage?.Clean();
        if (content != null)
            for (int i = content.ChildCount - 1; i >= 0; i--)
            {
                var child = content.GetChild(i);
                if (child != pageSample) Destroy(child.GameObject);
            }
        // destroyed pages must not stay reachable through the index operations
        pages.Clear();
        _pagePositions.Clear();
        lengthPage = 0;
        _currentPageIndex = 0;
        if (isInit && rectTransform != null) rectTransform.LocalPosition = _initialPosition;
    }

    /// <summary>Appends a page made from <see cref="pageSample"/>, one page width plus <see cref="space"/> right of the last.</summary>
    public Page? AddNewPage()
    {
        if (pageSample == null || content == null)
        {
            Log.Warning($"SwipeControl '{GameObject.Name}' has no page template or no content to hold pages; no page was added.");
            return null;
        }
        MeasurePage();
        float y = pageSample.LocalPosition.Y;
        float x = (_pageWidth + space) * lengthPage;
        var copy = Instantiate(pageSample.GameObject, content);
        copy.SetActive(true);
        copy.Transform.LocalPosition = new Vector2(x, y);
        AddPagePosition(new Vector3(x, 0, y));
        var page = copy.GetComponent<Page>() ?? copy.AddComponent<Page>();
        pages.Add(page);
        dotPage?.Add();
        lengthPage++;
        HidePagesOutside();
        return page;
    }

    public void AddPagePosition(Vector3 position) => _pagePositions.Add(position);

    /// <summary>The page at <paramref name="index"/> (clamped); null when there are none.</summary>
    public Page? GetPageAt(int index)
    {
        if (pages.Count == 0)
        {
            Log.Warning($"SwipeControl '{GameObject.Name}': page {index} asked for, but there are no pages.");
            return null;
        }
        return pages[ClampIndex(index, pages.Count)];
    }

    /// <summary>Jumps to a page at once (clamped); raises no event, but the dots follow.</summary>
    public void GotoPage(int index)
    {
        if (!TryClamp(ref index)) return;
        StopRoutines();
        _currentPageIndex = index;
        PlaceOn(index);
        dotPage?.ChangePage(index);
    }

    /// <summary>Glides to a page (clamped); nothing happens when it is already the selected one.</summary>
    public void SwipeToPage(int index)
    {
        if (!TryClamp(ref index) || index == _currentPageIndex) return;
        StopRoutines();
        _currentPageIndex = index;
        StartCentering(index);
        Log.Info("Slide");
    }

    private IEnumerator AnnounceStartPage()
    {
        yield return new WaitForEndOfFrame();
        HidePagesOutside();
        onPageSelected?.Invoke(_currentPageIndex);
    }

    //   press ── follow the pointer ── release: flick? turn one page : spring back, then centre
    private IEnumerator Drag()
    {
        var strip = rectTransform!;
        double pressedAt = Time.RealElapsedAsDouble;
        float pressX = Input.PointerPosition.X;
        var offset = strip.LocalPosition - PointerInParent(Input.PointerPosition);
        while (true)
        {
            yield return null;
            if (!strip.IsAlive()) yield break;
            if (!Input.GetButton(PointerButton.Left)) break;
            var pointer = PointerInParent(Input.PointerPosition);
            strip.LocalPosition = new Vector2(pointer.X + offset.X, _initialPosition.Y);
            HidePagesOutside();
        }

        // screen pixels of the logical screen, so a flick is the same gesture in any window size
        float moved = Input.PointerPosition.X - pressX;
        bool quick = Time.RealElapsedAsDouble - pressedAt < minGestureTime.TotalSeconds;
        if (quick && MathF.Abs(moved) > FlickFraction * Screen.Width)
        {
            if (moved > 0 && _currentPageIndex > 0) _currentPageIndex--;
            else if (moved < 0 && _currentPageIndex < PageCount - 1) _currentPageIndex++;
        }
        _dragging = null;
        StartCentering(_currentPageIndex);
    }

    // real frame time: a pager over a frozen game (time scale 0) must still come to rest
    private IEnumerator Center(int index)
    {
        onPageSelected?.Invoke(index);
        var strip = rectTransform!;
        var target = TargetOf(index);
        while (strip.IsAlive())
        {
            var position = strip.LocalPosition;
            position += (target - position) * MathF.Min(1f, Time.UnscaledDeltaTime * CenteringRate);
            bool arrived = Vector2.Distance(position, target) <= SnapDistance;
            strip.LocalPosition = arrived ? target : position;
            HidePagesOutside();
            yield return null;
            if (arrived) break;
        }
        _centering = null;
    }

    private void StartCentering(int index)
    {
        if (rectTransform == null) return;
        if (GameObject.ActiveInHierarchy)
        {
            _centering = StartCoroutine(Center(index));
            return;
        }
        // a hidden pager cannot run a routine: it lands on the page at once
        PlaceOn(index);
        onPageSelected?.Invoke(index);
    }

    private void StopRoutines()
    {
        StopCoroutine(_dragging);
        StopCoroutine(_centering);
        _dragging = _centering = null;
    }

    private void PlaceOn(int index)
    {
        if (rectTransform == null) return;
        rectTransform.LocalPosition = TargetOf(index);
        HidePagesOutside();
    }

    private Vector2 TargetOf(int index)
    {
        if (_pagePositions.Count == 0) return _initialPosition;
        var p = _pagePositions[ClampIndex(index, _pagePositions.Count)];
        return _initialPosition - new Vector2(p.X, p.Y);
    }

    private bool TryClamp(ref int index)
    {
        if (_pagePositions.Count > 0)
        {
            index = ClampIndex(index, _pagePositions.Count);
            return true;
        }
        Log.Warning($"SwipeControl '{GameObject.Name}': page {index} asked for, but there are no pages.");
        return false;
    }

    private int ClampIndex(int index, int count)
    {
        if (index >= 0 && index < count) return index;
        int clamped = Math.Clamp(index, 0, count - 1);
        Log.Warning($"SwipeControl '{GameObject.Name}': page {index} is out of range 0..{count - 1}; page {clamped} is used.");
        return clamped;
    }

    private void MeasurePage()
    {
        var graphic = pageSample!.GetComponent<Graphic>();
        if (graphic != null)
        {
            _pageWidth = graphic.Size.X;
            _pagePivotX = graphic.Pivot.X;
            return;
        }
        _pageWidth = viewport?.Size.X ?? 0f;
        _pagePivotX = 0.5f;
        Log.Warning($"SwipeControl '{GameObject.Name}': the page template has no rectangle; pages are taken as {_pageWidth} wide.");
    }

    // Without a clip the pages beside the viewport would draw over the popup and take its clicks; with one, they
    // would still be walked and clipped every frame. Cheap enough to run every frame the strip moves: one matrix
    // inverse, then a subtraction or two per page.
    private void HidePagesOutside()
    {
        if (!hidePagesOutside || viewport == null || pages.Count == 0) return;
        if (!Matrix3x2.Invert(viewport.Transform.LocalToWorld, out var toViewport)) return; // scaled to nothing while a popup opens
        float left = -viewport.Pivot.X * viewport.Size.X, right = left + viewport.Size.X;
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (!page.IsAlive()) continue;
            // page widths are taken in viewport units: nothing scales the strip against its viewport
            float x = Vector2.Transform(page.Transform.Position, toViewport).X - _pagePivotX * _pageWidth;
            bool inside = x + _pageWidth > left && x < right;
            if (page.GameObject.ActiveSelf != inside) page.GameObject.SetActive(inside);
        }
    }

    private bool InsideViewport(Vector2 screen)
    {
        if (viewport == null) return true;
        if (!TryToLocal(viewport.Transform, screen, out var p)) return false;
        float x0 = -viewport.Pivot.X * viewport.Size.X, y0 = -viewport.Pivot.Y * viewport.Size.Y;
        return p.X >= x0 && p.X <= x0 + viewport.Size.X && p.Y >= y0 && p.Y <= y0 + viewport.Size.Y;
    }

    private Vector2 PointerInParent(Vector2 screen)
    {
        var space = parent ?? rectTransform!.Parent;
        if (space == null) return screen;
        return TryToLocal(space, screen, out var local) ? local : rectTransform!.LocalPosition;
    }

    // screen pixels → canvas units → the local space of a transform under the canvas
    private bool TryToLocal(Transform space, Vector2 screen, out Vector2 local)
    {
        if (!_canvas.IsAlive()) _canvas = GameObject.GetComponentInParent<Canvas>();
        local = default;
        if (_canvas == null || !Matrix3x2.Invert(space.LocalToWorld, out var toLocal)) return false;
        var world = _canvas.Transform.TransformPoint(_canvas.ScreenToCanvas(screen));
        local = Vector2.Transform(world, toLocal);
        return true;
    }
}
