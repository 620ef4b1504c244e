namespace Zimbrelo.Engine.UI;

/// <summary>How an image spreads its sprite over the rectangle.</summary>
public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
