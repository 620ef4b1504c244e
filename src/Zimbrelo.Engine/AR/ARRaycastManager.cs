using System.Numerics;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Engine.AR;

/// <summary>Raycasts from a screen point against the detected planes, counting only points inside a plane's boundary.</summary>
public sealed class ARRaycastManager : Behaviour
{
    /// <summary>Fills <paramref name="hits"/> nearest first; true when there is at least one.</summary>
    public bool Raycast(Vector2 screenPoint, List<ARRaycastHit> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Clear();
        if (Camera.main is not { } cam) return false;
        var ray = cam.ScreenPointToRay(screenPoint);
        foreach (var go in GameObject.FindGameObjectsWithTag(ARPlane.Tag))
        {
            if (go.GetComponent<ARPlane>() is not { } plane || ray.direction.Y == 0f) continue;
            var d = (plane.height - ray.origin.Y) / ray.direction.Y;
            if (d <= 0f) continue;
            var p = ray.GetPoint(d);
            if (!plane.Contains(new Vector2(p.X, p.Z))) continue;
            hits.Add(new ARRaycastHit(p, d, plane));
        }
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.Count > 0;
    }
}
