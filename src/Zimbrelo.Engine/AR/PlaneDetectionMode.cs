namespace Zimbrelo.Engine.AR;

/// <summary>Which planes the plane manager looks for; <see cref="None"/> stops detection.</summary>
[Flags]
public enum PlaneDetectionMode
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}
