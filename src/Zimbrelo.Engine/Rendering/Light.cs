/*
 * Keeps the light in its render system's light list while it is enabled and takes it out when
 * disabled. The system is looked up on the first enable and then reused.
 */
namespace Zimbrelo.Engine.Rendering;

/// <summary>A light; the main directional one shines along its transform's +z onto the world.</summary>
public sealed class Light : Behaviour
{
    private RenderSystem? _system;

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    public float shadowStrength { get; set; } = 1f;

    protected internal override void OnEnable()
    {
        _system ??= RenderSystem.Of(host ?? GameHost.Current);
        RenderSystem.Add(_system.lights, this);
    }

    protected internal override void OnDisable() => _system?.lights.Remove(this);

    /// <summary>
    /// Dropping the copied reference makes the clone's next OnEnable look up the system for its own
    /// host.
    /// </summary>
    internal override void OnCloned(Dictionary<EngineObject, EngineObject> map) => _system = null;
}
