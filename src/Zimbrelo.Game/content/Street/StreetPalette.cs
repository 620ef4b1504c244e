using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game.Content.Street;

/// <summary>The colours of the street: sunny, warm and a little saturated, like a postcard of a busy city.</summary>
internal static class StreetPalette
{
    public static readonly Color Asphalt = new(0.30f, 0.31f, 0.36f);
    public static readonly Color AsphaltDark = new(0.25f, 0.26f, 0.30f);
    public static readonly Color LaneMark = new(0.96f, 0.95f, 0.88f);
    public static readonly Color CentreLine = new(1f, 0.80f, 0.15f);
    public static readonly Color Curb = new(0.82f, 0.80f, 0.74f);
    public static readonly Color Sidewalk = new(0.84f, 0.77f, 0.64f);
    public static readonly Color SidewalkTile = new(0.76f, 0.68f, 0.56f);
    public static readonly Color BikeLane = new(0.60f, 0.42f, 0.38f);
    public static readonly Color Grass = new(0.47f, 0.74f, 0.33f);
    public static readonly Color GrassDark = new(0.38f, 0.64f, 0.28f);
    public static readonly Color Trunk = new(0.50f, 0.33f, 0.20f);
    public static readonly Color Leaves = new(0.30f, 0.66f, 0.30f);
    public static readonly Color LeavesLight = new(0.45f, 0.78f, 0.32f);
    public static readonly Color Pole = new(0.28f, 0.31f, 0.36f);
    public static readonly Color LampGlass = new(1f, 0.95f, 0.70f);
    public static readonly Color Window = new(0.36f, 0.58f, 0.80f);
    public static readonly Color WindowFrame = new(0.95f, 0.94f, 0.90f);
    public static readonly Color Roof = new(0.62f, 0.33f, 0.26f);
    public static readonly Color Door = new(0.45f, 0.28f, 0.18f);
    public static readonly Color Concrete = new(0.78f, 0.77f, 0.74f);
    public static readonly Color Red = new(0.90f, 0.22f, 0.20f);
    public static readonly Color White = new(0.97f, 0.97f, 0.95f);
    public static readonly Color Yellow = new(1f, 0.82f, 0.10f);
    public static readonly Color Orange = new(1f, 0.50f, 0.08f);
    public static readonly Color Green = new(0.20f, 0.75f, 0.35f);
    public static readonly Color Black = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Skin = new(0.82f, 0.60f, 0.45f);
    public static readonly Color Wood = new(0.66f, 0.46f, 0.28f);
    public static readonly Color Stone = new(0.60f, 0.58f, 0.56f);
    public static readonly Color StoneLight = new(0.72f, 0.70f, 0.66f);

    /// <summary>Facade colours the colorizer draws from.</summary>
    public static readonly Color[] Facades =
    [
        new(0.96f, 0.72f, 0.55f), new(0.98f, 0.85f, 0.55f), new(0.65f, 0.82f, 0.90f), new(0.78f, 0.90f, 0.70f),
        new(0.95f, 0.62f, 0.62f), new(0.85f, 0.75f, 0.92f), new(0.99f, 0.93f, 0.80f), new(0.60f, 0.80f, 0.75f),
    ];

    /// <summary>Awning and parasol colours.</summary>
    public static readonly Color[] Awnings =
    [
        new(0.90f, 0.25f, 0.25f), new(0.15f, 0.55f, 0.85f), new(0.20f, 0.70f, 0.40f), new(1f, 0.70f, 0.10f),
        new(0.60f, 0.30f, 0.70f),
    ];
}

/// <summary>The few materials a street is drawn with; made once per street so each game owns its own.</summary>
internal sealed class StreetMaterials
{
    /// <summary>Lit, white: the colour comes from the vertices (road, props, obstacles, vehicle trim).</summary>
    public readonly Material Painted = new("Standard") { name = "Painted" };

    /// <summary>Building walls, recoloured per block copy.</summary>
    public readonly Material Facade = new("Standard") { name = "Facade" };

    /// <summary>Awnings and parasols, recoloured per block copy.</summary>
    public readonly Material Awning = new("Standard") { name = "Awning" };

    /// <summary>A vehicle's paint; each vehicle copy draws its own colour.</summary>
    public readonly Material Livery = new("Standard") { name = "Livery" };

    /// <summary>Lamps that glow: headlights and indicators.</summary>
    public readonly Material Glow = new("Unlit/Color") { name = "Glow" };
}
