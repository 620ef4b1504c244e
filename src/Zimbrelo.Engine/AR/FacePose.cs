using System.Numerics;

namespace Zimbrelo.Engine.AR;

/// <summary>
/// Where a face is in the camera's picture: its centre in picture coordinates (0..1 from the bottom-left, the
/// picture already mirrored like a selfie camera), its width as a fraction of the picture's width and its roll in
/// degrees (counter-clockwise as the player sees it).
/// </summary>
public readonly record struct FacePose(Vector2 center, float size, float roll);
