namespace Zimbrelo.Engine;

/// <summary>Draws the loaded scenes; called once per frame after LateUpdate.</summary>
public interface IRenderer
{
    void Render(GameHost host);
}

/// <summary>Draws nothing: headless runs and tests.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(GameHost host) { }
}
