using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// Two objects on three actions: <see cref="swapAction"/> swaps which one is shown (starting from the state
/// <see cref="isZicZac"/> gives), <see cref="showFirstAction"/> shows <see cref="firstCharacter"/>, <see cref="showSecondAction"/> shows <see cref="secondCharacter"/>.
/// </summary>
public sealed class CharacterChange : MatchPart
{
    public GameObject? firstCharacter;
    public GameObject? secondCharacter;
    public string swapAction = "";
    public string showFirstAction = "";
    public string showSecondAction = "";

    /// <summary>True: the next <see cref="swapAction"/> shows <see cref="firstCharacter"/> and hides <see cref="secondCharacter"/>; false: the opposite.</summary>
    public bool isZicZac;

    protected override void Joined(MatchSession match)
    {
        var arrows = match.Notes;
        if (arrows == null) return;
        if (swapAction.Length > 0) arrows.AddAction(swapAction, Swap);
        if (showFirstAction.Length > 0) arrows.AddAction(showFirstAction, ShowFirst);
        if (showSecondAction.Length > 0) arrows.AddAction(showSecondAction, ShowSecond);
    }

    private void Swap()
    {
        firstCharacter?.SetActive(isZicZac);
        secondCharacter?.SetActive(!isZicZac);
        isZicZac = !isZicZac;
    }

    private void ShowFirst() => firstCharacter?.SetActive(true);

    private void ShowSecond() => secondCharacter?.SetActive(true);
}
