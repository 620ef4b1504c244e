namespace Zimbrelo.Engine.UI;

/// <summary>
/// Something on the <see cref="FocusStack"/> that takes the keys while it is on top: it is called once a frame,
/// before any Update, with that frame's keys and gamepad buttons. Layers under it hear nothing.
/// </summary>
public interface IFocusLayer
{
    void OnFocusKeys(in FocusKeys keys);

    /// <summary>A short name for dumps and test messages.</summary>
    string focusName { get; }
}
