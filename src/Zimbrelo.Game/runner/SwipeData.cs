using System.Numerics;

namespace Zimbrelo.Game;

/// <summary>One recognised swipe, in screen pixels; the runner reads only its direction.</summary>
public readonly record struct SwipeData(Vector2 StartPosition, Vector2 EndPosition, SwipeDirection Direction);
