using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>Publishes the bend of the street to the world's shaders every frame: the far street drops away as on a small planet.</summary>
public sealed class CurvedWorld : Behaviour
{
    public Vector3 Curvature = new(0f, 0.5f, 0f);
    public float Distance;
    public float CurvatureScaleUnit = 1000f;

    private int _curvatureId;
    private int _distanceId;

    protected override void OnEnable()
    {
        _curvatureId = Shader.PropertyToID("_Curvature");
        _distanceId = Shader.PropertyToID("_Distance");
    }

    protected override void Update()
    {
        var c = CurvatureScaleUnit == 0f ? Curvature : Curvature / CurvatureScaleUnit;
        Shader.SetGlobalVector(_curvatureId, new Vector4(c, 0f));
        Shader.SetGlobalFloat(_distanceId, Distance);
    }
}
