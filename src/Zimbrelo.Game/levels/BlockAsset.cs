namespace Zimbrelo.Game.Levels;

/// <summary>The bytes of one block file as the game ships it (an embedded resource or a file read from the data folder).</summary>
public sealed class BlockAsset
{
    /// <summary>What the table hands out when it has nothing: reading it fails like any broken file.</summary>
    public static readonly BlockAsset Empty = new("", []);

    public BlockAsset(string name, byte[] bytes)
    {
        this.name = name ?? "";
        this.bytes = bytes ?? [];
    }

    /// <summary>Path below the level folder, without ".txt" ("ThreeLane/SuperEasy_01").</summary>
    public string name { get; }

    public byte[] bytes { get; }

    public bool isEmpty => bytes.Length == 0;

    public override string ToString() => name.Length == 0 ? "(empty)" : name;
}
