/*
 * Lists itself with the render system while enabled; ActiveProfile there picks one global volume
 * by priority and does not blend, so weight only matters as above zero or not.
 */
namespace Zimbrelo.Engine.Rendering.PostProcessing;

/// <summary>Puts a post-processing profile on the picture while enabled; the game swaps <see cref="profile"/> per state.</summary>
public sealed class PostProcessVolume : Behaviour
{
    private RenderSystem? _system;

    public PostProcessProfile? profile { get; set; }
    public PostProcessProfile? sharedProfile { get => profile; set => profile = value; }
    public bool isGlobal { get; set; } = true;
    public float weight { get; set; } = 1f;
    public float priority { get; set; }

    protected internal override void OnEnable()
    {
        _system ??= RenderSystem.Of(host ?? GameHost.Current);
        RenderSystem.Add(_system.volumes, this);
    }

    protected internal override void OnDisable() => _system?.volumes.Remove(this);

    /// <summary>
    /// Cleared so the clone's own OnEnable looks the render system up afresh.
    /// </summary>
    internal override void OnCloned(Dictionary<EngineObject, EngineObject> map) => _system = null;
}
