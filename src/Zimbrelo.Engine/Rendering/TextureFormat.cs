namespace Zimbrelo.Engine;

/// <summary>The pixel layout a texture was made with; pixels are held as RGBA bytes either way, RGB24 ignores alpha when encoding.</summary>
public enum TextureFormat { RGBA32 = 4, RGB24 = 3, ARGB32 = 5, Alpha8 = 1 }
