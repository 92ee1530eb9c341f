using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// Two objects on three actions: <see cref="key0"/> swaps which one is shown (starting from the state
/// <see cref="isZicZac"/> gives), <see cref="key1"/> shows <see cref="char1"/>, <see cref="key2"/> shows <see cref="char2"/>.
/// </summary>
public sealed class CharacterChange : MatchPart
{
    public GameObject? char1;
    public GameObject? char2;
    public string key0 = "";
    public string key1 = "";
    public string key2 = "";

    /// <summary>True: the next <see cref="key0"/> shows <see cref="char1"/> and hides <see cref="char2"/>; false: the opposite.</summary>
    public bool isZicZac;

    protected override void Joined(MatchSession match)
    {
        var arrows = match.Notes;
        if (arrows == null) return;
        if (key0.Length > 0) Keep(arrows.AddAction(key0, Swap));
        if (key1.Length > 0) Keep(arrows.AddAction(key1, ShowFirst));
        if (key2.Length > 0) Keep(arrows.AddAction(key2, ShowSecond));
    }

    private void Swap()
    {
        char1?.SetActive(isZicZac);
        char2?.SetActive(!isZicZac);
        isZicZac = !isZicZac;
    }

    private void ShowFirst() => char1?.SetActive(true);

    private void ShowSecond() => char2?.SetActive(true);
}
