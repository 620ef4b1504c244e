using System.Numerics;

namespace Zimbrelo.Engine.AR;

/// <summary>Where a ray from the screen met a detected plane.</summary>
public readonly record struct ARRaycastHit(Vector3 position, float distance, ARPlane plane);
