using System.Globalization;

namespace Arrowsong.Match.Hud;

/// <summary>
/// The time-left texts "m:ss" (minutes within the hour, whole seconds truncated), made once per whole second up to
/// the song's length, so the clock on the display allocates nothing while the match is played.
/// </summary>
public sealed class TimeTexts
{
    private string[] _texts = [];

    public void Prepare(float seconds)
    {
        int count = (int)Math.Clamp(MathF.Ceiling(seconds), 0, 3600) + 1;
        if (count <= _texts.Length) return;
        var texts = new string[count];
        Array.Copy(_texts, texts, _texts.Length);
        for (int i = _texts.Length; i < count; i++) texts[i] = Format(i);
        _texts = texts;
    }

    /// <summary>75.9 s gives "1:15", 5 s "0:05", 0 "0:00"; an hour or more shows only the minutes within the hour.</summary>
    public string Get(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        double whole = Math.Floor(seconds);
        if (whole < _texts.Length) return _texts[(int)whole];
        return Format(whole);
    }

    public static string Format(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Floor(Math.Max(0, seconds)));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", span.Minutes, span.Seconds);
    }
}
