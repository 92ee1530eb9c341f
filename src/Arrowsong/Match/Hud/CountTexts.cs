using System.Globalization;

namespace Arrowsong.Match.Hud;

/// <summary>
/// The texts "prefix" + n, made once for n up to a bound known before the match (a song's note count), so that a
/// label showing a running count allocates nothing while the match is played. A count that only takes multiples of
/// a step (a score) keeps one text per multiple. Counts past the bound, or off the step, are made on demand.
/// </summary>
public sealed class CountTexts
{
    private readonly string _prefix;
    private readonly int _step;
    private string[] _texts = [];

    public CountTexts(string prefix, int step = 1)
    {
        _prefix = prefix;
        _step = Math.Max(1, step);
    }

    /// <summary>Makes the texts for 0 to <paramref name="count"/> (its multiples of the step) ahead of time.</summary>
    public void Prepare(int count)
    {
        int slots = count / _step + 1;
        if (slots <= _texts.Length) return;
        var texts = new string[slots];
        Array.Copy(_texts, texts, _texts.Length);
        for (int i = _texts.Length; i < slots; i++) texts[i] = Make(i * _step);
        _texts = texts;
    }

    public string Get(int n)
    {
        if (n < 0 || n % _step != 0) return Make(n);
        int slot = n / _step;
        return slot < _texts.Length ? _texts[slot] : Make(n);
    }

    private string Make(int n) => _prefix + n.ToString(CultureInfo.InvariantCulture);
}
