using Zimbrelo.Engine;

namespace Zimbrelo.Game.Content.Characters;

/// <summary>
/// The face filter's two textures, painted in code: the skin (warm, with ruddy cheeks and nose, a shadow of
/// stubble on the jaw and faint pores) and the slicked hair (dark, with combed streaks and a sheen). Both are laid
/// out for the sphere's wrap-around mapping (u round the head, v from the bottom up).
/// </summary>
public static class TrovelimFaceTextures
{
    public const int Size = 128;

    public static Texture2D Skin()
    {
        var t = new Texture2D(Size, Size) { name = "TrovelimFaceSkin", wrapRepeat = true };
        var rng = new GameRng(7);
        var skin = TrovelimRunnerModel.Skin;
        var flush = new Color(0.92f, 0.5f, 0.45f);
        var stubble = new Color(0.62f, 0.5f, 0.45f);
        for (var y = 0; y < Size; y++)
        {
            var v = y / (float)(Size - 1);
            for (var x = 0; x < Size; x++)
            {
                var u = x / (float)(Size - 1);
                // The front of the sphere (+z) is where u wraps round from 1 to 0.
                var front = MathF.Max(0f, MathF.Cos(u * MathF.PI * 2f));
                var c = skin;
                var cheek = MathF.Exp(-MathF.Pow((v - 0.45f) / 0.08f, 2)) * MathF.Pow(front, 3) * 0.45f;
                c = Color.Lerp(c, flush, cheek);
                var jaw = Math.Clamp((0.36f - v) / 0.1f, 0f, 1f) * front * 0.5f;
                c = Color.Lerp(c, stubble, jaw * (0.7f + 0.3f * rng.value));
                var pore = (rng.value - 0.5f) * 0.05f;
                t.SetPixel(x, y, new Color(c.r + pore, c.g + pore, c.b + pore));
            }
        }
        t.Apply();
        return t;
    }

    public static Texture2D Hair()
    {
        var t = new Texture2D(Size, Size) { name = "TrovelimFaceHair", wrapRepeat = true };
        var rng = new GameRng(11);
        var hair = TrovelimRunnerModel.Hair;
        var streak = new float[Size];
        for (var x = 0; x < Size; x++) streak[x] = rng.value;
        for (var y = 0; y < Size; y++)
        {
            var v = y / (float)(Size - 1);
            for (var x = 0; x < Size; x++)
            {
                // Streaks combed back and a little to the side, with a sheen across the crown.
                var s = streak[(x + y / 3) % Size];
                var k = 0.8f + 0.35f * s + 0.25f * MathF.Exp(-MathF.Pow((v - 0.75f) / 0.08f, 2));
                t.SetPixel(x, y, new Color(hair.r * k, hair.g * k, hair.b * k));
            }
        }
        t.Apply();
        return t;
    }
}
