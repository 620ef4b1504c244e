namespace Zimbrelo.Engine.UI;

/// <summary>How a canvas is placed; every mode is drawn as a screen overlay here.</summary>
public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }
