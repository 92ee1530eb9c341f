namespace Arrowsong.Content.Generator.Charts;

/// <summary>One entry of a chart file: [time ms, lane, hold ms] for a note, [time ms, lane, action] when
/// <paramref name="Action"/> is set. Lanes are as the file has them (0–3 the section's own side, 4–7 the other, −1 an event).</summary>
internal readonly record struct ChartEntry(double Time, int Lane, double Hold, string? Action = null);

/// <summary>One section of a chart file: whose lanes 0–3 are, and its entries in file order.</summary>
internal sealed record ChartSection(bool MustHit, IReadOnlyList<ChartEntry> Entries);
