using Arrowsong.Engine.Objects;
using Arrowsong.Rhythm;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// Raises <see cref="enableAction"/> with <see cref="isEnable"/> on <see cref="key"/>, and with the opposite on
/// every opponent release: what the chart switches on, the opponent's next release switches off again.
/// </summary>
public sealed class EnableIf : MatchPart
{
    public bool isEnable;
    public string key = "";
    public EnableAction? enableAction;

    private GameManager? _game;

    protected override void Joined(MatchSession match)
    {
        if (key.Length > 0) Keep(match.Notes?.AddAction(key, OnKey));
        _game = match.Referee;
        if (_game != null) _game.onEnemyRelease += OnEnemyRelease;
    }

    protected override void OnDestroy()
    {
        // the match may outlive a stage that is taken down early; leave no handler on a dead script
        if (_game.IsAlive()) _game!.onEnemyRelease -= OnEnemyRelease;
    }

    private void OnKey() => enableAction?.Invoke(isEnable);

    private void OnEnemyRelease(ArrowDirection lane) => enableAction?.Invoke(!isEnable);
}
