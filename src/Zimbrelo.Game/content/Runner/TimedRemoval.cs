using Zimbrelo.Engine;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>Removes a one-off effect once it has played.</summary>
public sealed class TimedRemoval : Behaviour
{
    public float seconds = 2f;

    protected override void Start() => Destroy(gameObject, seconds);
}
