/*
 * Serializes a TrafficBlock into the record stream of .NET's binary serialization format in one
 * forward pass. Encode validates the layout, then creates a writer for that call alone, so object
 * ids and the record of described classes start fresh with each file. WriteGraph emits the root's
 * fields and hands the cells to WriteElements and WriteElement, which queue orange arrays for
 * WriteGraph to write afterwards. Most values carry no name or marker of their own, so the order
 * of the writes is the format: moving, adding or dropping one shifts the meaning of all that
 * follows.
 */
using System.Text;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// Encodes a layout as a block file: header, one library record, the root class record with typed members,
/// the elements array with its cells inline, then the orange arrays, then the message end. The first object
/// of each class carries the metadata and later ones reuse it by id; shared cells and patterns stay shared.
/// </summary>
internal sealed class BlockFileWriter
{
    /// <summary>Name written in the library record; readers do not check it.</summary>
    public const string LibraryName = "Zimbrelo.Game";

    /// <summary>
    /// Ids 1 and 2 are fixed here, which is why nextId starts at 3: ids share one number space and
    /// must not collide.
    /// </summary>
    private const int RootId = 1;
    private const int LibraryId = 2;

    private readonly BinaryWriter output;
    /// <summary>
    /// Keyed by reference, so two cells with equal contents keep separate ids while one instance
    /// used twice keeps one. Cells and orange arrays share this map.
    /// </summary>
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Orange arrays already referred to by id whose contents are still to be written.
    /// </summary>
    private readonly List<(int Id, bool[,] Oranges)> pendingOranges = [];
    private int nextId = 3;
    /// <summary>
    /// In the four fields from here, 0 means the class has not been described yet; otherwise the
    /// field holds the id of the object that carried the description. 0 is free for this because
    /// ids start at 3.
    /// </summary>
    private int elementMetaId;
    private int obstacleTypeMetaId;
    private int movementMetaId;
    private int directionMetaId;

