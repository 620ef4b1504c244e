using System.Numerics;

namespace Zimbrelo.Engine.AR;

/// <summary>
/// How a camera picture fills the screen: scaled to cover it and cropped at the sides (or top and bottom), as a
/// phone's selfie view does. The renderer draws the picture with <see cref="Cover"/> and the face tracking places
/// heads with <see cref="ToViewport"/>, so a head sits on the face the player sees.
/// </summary>
public static class CameraPictureFit
{
    /// <summary>The part of the picture shown, in picture coordinates (0..1): its lower-left corner and size.</summary>
    public static (Vector2 min, Vector2 size) Cover(int pictureWidth, int pictureHeight, int viewWidth, int viewHeight)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0 || viewWidth <= 0 || viewHeight <= 0) return (Vector2.Zero, Vector2.One);
        var pictureAspect = (float)pictureWidth / pictureHeight;
        var viewAspect = (float)viewWidth / viewHeight;
        if (pictureAspect > viewAspect)
        {
            var w = viewAspect / pictureAspect;
            return (new Vector2((1f - w) / 2f, 0f), new Vector2(w, 1f));
        }
        var h = pictureAspect / viewAspect;
        return (new Vector2(0f, (1f - h) / 2f), new Vector2(1f, h));
    }

    /// <summary>A point of the picture as a viewport point of the screen (0..1 from the bottom-left).</summary>
    public static Vector2 ToViewport(Vector2 picturePoint, int pictureWidth, int pictureHeight, int viewWidth, int viewHeight)
    {
        var (min, size) = Cover(pictureWidth, pictureHeight, viewWidth, viewHeight);
        return (picturePoint - min) / size;
    }

    /// <summary>A width given as a fraction of the picture's width, as a fraction of the screen's width.</summary>
    public static float WidthToViewport(float pictureWidthFraction, int pictureWidth, int pictureHeight, int viewWidth, int viewHeight)
        => pictureWidthFraction / Cover(pictureWidth, pictureHeight, viewWidth, viewHeight).size.X;
}
