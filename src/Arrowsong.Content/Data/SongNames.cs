using System.Text;

namespace Arrowsong.Content.Data;

/// <summary>How a song's shown name is made from its chart name, the same in the generator and the game.</summary>
public static class SongNames
{
    /// <summary>Lower-cases the text and capitalises its first letter and every letter that follows a space.</summary>
    public static string CapitalizeFirstLetter(string text)
    {
        text = text.ToLowerInvariant();
        if (text.Length == 0) return text;
        var sb = new StringBuilder(text);
        if (char.IsLower(sb[0])) sb[0] = char.ToUpperInvariant(sb[0]);
        for (int i = 1; i < sb.Length; i++)
            if (sb[i - 1] == ' ' && char.IsLower(sb[i])) sb[i] = char.ToUpperInvariant(sb[i]);
        return sb.ToString();
    }
}
