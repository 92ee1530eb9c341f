using Arrowsong.Engine;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.UI.Pager;

namespace Arrowsong.UI.HowToPlay;

/// <summary>
/// The rules in four pages. Pages turn by dragging, the mouse wheel, the Left and Right keys, the dots and the
/// Previous and Next buttons; Next closes the popup on the last page. While it is up Left and Right are its own.
/// </summary>
public sealed class HowToPlayPopup : UIPopup
{
    /// <summary>The button the keyboard focus starts on: Next, which reads "Done" and closes on the last page.</summary>
    public Button? primaryButton;

    public Button? previousButton;

    /// <summary>The text of <see cref="primaryButton"/>.</summary>
    public Label? primaryLabel;

    public SwipeControl? pager;

    public string nextText = "Next", doneText = "Done";

    // wheel notches not yet turned into a page: a touchpad sends fractions of one
    private float _wheel;
    private Action<int>? _onPage;

    private int Current => pager?._currentPageIndex ?? 0;
    private bool OnLastPage => pager == null || Current >= pager.PageCount - 1;

    public override UIPopup Init(params object?[] param)
    {
        pager?.GotoPage(0);
        _wheel = 0;
        Refresh(0);
        return base.Init(param);
    }

    protected override void Start()
    {
        if (pager == null) return;
        _onPage = Refresh;
        pager.onPageSelected += _onPage;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Left)) Turn(-1);
        if (Input.GetKeyDown(Key.Right)) Turn(1);

        _wheel += GameEngine.RequireCurrent().Input.WheelDelta;
        if (MathF.Abs(_wheel) < 1f) return;
        // wheel up (away from the player) goes back, as a list scrolls up
        Turn(_wheel > 0 ? -1 : 1);
        _wheel = 0;
    }

    protected override void OnDestroy()
    {
        if (pager.IsAlive() && _onPage != null) pager!.onPageSelected -= _onPage;
    }

    /// <summary>The next page, or closing on the last one.</summary>
    public void Next()
    {
        if (OnLastPage) Hide();
        else Turn(1);
    }

    public void Previous() => Turn(-1);

    private void Turn(int step)
    {
        if (pager == null) return;
        int target = Current + step;
        if (target < 0 || target >= pager.PageCount) return;
        pager.SwipeToPage(target);
    }

    private void Refresh(int page)
    {
        if (previousButton != null)
        {
            previousButton.Interactable = page > 0;
            if (previousButton.TargetGraphic != null) previousButton.TargetGraphic.Color = page > 0 ? Widgets.Accent : Widgets.AccentDark;
        }
        if (primaryLabel != null) primaryLabel.Text = pager != null && page >= pager.PageCount - 1 ? doneText : nextText;
    }
}
