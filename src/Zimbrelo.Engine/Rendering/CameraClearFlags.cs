namespace Zimbrelo.Engine.Rendering;

/// <summary>What a camera draws behind the world: the sky, a solid colour, or nothing (keeps what is there).</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }
