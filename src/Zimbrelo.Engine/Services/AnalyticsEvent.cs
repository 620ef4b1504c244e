namespace Zimbrelo.Engine.Services;

/// <summary>One analytics event as it was logged (kept by the local back end for tests and bug reports).</summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, IReadOnlyList<AnalyticsParameter> Parameters);
