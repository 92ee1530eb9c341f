using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match;

namespace Arrowsong.Rhythm;

/// <summary>The opponent's lane target: lights up while the opponent's note presses it.</summary>
public sealed class OpponentLane : Component
{
    public ArrowDirection direction;
    public SpriteRenderer? picture;
    public Sprite? press;
    public Sprite? release;
    public FrameAnimation? effect;

    /// <summary>The match whose opponent presses this lane; set when the lanes are built.</summary>
    public MatchSession? session;

    private MissingMatch _missing;

    protected override void Start()
    {
        var game = _missing.Check(session, this)?.Referee;
        if (game == null) return;
        game.onEnemyClick += Pressed;
        game.onEnemyRelease += Released;
    }

    private void Pressed(ArrowDirection lane)
    {
        if (lane != direction || picture == null) return;
        picture.Sprite = press;
        effect?.SetAnimation(0, NoteEffect.AnimationName, false);
    }

    private void Released(ArrowDirection lane)
    {
        if (lane == direction && picture != null) picture.Sprite = release;
    }
}
