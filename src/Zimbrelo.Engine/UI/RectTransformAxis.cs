namespace Zimbrelo.Engine.UI;

/// <summary>Axis argument of <see cref="RectTransform.SetSizeWithCurrentAnchors"/>.</summary>
public enum RectTransformAxis { Horizontal = 0, Vertical = 1 }
