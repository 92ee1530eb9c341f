using System.Globalization;
using System.Numerics;
using Arrowsong.Content;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Scenes;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Startup;

/// <summary>
/// The first start's screen: a progress bar and the song being built while the content is made behind it. It moves
/// on to the menu as soon as the first song (the lesson) can be played: the rest keeps building there, its cards
/// saying "Preparing…" until their songs are made. A key press or a click moves on once the song list is in, the
/// lesson not yet made either; when the
/// build fails it says why and moves on at a key press or a click, so the player's own songs can still be played.
/// </summary>
public sealed class StartupScreen : Component
{
    public const string ContinueHint = "Press Enter to go on to the menu";

    private ContentFolderBuild? _build;
    private Image? _fill;
    private Label? _status;
    private Label? _error;
    private int _shownDone = -1, _shownTotal = -1;
    private string? _shownName;
    private bool _leaving, _skipAsked;

    /// <summary>The status line on show, e.g. "Building songs… 3 / 26 — Paper Lanterns".</summary>
    public string Status => _status?.Text ?? "";

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Fill => _fill?.FillAmount ?? 0;

    /// <summary>The error on show, or "".</summary>
    public string Error => _error?.Text ?? "";

    public static StartupScreen Build(Scene scene, ContentFolderBuild build)
    {
        var root = Widgets.ScreenCanvas("Startup Canvas", new Color(0.09f, 0.06f, 0.16f)).Transform;
        Widgets.Label(root, "Title", "Arrowsong", new Vector2(0, 120), new Vector2(900, 140), 110).Color = Widgets.Accent;
        Widgets.Label(root, "Note", "First start: making the songs. This happens once.", new Vector2(0, 10), new Vector2(1100, 50), 30);
        Widgets.Panel(root, "Bar Back", new Vector2(0, -80), new Vector2(720, 26), Widgets.AccentDark).RaycastTarget = false;
        var fill = Widgets.Panel(root, "Bar Fill", new Vector2(0, -80), new Vector2(720, 26), Widgets.Accent);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var status = Widgets.Label(root, "Status", "Planning the songs…", new Vector2(0, -130), new Vector2(1100, 44), 28);
        var error = Widgets.Label(root, "Error", "", new Vector2(0, -210), new Vector2(1150, 90), 26);
        error.Color = new Color(1f, 0.55f, 0.5f);

        var screen = new GameObject("Startup").AddComponent<StartupScreen>();
        screen._build = build;
        screen._fill = fill;
        screen._status = status;
        screen._error = error;
        return screen;
    }

    protected override void Update()
    {
        var build = _build;
        if (build == null || _leaving) return;
        var progress = build.Progress;
        int done = progress.Done, total = progress.Total;
        string name = progress.Current;
        // the text is made only when it changes, not every frame
        if (done != _shownDone || total != _shownTotal || !ReferenceEquals(name, _shownName))
        {
            _shownDone = done;
            _shownTotal = total;
            _shownName = name;
            if (total > 0)
            {
                _fill!.FillAmount = (float)done / total;
                _status!.Text = name.Length > 0
                    ? string.Create(CultureInfo.InvariantCulture, $"Building songs… {done} / {total} — {name}")
                    : string.Create(CultureInfo.InvariantCulture, $"Songs ready: {done} / {total}");
            }
        }
        if (build.Error != null)
        {
            if (_error!.Text.Length == 0)
            {
                _error.Text = build.Error + "\n" + ContinueHint;
                _status!.Text = "The songs could not be built.";
            }
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetButtonDown(PointerButton.Left)) Leave();
            return;
        }
        // a press is kept until the song list is in: the menu reads it, and the build's poll loads it first
        if (!_skipAsked && SkipPress.Taken()) _skipAsked = true;
        if (build.IsListed && (progress.FirstSongReady || build.IsFinished || _skipAsked))
        {
            Leave();
            return;
        }
        // nothing here moves on until the build does: a headless clock waits for it instead of running ahead
        GameEngine.RequireCurrent().ReportWaitingOnRealWork();
    }

    private void Leave()
    {
        _leaving = true;
        // this screen was the splash: straight on to the menu
        GameEngine.RequireCurrent().Scenes.LoadSceneAsync(nameof(SceneName.Menu), LoadSceneMode.Single);
    }
}
