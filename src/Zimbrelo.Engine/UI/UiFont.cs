/*
 * Pairs a regular and a bold face and picks between them through Face. The default family is read
 * from resources embedded in the assembly on the first use of Default, and shared from then on.
 */
using System.Reflection;

namespace Zimbrelo.Engine.UI;

/// <summary>A type family for labels (regular and bold faces); <see cref="Default"/> is the game's bundled DejaVu Sans.</summary>
public sealed class UiFont
{
    /// <summary>
    /// Lazy runs the factory once even with several threads; if loading throws, later reads of
    /// Default throw the same exception.
    /// </summary>
    private static readonly Lazy<UiFont> DefaultFont = new(() => new UiFont("DejaVu Sans",
        FontFace.Load("DejaVuSans", ReadResource("Zimbrelo.Fonts.DejaVuSans.ttf")),
        FontFace.Load("DejaVuSans-Bold", ReadResource("Zimbrelo.Fonts.DejaVuSans-Bold.ttf"))));

    public UiFont(string name, FontFace regular, FontFace bold)
    {
        this.name = name;
        this.regular = regular;
        this.bold = bold;
    }

    public string name { get; }
    public FontFace regular { get; }
    public FontFace bold { get; }

    public static UiFont Default => DefaultFont.Value;

    public FontFace Face(bool isBold) => isBold ? bold : regular;

    /// <summary>Every character outside ASCII the game's texts use; renderers load these with the printable ASCII range.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        // Printable ASCII comes first, then Latin-1 from 0xA0, then ligatures, dashes, quotes and
        // signs, ending with the replacement character 0xFFFD.
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122, 0xFFFD]);
        return list.ToArray();
    }

    private static byte[] ReadResource(string logicalName)
    {
        // A missing resource fails here by name, not later as an unreadable font.
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(logicalName)
                      ?? throw new InvalidDataException($"font resource '{logicalName}' is missing from the engine");
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
