namespace Zimbrelo.Engine.Rendering;

/// <summary>The kind of a light; the world shader uses the main directional light.</summary>
public enum LightType { Spot, Directional, Point }
