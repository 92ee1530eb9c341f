namespace Arrowsong.UI.Menu;

/// <summary>
/// The rhythm of a held control (a stepper's ‹ or ›, an arrow key on a setting): the press itself steps once, then
/// after <see cref="Delay"/> the hold steps every <see cref="Interval"/>, on real time so a paused match holds too.
/// </summary>
public struct HoldRepeat
{
    public const double Delay = 0.4, Interval = 0.06;

    // a frame long enough to owe more steps than this (a hitch) is not made up in one burst
    private const int MostPerFrame = 3;

    private double _next;

    /// <summary>The press, at <paramref name="now"/> seconds of real time; the caller makes its first step itself.</summary>
    public void Begin(double now) => _next = now + Delay;

    /// <summary>How many steps the hold owes at <paramref name="now"/>.</summary>
    public int Due(double now)
    {
        int due = 0;
        while (now >= _next && due < MostPerFrame)
        {
            due++;
            _next += Interval;
        }
        if (now >= _next) _next = now + Interval;
        return due;
    }
}
