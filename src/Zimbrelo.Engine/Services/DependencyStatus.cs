namespace Zimbrelo.Engine.Services;

/// <summary>Whether the online services can be used, as the dependency check reports it.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableOther,
}
