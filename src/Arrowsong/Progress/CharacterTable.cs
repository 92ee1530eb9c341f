namespace Arrowsong.Progress;

/// <summary>The list of characters offered to the player.</summary>
public sealed class CharacterTable
{
    public CharacterItem[] characterItem = [];

    public CharacterItem this[int index]
    {
        get => characterItem[index];
        set => characterItem[index] = value;
    }

    public int Length => characterItem.Length;
}
