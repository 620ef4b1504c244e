namespace Zimbrelo.Engine.Services;

/// <summary>
/// One named value sent with an analytics event: a string, a whole number or a real number. Tuples convert, so a
/// call reads <c>LogEvent("Fight", ("round", 2), ("result", "won"))</c>.
/// </summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Kind = AnalyticsValueKind.String;
        StringValue = value ?? "";
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Long;
        StringValue = null;
        LongValue = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Double;
        StringValue = null;
        DoubleValue = value;
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public string? StringValue { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }

    public static implicit operator AnalyticsParameter((string Name, string Value) p) => new(p.Name, p.Value);
    public static implicit operator AnalyticsParameter((string Name, long Value) p) => new(p.Name, p.Value);
    public static implicit operator AnalyticsParameter((string Name, int Value) p) => new(p.Name, (long)p.Value);
    public static implicit operator AnalyticsParameter((string Name, double Value) p) => new(p.Name, p.Value);
}
