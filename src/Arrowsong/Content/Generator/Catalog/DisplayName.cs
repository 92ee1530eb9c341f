using System.Text;

namespace Arrowsong.Content.Generator.Catalog;

/// <summary>The display name the catalogue derives from a chart name when a song's `config` is false.</summary>
internal static class DisplayName
{
    /// <summary>"-" becomes a space, then the text is lower-cased and the first letter and every letter after a
    /// space are capitalised: "low-tide-static" gives "Low Tide Static".</summary>
    public static string FromChartName(string nameJson)
    {
        var text = nameJson.Replace("-", " ").ToLowerInvariant();
        var sb = new StringBuilder(text);
        for (int i = 0; i < sb.Length; i++)
            if (char.IsLower(sb[i]) && (i == 0 || sb[i - 1] == ' '))
                sb[i] = char.ToUpperInvariant(sb[i]);
        return sb.ToString();
    }
}
