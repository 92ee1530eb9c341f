using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>The step the character-switch scripts share: show one character of a list, hide the rest.</summary>
internal static class CharacterRoster
{
    /// <summary>Moves on to the next character: it is shown and cheers (trigger "Custom 0"); past the end all are hidden.</summary>
    public static void ShowNext(AnimatorControl?[] characters, ref int index)
    {
        index += 1;
        for (int i = 0; i < characters.Length; i++)
        {
            var c = characters[i];
            if (!c.IsAlive()) continue;
            if (i != index)
            {
                c!.GameObject.SetActive(false);
                continue;
            }
            c!.GameObject.SetActive(true);
            c.SetTrigger(0);
        }
    }

    public static void Show(AnimatorControl?[] characters, int i, bool shown)
    {
        if (i >= 0 && i < characters.Length && characters[i].IsAlive()) characters[i]!.GameObject.SetActive(shown);
    }
}
