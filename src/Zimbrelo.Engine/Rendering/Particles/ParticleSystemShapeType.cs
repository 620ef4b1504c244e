namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>Where particles start and where they head: out of a sphere or hemisphere, along a cone or out of a box (both towards +z).</summary>
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box }
