namespace Zimbrelo.Engine.Rendering;

/// <summary>The environment of the running game: sky, ambient light and fog (read by the world renderer every frame).</summary>
public static class RenderSettings
{
    private static RenderSystem S => RenderSystem.Of(GameHost.Current);

    /// <summary>The sky material (shader "Skybox/Gradient": "_TopColor", "_HorizonColor", "_GroundColor", "_Rotation" in degrees).</summary>
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Light? sun { get => S.sun; set => S.sun = value; }
}
