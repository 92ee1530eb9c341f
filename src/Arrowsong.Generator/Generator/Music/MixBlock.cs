namespace Arrowsong.Content.Generator.Music;

/// <summary>
/// The stretch of a song's mix one thread writes: samples [<see cref="Start"/>, <see cref="End"/>) of the whole
/// buffer. A sound that starts before the block is still worked out from its start (its oscillators and filters
/// carry state) but written only from the block on; each sample gets its sounds added in the same order whichever
/// block it is in, so the mix is the same to the bit however many blocks it is made in.
/// </summary>
internal readonly ref struct MixBlock(Span<float> mix, int start, int end)
{
    private readonly Span<float> _mix = mix;

    public int Start { get; } = start;
    public int End { get; } = end;

    /// <summary>A sound from sample <paramref name="from"/>, <paramref name="length"/> samples long, is heard in this block.</summary>
    public bool Reaches(long from, long length) => from < End && from + length > Start;

    /// <summary>Adds to sample <paramref name="at"/> when this block holds it (the caller stops at <see cref="End"/>).</summary>
    public void Add(long at, double value)
    {
        if (at >= Start) _mix[(int)at] += (float)value;
    }
}
