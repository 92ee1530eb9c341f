using System.Globalization;
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.Match.Results;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>
/// How the song was played, on the win and lose popups: score, accuracy, the count of each judgement, the longest
/// combo, an early/late bar with a tick per hit, and the best score with "New best" when this match beat it.
/// Filled from the match's results when the popup opens.
/// </summary>
public sealed class ResultsPanel : Component
{
    /// <summary>Half the bar's width, in milliseconds of error.</summary>
    public const double BarRangeMs = JudgementEx.GoodMs;
    public const float BarWidth = 380;
    private const int MaxTicks = 160;

    public Label? score;
    public Label? accuracy;
    public Label? judgements;
    public Label? combo;
    public Label? best;
    public Label? newBest;
    public Transform? bar;
    public Image? meanMark;

    /// <summary>True on the win popup: a score above the old best is stored, so it is the new best.</summary>
    public bool won;

    /// <summary>The match whose results are shown; set when the panel is built.</summary>
    public MatchSession? session;

    private readonly List<Image> _ticks = new();

    // also enabled once while it is built, before its match is handed to it: nothing to show yet then
    protected override void OnEnable() => Fill(session?.Referee);

    public void Fill(GameManager? game)
    {
        if (game == null) return;
        var r = game.Results;
        var inv = CultureInfo.InvariantCulture;
        Set(score, "Score  " + game.currentScore.ToString(inv));
        Set(accuracy, "Accuracy  " + r.Accuracy.ToString("0.00", inv) + "%");
        Set(judgements, string.Create(inv,
            $"Perfect {r.Count(Judgement.Perfect)}   Great {r.Count(Judgement.Great)}   Good {r.Count(Judgement.Good)}   Bad {r.Count(Judgement.Bad)}   Miss {r.Count(Judgement.Miss)}"));
        Set(combo, "Longest combo  " + r.MaxCombo.ToString(inv));
        bool beaten = won && r.IsNewBest(game.currentScore);
        Set(best, "Best  " + (beaten ? game.currentScore : r.PreviousBest).ToString(inv));
        newBest?.GameObject.SetActive(beaten);
        Ticks(r);
    }

    // a tick per hit (the latest ones when there are more than the bar holds), placed by its error: left early, right late
    private void Ticks(MatchResults r)
    {
        if (bar == null) return;
        var errors = r.HitErrorsMs;
        int from = Math.Max(0, errors.Length - MaxTicks);
        int shown = errors.Length - from;
        while (_ticks.Count < shown)
        {
            var tick = Widgets.Panel(bar, "Tick", Vector2.Zero, new Vector2(3, 22), new Color(1f, 1f, 1f, 0.55f));
            tick.RaycastTarget = false;
            _ticks.Add(tick);
        }
        for (int i = 0; i < _ticks.Count; i++)
        {
            bool on = i < shown;
            _ticks[i].GameObject.SetActive(on);
            if (on) _ticks[i].Transform.LocalPosition = new Vector2(X(errors[from + i]), 0);
        }
        if (meanMark != null)
        {
            meanMark.GameObject.SetActive(errors.Length > 0);
            meanMark.Transform.LocalPosition = new Vector2(X(r.MeanErrorMs), 0);
        }
    }

    private static float X(double errorMs) => (float)(Math.Clamp(errorMs / BarRangeMs, -1, 1) * BarWidth / 2);

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>Builds the panel under <paramref name="parent"/>, centred at <paramref name="at"/>.</summary>
    public static ResultsPanel Build(Transform parent, Vector2 at, bool won, MatchSession? match)
    {
        var root = new GameObject("Results", parent);
        root.Transform.LocalPosition = at;
        var panel = root.AddComponent<ResultsPanel>();
        panel.won = won;
        panel.session = match;
        var t = root.Transform;
        panel.score = Widgets.Label(t, "Score", "", new Vector2(0, 150), new Vector2(420, 40), 32);
        panel.accuracy = Widgets.Label(t, "Accuracy", "", new Vector2(0, 108), new Vector2(420, 36), 28);
        panel.judgements = Widgets.Label(t, "Judgements", "", new Vector2(0, 68), new Vector2(460, 30), 19);
        panel.combo = Widgets.Label(t, "Combo", "", new Vector2(0, 32), new Vector2(420, 30), 24);
        panel.best = Widgets.Label(t, "Best", "", new Vector2(-40, -4), new Vector2(300, 30), 24);
        panel.newBest = Widgets.Label(t, "New Best", "New best", new Vector2(130, -4), new Vector2(160, 30), 24);
        panel.newBest.Color = new Color(1f, 0.85f, 0.3f);

        var barBack = Widgets.Panel(t, "Hit Error Bar", new Vector2(0, -60), new Vector2(BarWidth, 26), new Color(0.07f, 0.06f, 0.12f));
        barBack.RaycastTarget = false;
        float perfect = (float)(JudgementEx.PerfectMs / BarRangeMs * BarWidth);
        Widgets.Panel(barBack.Transform, "Great Zone", Vector2.Zero, new Vector2((float)(JudgementEx.GreatMs / BarRangeMs * BarWidth), 26), new Color(0.2f, 0.45f, 0.8f, 0.45f)).RaycastTarget = false;
        Widgets.Panel(barBack.Transform, "Perfect Zone", Vector2.Zero, new Vector2(perfect, 26), new Color(0.3f, 0.85f, 0.45f, 0.5f)).RaycastTarget = false;
        Widgets.Panel(barBack.Transform, "Centre", Vector2.Zero, new Vector2(2, 30), Color.White).RaycastTarget = false;
        panel.bar = barBack.Transform;
        panel.meanMark = Widgets.Panel(barBack.Transform, "Mean", new Vector2(0, 0), new Vector2(6, 34), new Color(1f, 0.8f, 0.25f));
        panel.meanMark.RaycastTarget = false;
        Widgets.Label(t, "Early", "Early", new Vector2(-BarWidth / 2 + 30, -90), new Vector2(100, 24), 18);
        Widgets.Label(t, "Late", "Late", new Vector2(BarWidth / 2 - 30, -90), new Vector2(100, 24), 18);
        return panel;
    }
}
