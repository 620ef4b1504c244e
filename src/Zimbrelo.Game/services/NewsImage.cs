using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>The picture of one news item: <see cref="name"/> is "News" followed by the item's number.</summary>
public sealed class NewsImage
{
    public string name = "";
    public Sprite? image;

    public NewsImage() { }

    public NewsImage(int number, Sprite? image)
    {
        name = NamePrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        this.image = image;
    }

    public const string NamePrefix = "News";
}
