using System.Collections.Concurrent;
using System.Reflection;
using Zimbrelo.Engine;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// The block files the game ships, embedded under "Resources/RunningLevels/", and the player's own copies in
/// the data folder's "Resources/RunningLevels/", which are read first. Also lays out the spawner's table from
/// the files under "Table/&lt;phase&gt;/&lt;difficulty&gt;_NN.txt".
/// </summary>
public static class BlockLibrary
{
    /// <summary>The folder of block files below the data folder and among the embedded resources.</summary>
    public const string Folder = "Resources/RunningLevels/";

    /// <summary>Folder of the spawner's table inside the library.</summary>
    public const string TableFolder = "Table/";

    private static readonly Assembly Game = typeof(BlockLibrary).Assembly;

    // Embedded names by their path below the library folder ("ThreeLane/SuperEasy_01.txt"), '/' separated.
    private static readonly Lazy<Dictionary<string, string>> Embedded = new(static () =>
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var n in Game.GetManifestResourceNames())
        {
            var norm = n.Replace('\\', '/');
            if (norm.StartsWith(Folder, StringComparison.Ordinal)) map[norm[Folder.Length..]] = n;
        }
        return map;
    });

    private static readonly ConcurrentDictionary<string, byte[]> EmbeddedBytes = new(StringComparer.Ordinal);

    /// <summary>Every embedded file, by its path below the library folder, in ordinal order.</summary>
    public static IReadOnlyList<string> EmbeddedFiles => Embedded.Value.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>The full path of a player's block file; refuses names that would leave the level folder.</summary>
    /// <exception cref="ArgumentException">The name is empty, rooted or climbs out with "..".</exception>
    public static string UserPath(string name)
    {
        var relative = CheckedRelative(name);
        return Path.Combine(Application.persistentDataPath, "Resources", "RunningLevels", relative + ".txt");
    }

    private static string CheckedRelative(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a block file needs a name", nameof(name));
        var norm = name.Replace('\\', '/').TrimStart('/');
        if (Path.IsPathRooted(name) || norm.Contains(':'))
            throw new ArgumentException($"block file name \"{name}\" must stay inside the level folder", nameof(name));
        var parts = norm.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(static p => p is "." or ".."))
            throw new ArgumentException($"block file name \"{name}\" must stay inside the level folder", nameof(name));
        return string.Join(Path.DirectorySeparatorChar, parts);
    }

    /// <summary>
    /// The bytes of the block file at <paramref name="relativePath"/> (below the level folder, with ".txt"):
    /// the player's copy when there is one, else the embedded file.
    /// </summary>
    /// <exception cref="FileNotFoundException">Neither exists.</exception>
    public static byte[] ReadBytes(string relativePath)
    {
        var norm = string.Join('/', relativePath.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries));
        if (norm.Length == 0 || norm.Split('/').Any(static p => p is "." or ".."))
            throw new FileNotFoundException($"no block file \"{relativePath}\"");
        var user = UserCopyPath(norm);
        return ReadUserCopy(user) ?? EmbeddedOrNull(norm) ?? throw new FileNotFoundException($"no block file \"{relativePath}\"", user);
    }

    private static string UserCopyPath(string norm) =>
        Path.Combine(Application.persistentDataPath, "Resources", "RunningLevels", norm.Replace('/', Path.DirectorySeparatorChar));

    // The player's copy, or null when there is none. A pipe, a device or a huge file there is refused unread.
    private static byte[]? ReadUserCopy(string path)
    {
        try
        {
            return OutsideFile.ReadAllBytes(path, BlockFile.MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>An embedded file's bytes (read once and kept), or null.</summary>
    public static byte[]? EmbeddedOrNull(string relativePath)
    {
        if (!Embedded.Value.TryGetValue(relativePath, out var resource)) return null;
        return EmbeddedBytes.GetOrAdd(relativePath, _ =>
        {
            using var s = Game.GetManifestResourceStream(resource)!;
            using var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        });
    }

    /// <summary>The asset of a library file as the table holds it (the player's copy when there is one).</summary>
    public static BlockAsset Asset(string relativePath)
    {
        var name = relativePath.EndsWith(".txt", StringComparison.Ordinal) ? relativePath[..^4] : relativePath;
        return new BlockAsset(name, ReadBytes(relativePath));
    }

    /// <summary>
    /// The spawner's table: one entry per phase found under "Table/", each with its difficulties in order and
    /// their files in name order.
    /// </summary>
    public static ObstacleBlock[] BuildTable()
    {
        var byPhase = new SortedDictionary<SpawningPhase, SortedDictionary<SpawningDifficulty, List<BlockAsset>>>();
        foreach (var file in EmbeddedFiles)
        {
            if (!TryParseTableName(file, out var phase, out var difficulty)) continue;
            if (!byPhase.TryGetValue(phase, out var levels)) byPhase[phase] = levels = new();
            if (!levels.TryGetValue(difficulty, out var list)) levels[difficulty] = list = new();
            list.Add(TableAsset(file));
        }
        return byPhase.Select(static p => new ObstacleBlock
        {
            phase = p.Key,
            blocks = p.Value.Select(static d => new ObstacleBlockPhase { difficulty = d.Key, blocks = d.Value }).ToArray(),
        }).ToArray();
    }

    // A player's copy that cannot be read costs only itself: the game's own file stands in, and the warning names the copy.
    private static BlockAsset TableAsset(string file)
    {
        try
        {
            return Asset(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"block file {UserCopyPath(file)} not used ({e.Message}); the game's own {file} stands in");
            return new BlockAsset(file[..^4], EmbeddedOrNull(file)!);
        }
    }

    /// <summary>The table file name for a phase, a difficulty and a number ("Table/TwoLaneStraight/Easy_03.txt").</summary>
    public static string TableName(SpawningPhase phase, SpawningDifficulty difficulty, int number) =>
        $"{TableFolder}{phase}/{difficulty}_{number:00}.txt";

    /// <summary>Reads a phase and a difficulty back from a table file name.</summary>
    public static bool TryParseTableName(string file, out SpawningPhase phase, out SpawningDifficulty difficulty)
    {
        phase = default;
        difficulty = default;
        if (!file.StartsWith(TableFolder, StringComparison.Ordinal)) return false;
        var parts = file[TableFolder.Length..].Split('/');
        if (parts.Length != 2) return false;
        var under = parts[1].IndexOf('_');
        return under > 0
            && Enum.TryParse(parts[0], false, out phase) && Enum.IsDefined(phase)
            && Enum.TryParse(parts[1][..under], false, out difficulty) && Enum.IsDefined(difficulty);
    }
}
