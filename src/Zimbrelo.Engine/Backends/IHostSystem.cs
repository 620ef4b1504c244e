namespace Zimbrelo.Engine;

/// <summary>
/// An engine subsystem stepped by the host (physics, animation, audio, UI events ...). Each hook is called
/// at its place in the frame: <see cref="EarlyUpdate"/> after Start and before the fixed steps,
/// <see cref="FixedStep"/> after the behaviours' FixedUpdate in every fixed step, <see cref="AnimationUpdate"/>
/// after Update and the routines, <see cref="LateFrame"/> after LateUpdate and before rendering,
/// <see cref="EndOfFrame"/> after the end-of-frame routines.
/// </summary>
public interface IHostSystem
{
    /// <summary>Lower runs first within a hook.</summary>
    int Order => 0;
    void EarlyUpdate() { }
    void FixedStep(float dt) { }
    void AnimationUpdate(float dt) { }
    void LateFrame() { }
    void EndOfFrame() { }
}
