using Arrowsong.Engine.Rendering;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>On <see cref="key"/> a sprite flashes: alpha up to 1 over <see cref="time"/> seconds and back over as long again.</summary>
public sealed class Flash : MatchPart
{
    public string key = "";

    /// <summary>Seconds up to the peak (the whole flash takes twice as long).</summary>
    public float time = 0.25f;

    public SpriteRenderer? spriteRenderer;

    private readonly SpriteFlash _flash = new();

    protected override void Started()
    {
        if (key.Length > 0) _flash.Prepare(spriteRenderer, time);
    }

    protected override void Joined(MatchSession match)
    {
        if (key.Length > 0) Keep(match.Notes?.AddAction(key, Play));
    }

    private void Play() => _flash.Play(spriteRenderer, time);
}
