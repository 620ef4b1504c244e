namespace Zimbrelo.Game;

/// <summary>Whether a rigged model follows its animated rig or falls as a ragdoll.</summary>
public enum DummyState
{
    Animating = 0,
    Ragdoll = 1,
}
