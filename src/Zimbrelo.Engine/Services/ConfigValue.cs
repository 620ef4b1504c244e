using System.Globalization;

namespace Zimbrelo.Engine.Services;

/// <summary>One remote-configuration value, read in the form the caller needs; a missing key reads as empty.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string? value, ConfigValueSource source)
    {
        StringValue = value ?? "";
        Source = source;
    }

    public string StringValue { get; }
    public ConfigValueSource Source { get; }

    /// <summary>True for "1", "true", "t", "yes", "y", "on" in any case; anything else is false.</summary>
    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "1" or "true" or "t" or "yes" or "y" or "on";

    /// <summary>The whole number written in the value; 0 when it is not one.</summary>
    public long LongValue => long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The number written in the value (with a decimal point); 0 when it is not one.</summary>
    public double DoubleValue => double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public override string ToString() => StringValue;
}
