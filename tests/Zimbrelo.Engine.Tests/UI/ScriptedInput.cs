using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.UI;

/// <summary>An input source holding the mouse at a point, button held or not, and typing some text.</summary>
internal sealed class ScriptedInput(Vector2 mouse, bool held, string typed = "", KeyCode key = KeyCode.None) : IInputSource
{
    public void Sample(InputState state, int width, int height)
    {
        state.mousePosition = mouse;
        state.SetMouseButton(0, held);
        state.typedText = typed;
        foreach (KeyCode k in new[] { KeyCode.Backspace, KeyCode.Return, KeyCode.Tab })
            state.SetKey(k, k == key);
    }
}
