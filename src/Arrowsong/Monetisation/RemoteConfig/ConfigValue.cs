using System.Globalization;

namespace Arrowsong.Monetisation.RemoteConfig;

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    Static,
    Default,
    Remote,
}

/// <summary>One configuration value as text, readable as a number or a flag; a missing key is an empty static value.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    public long LongValue =>
        long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v
        : double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? (long)d : 0;

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0;

    public bool BooleanValue => StringValue is "true" or "1" or "True";
}