    private BlockFileWriter(Stream stream)
    {
        // The stream stays the caller's to close, so the writer is never disposed and Encode has
        // to flush it.
        output = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>Writes <paramref name="block"/> to <paramref name="stream"/>; the layout must have 4 × 3 orange patterns.</summary>
    public static void Encode(TrafficBlock block, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(block);
        // Runs before the first byte goes out, so a rejected layout leaves the stream untouched.
        Validate(block);
        var writer = new BlockFileWriter(stream);
        writer.WriteGraph(block);
        writer.output.Flush();
    }

    private static void Validate(TrafficBlock block)
    {
        TrafficBlockElement?[]? elements = block.elements;
        if (elements is null)
        {
            return;
        }

        if (elements.Length > BlockFile.MaxElements)
        {
            throw new ArgumentException($"a layout holds at most {BlockFile.MaxElements} elements, this one {elements.Length}", nameof(block));
        }

        for (int i = 0; i < elements.Length; i++)
        {
            // Null cells and null patterns pass, as both can be written. The shape matters because
            // WriteGraph loops over fixed bounds: a 3 × 3 pattern would throw halfway through the
            // file, and a 5 × 3 one would lose its last row unnoticed.
            bool[,]? oranges = elements[i]?.oranges;
            if (oranges is not null && (oranges.GetLength(0) != TrafficBlockElement.OrangeRows || oranges.GetLength(1) != TrafficBlockElement.OrangeColumns))
            {
                throw new ArgumentException($"element {i} has a {oranges.GetLength(0)} × {oranges.GetLength(1)} orange pattern; 4 × 3 expected", nameof(block));
            }
        }
    }

    private void WriteGraph(TrafficBlock block)
    {
        output.Write((byte)0);
        output.Write(RootId);
        output.Write(-1);
        output.Write(1);
        output.Write(0);

        output.Write((byte)12);
        output.Write(LibraryId);
        output.Write(LibraryName);

        output.Write((byte)5);
        output.Write(RootId);
        output.Write("TrafficBlock");
        output.Write(8);
        foreach (string name in (string[])["lane_1", "lane_2", "lane_3", "leftObstacleType", "leftDistance", "rightObstacleType", "rightDistance", "elements"])
        {
            output.Write(name);
        }

        // One type byte per name above, in the same order, then details in that order too: a 0 is
        // followed by one byte for the primitive, a 4 by a class name and library id. The names,
        // the count of 8, these bytes and the values below must change together.
        output.Write([0, 0, 0, 4, 0, 4, 0, 4]);
        output.Write((byte)1);
        output.Write((byte)1);
        output.Write((byte)1);
        WriteClassType("TrafficBlockObstacleType");
        output.Write((byte)8);
        WriteClassType("TrafficBlockObstacleType");
        output.Write((byte)8);
        WriteClassType("TrafficBlockElement[]");
        output.Write(LibraryId);

        // The field's declared type picks the Write overload and so the width, which has to agree
        // with the primitive byte declared above.
        output.Write(block.lane_1);
        output.Write(block.lane_2);
        output.Write(block.lane_3);
        WriteEnum((int)block.leftObstacleType, "TrafficBlockObstacleType", ref obstacleTypeMetaId);
        output.Write(block.leftDistance);
        WriteEnum((int)block.rightObstacleType, "TrafficBlockObstacleType", ref obstacleTypeMetaId);
        output.Write(block.rightDistance);

        TrafficBlockElement?[]? elements = block.elements;
        if (elements is null)
        {
            output.Write((byte)10);
        }
        else
        {
            // The two root enums have already taken ids 3 and 4, so this array gets 5 and the
            // first new cell 6.
            int arrayId = nextId++;
            output.Write((byte)9);
            output.Write(arrayId);
            // The array can follow its reference at once because elements is the root's last
            // member.
            WriteElements(arrayId, elements);
        }

        foreach ((int id, bool[,] oranges) in pendingOranges)
        {
            output.Write((byte)7);
            output.Write(id);
            output.Write((byte)2);
            output.Write(2);
            output.Write(TrafficBlockElement.OrangeRows);
            output.Write(TrafficBlockElement.OrangeColumns);
            output.Write((byte)0);
            output.Write((byte)1);
            // Row by row, the column index running fastest, one byte per flag: 12 bytes a pattern.
            for (int r = 0; r < TrafficBlockElement.OrangeRows; r++)
            {
                for (int c = 0; c < TrafficBlockElement.OrangeColumns; c++)
                {
                    output.Write(oranges[r, c]);
                }
            }
        }

        output.Write((byte)11);
    }

    private void WriteElements(int arrayId, TrafficBlockElement?[] elements)
    {
        output.Write((byte)7);
        output.Write(arrayId);
        output.Write((byte)0);
        output.Write(1);
        output.Write(elements.Length);
        output.Write((byte)4);
        WriteClassType("TrafficBlockElement");

        int i = 0;
        while (i < elements.Length)
        {
            TrafficBlockElement? element = elements[i];
            if (element is null)
            {
                int run = 1;
                // The count has to fit in one byte, hence the stop at 255: 300 nulls in a row
                // would become a run of 255 and one of 45. The length test comes first to keep the
                // index in range.
                while (i + run < elements.Length && elements[i + run] is null && run < 255)
                {
                    run++;
                }

                if (run == 1)
                {
                    output.Write((byte)10);
                }
                else
                {
                    output.Write((byte)13);
                    output.Write((byte)run);
                }

                i += run;
                continue;
            }

            if (ids.TryGetValue(element, out int seen))
            {
                output.Write((byte)9);
                output.Write(seen);
            }
            else
            {
                int id = nextId++;
                // Registered under the id just taken, so a later slot holding the same instance
                // becomes a plain reference.
                ids.Add(element, id);
                WriteElement(id, element);
            }

            i++;
        }
    }

    private void WriteElement(int id, TrafficBlockElement element)
    {
        if (elementMetaId != 0)
        {
            output.Write((byte)1);
            output.Write(id);
            output.Write(elementMetaId);
        }
        else
        {
            elementMetaId = id;
            output.Write((byte)5);
            output.Write(id);
            output.Write("TrafficBlockElement");
            output.Write(11);
            foreach (string name in (string[])["create", "obstacleType", "obstacleMovement", "line", "column", "distanceToPlay", "direction", "oranges", "zOffset", "length", "speed"])
            {
                output.Write(name);
            }

            // The 3 for oranges takes a type name without a library id, so that name is written
            // directly and not through WriteClassType.
            output.Write([0, 4, 4, 0, 0, 0, 4, 3, 0, 0, 0]);
            output.Write((byte)1);
            WriteClassType("TrafficBlockObstacleType");
            WriteClassType("TrafficBlockObstacleMovement");
            output.Write((byte)8);
            output.Write((byte)8);
            output.Write((byte)11);
            WriteClassType("TrafficBlockDirection");
            output.Write("System.Boolean[,]");
            output.Write((byte)8);
            output.Write((byte)8);
            output.Write((byte)8);
            output.Write(LibraryId);
        }

        output.Write(element.create);
        WriteEnum((int)element.obstacleType, "TrafficBlockObstacleType", ref obstacleTypeMetaId);
        WriteEnum((int)element.obstacleMovement, "TrafficBlockObstacleMovement", ref movementMetaId);
        output.Write(element.line);
        output.Write(element.column);
        output.Write(element.distanceToPlay);
        WriteEnum((int)element.direction, "TrafficBlockDirection", ref directionMetaId);
        bool[,]? oranges = element.oranges;
        if (oranges is null)
        {
            output.Write((byte)10);
        }
        else
        {
            // Only the first sight of a pattern queues it, so a shared one is written once. Its
            // contents must wait, since zOffset, length and speed of this cell still follow the
            // reference.
            if (!ids.TryGetValue(oranges, out int orangesId))
            {
                orangesId = nextId++;
                ids.Add(oranges, orangesId);
                pendingOranges.Add((orangesId, oranges));
            }

            output.Write((byte)9);
            output.Write(orangesId);
        }

        output.Write(element.zOffset);
        output.Write(element.length);
        output.Write(element.speed);
    }

    private void WriteEnum(int value, string className, ref int metaId)
    {
        // Each enum value uses up an id, even when nothing refers to it later.
        int id = nextId++;
        if (metaId != 0)
        {
            output.Write((byte)1);
            output.Write(id);
            output.Write(metaId);
        }
        else
        {
            // The caller's field is set by ref, so the root's two obstacle types and those of the
            // cells share one description.
            metaId = id;
            output.Write((byte)5);
            output.Write(id);
            output.Write(className);
            output.Write(1);
            output.Write("value__");
            output.Write((byte)0);
            output.Write((byte)8);
            output.Write(LibraryId);
        }

        output.Write(value);
    }

    private void WriteClassType(string name)
    {
        output.Write(name);
        output.Write(LibraryId);
    }
}
