namespace Zimbrelo.Engine;

/// <summary>Fills the frame's input state; called once at the start of every frame.</summary>
public interface IInputSource
{
    void Sample(InputState state, int screenWidth, int screenHeight);
}
