namespace Zimbrelo.Engine.UI;

/// <summary>Direction a filled image grows in as its fill amount rises.</summary>
public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
