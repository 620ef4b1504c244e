namespace Zimbrelo.Engine;

/// <summary>A button the script line "click NAME" can press; called with the object found by name.</summary>
public interface IScriptClickable
{
    /// <summary>Presses and releases as a player would; false when the button cannot be pressed now (not interactable, or covered by a modal dialog).</summary>
    bool ScriptClick();
}
