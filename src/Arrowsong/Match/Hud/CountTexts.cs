using System.Globalization;

namespace Arrowsong.Match.Hud;

/// <summary>
/// The texts "prefix" + n, made once for n up to a bound known before the match (a song's note count), so that a
/// label showing a running count allocates nothing while the match is played. Counts past the bound are made on demand.
/// </summary>
public sealed class CountTexts
{
    private readonly string _prefix;
    private string[] _texts = [];

    public CountTexts(string prefix) => _prefix = prefix;

    /// <summary>Makes the texts for 0 to <paramref name="count"/> ahead of time.</summary>
    public void Prepare(int count)
    {
        if (count < _texts.Length) return;
        var texts = new string[count + 1];
        Array.Copy(_texts, texts, _texts.Length);
        for (int i = _texts.Length; i <= count; i++) texts[i] = Make(i);
        _texts = texts;
    }

    public string Get(int n) => n >= 0 && n < _texts.Length ? _texts[n] : Make(n);

    private string Make(int n) => _prefix + n.ToString(CultureInfo.InvariantCulture);
}
