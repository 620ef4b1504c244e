/*
 * Supplies the files that mutation starts from. Load reads the given folders and then adds two
 * layouts produced by BlockFile.Write, so the list has entries even when no folder exists. Callers
 * pick seeds by index, and Reads tells which ones the reader accepts unedited.
 */
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Tools.BlockFuzz;

/// <summary>The seed files: those in the corpus folders plus layouts written by our own writer.</summary>
internal static class Corpus
{
    public static List<byte[]> Load(IEnumerable<string> dirs)
    {
        var files = new List<byte[]>();
        foreach (string dir in dirs)
        {
            if (!Directory.Exists(dir))
            {
                continue;
            }

            // The fixed order keeps indexes stable; otherwise the same random seed would pick
            // different files.
            foreach (string f in Directory.GetFiles(dir, "*.txt").Order(StringComparer.Ordinal))
            {
                files.Add(File.ReadAllBytes(f));
            }
        }

        files.Add(BlockFile.Write(new TrafficBlock()));
        var full = new TrafficBlock { lane_2 = true, leftObstacleType = TrafficBlockObstacleType.Car, leftDistance = 60, elements = new TrafficBlockElement?[12] };
        for (int i = 0; i < 12; i++)
        {
            var e = new TrafficBlockElement
            {
                create = i % 4 != 3,
                obstacleType = (TrafficBlockObstacleType)(i % 10),
                obstacleMovement = (TrafficBlockObstacleMovement)(i % 6),
                line = i / 3 + 1,
                column = i % 3 + 1,
                distanceToPlay = 30 + i,
                direction = (TrafficBlockDirection)(i % 2),
                speed = 10,
            };
            e.oranges[i % 4, i % 3] = true;
            full.elements[i] = i == 7 ? null : e;
        }

        // Slots 2 and 9 now hold one object, so the writer meets a shared element besides the null
        // in slot 7.
        full.elements[9] = full.elements[2];
        files.Add(BlockFile.Write(full));
        return files;
    }

    public static bool Reads(byte[] file)
    {
        try
        {
            BlockFile.Read(file);
            return true;
        }
        catch (BlockFileException)
        {
            return false;
        }
    }

    public static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        // GetDirectoryName returns null above the root, which ends the climb and leaves the
        // current directory as the answer.
        while (dir is not null && !File.Exists(Path.Combine(dir, "Zimbrelo.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        return dir ?? Directory.GetCurrentDirectory();
    }
}
