namespace Zimbrelo.Engine.Services;

/// <summary>Which of its three forms an analytics parameter carries.</summary>
public enum AnalyticsValueKind
{
    String,
    Long,
    Double,
}
