namespace Zimbrelo.Engine.Capture;

/// <summary>The video's size and bit rate for a screen: at most 720 pixels wide, the height in proportion, both rounded down to even (H.264's 4:2:0 refuses odd sizes).</summary>
public static class RecordingSize
{
    public const int MaxWidth = 720;
    public const int FrameRate = 30;

    public static (int width, int height) For(int screenWidth, int screenHeight)
    {
        int w, h;
        if (screenWidth <= MaxWidth)
        {
            w = screenWidth;
            h = screenHeight;
        }
        else
        {
            w = MaxWidth;
            h = (int)(screenHeight * (float)MaxWidth / screenWidth);
        }
        return (Math.Max(2, w & ~1), Math.Max(2, h & ~1));
    }

    /// <summary>Bits per second for a video of this size: width × height / 100 × 240 × 7.</summary>
    public static int BitRate(int width, int height) => (int)(width * height / 100f * 240f * 7f);
}
