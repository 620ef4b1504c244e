/*
 * Writes a TrafficBlock as a .NET binary serialization (NRBF) stream in the form an
 * EncodingVariant asks for, so that readers can be tried on more than one spelling of the same
 * layout. Encode makes a fresh encoder per call, and Run sets the order: header and library,
 * shared enumeration values if wanted, then root, element array, cells and patterns.
 * WriteClassHeader decides how a class is described, and Bool, Int, Float and Enum write values to
 * match it. Object ids are handed out by Id and remembered by reference, and writes put off until
 * later wait in a list that FlushDeferred empties.
 */
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>How an <see cref="AlternativeEncoder"/> lays out a graph; each choice is one the format allows.</summary>
public sealed record EncodingVariant(
    byte ClassRecord = 5,
    bool ReuseMetadata = true,
    bool DeclareReferencesAsObject = false,
    string ElementsArray = "binary-class",
    string Placement = "after",
    bool SharedEnums = false,
    bool OrangesWithBounds = false,
    byte NullRun = 13,
    bool LibraryBeforeEachClass = false,
    int IdBase = 1,
    bool BareUntypedValues = false)
{
    /// <summary>
    /// Gives a failing theory case a readable name. Bare values are mentioned only when they are
    /// on.
    /// </summary>
    public override string ToString() =>
        $"class {ClassRecord}, reuse {ReuseMetadata}, object-typed {DeclareReferencesAsObject}, {ElementsArray}, {Placement}, shared enums {SharedEnums}, bounds {OrangesWithBounds}, nulls {NullRun}, libs {LibraryBeforeEachClass}, ids from {IdBase}{(BareUntypedValues ? ", bare values" : "")}";
}

/// <summary>
/// An encoder independent of the game's writer that can pick any of the format's record kinds for a layout:
/// typed or untyped class records with or without a library, metadata reuse, each array record, objects
/// before or after the references to them, shared enumeration objects and runs of nulls.
/// </summary>
internal sealed class AlternativeEncoder
{
    /// <summary>
    /// The library id that class records name; Run declares it right after the header, before any
    /// class is written.
    /// </summary>
    private const int Lib = 900;

    private readonly EncodingVariant v;
    private readonly NrbfBuilder b = new();
    /// <summary>
    /// Class name to the id of an object whose record spelled out the members, which later records
    /// of that class can point to.
    /// </summary>
    private readonly Dictionary<string, int> metaIds = [];
    /// <summary>
    /// Keyed by identity, not by value: two cells with equal contents stay two objects, while one
    /// cell used in two slots is written once and referred to after that.
    /// </summary>
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string, int), int> enumIds = [];
    /// <summary>
    /// Objects that already have an id and a reference to them but whose records are still to be
    /// written.
    /// </summary>
    private readonly List<Action> deferred = [];
    private int next;
    private int extraLibraries;

    private AlternativeEncoder(EncodingVariant variant)
    {
        v = variant;
        next = variant.IdBase;
    }

    /// <summary>
    /// Records 4 and 5 carry the types of their members; 2 and 3 carry only the names, so their
    /// values have to be written differently.
    /// </summary>
    private bool Typed => v.ClassRecord is 4 or 5;

    public static byte[] Encode(TrafficBlock block, EncodingVariant variant) => new AlternativeEncoder(variant).Run(block);

    private byte[] Run(TrafficBlock block)
    {
        // Taken first even when the root is written last, because the header has to name the
        // root's id.
        int rootId = Id();
        b.Header(rootId).Library(Lib);
        if (v.SharedEnums)
        {
            // Every enumeration value used, once, before anything refers to it.
            foreach (var (name, value) in EnumsOf(block))
            {
                // The same value usually turns up many times in a layout, so only its first
                // appearance gets a record.
                if (!enumIds.ContainsKey((name, value)))
                {
                    int id = Id();
                    enumIds[(name, value)] = id;
                    WriteEnumRecord(id, name, value);
                }
            }
        }

        if (v.Placement == "before")
        {
            // The cells and patterns come first; the root refers back to them.
            WriteElementsArray(block.elements, Id(), topLevelCells: true);
            // Empties the list before the root is written, so the cells and the patterns they
            // queue really do come first.
            FlushDeferred();
            WriteRoot(block, rootId, ids[block.elements]);
        }
        else
        {
            // Reserved ahead of time, because the root refers to the array before the array exists
            // in the stream.
            int arrayId = Id();
            WriteRoot(block, rootId, arrayId);
            // With "after" the cells sit inside the array and only the patterns follow it; with
            // "all-after" the array holds references and the cells follow as well.
            WriteElementsArray(block.elements, arrayId, topLevelCells: v.Placement == "all-after");
            FlushDeferred();
        }

        return b.End().ToArray();
    }

    private void FlushDeferred()
    {
        // Counts by index and reads Count afresh each time, since a deferred cell adds its own
        // pattern to the list while this runs. A foreach would throw on that change.
        for (int i = 0; i < deferred.Count; i++)
        {
            deferred[i]();
        }

        deferred.Clear();
    }

    private int Id()
    {
        // Readers of the format refuse object id 0, so no encoder hands it out.
        if (next == 0)
        {
            next = 1;
        }

        // A negative base climbs through zero: from -40 the ids run -40 to -1 and then go on with
        // 1.
        return next++;
    }

    /// <summary>
    /// Yields repeats and skips empty slots. It has to cover each enumeration value that WriteRoot
    /// and WriteElement write, because Enum looks them up without a fallback.
    /// </summary>
    private static IEnumerable<(string, int)> EnumsOf(TrafficBlock block)
    {
        yield return ("TrafficBlockObstacleType", (int)block.leftObstacleType);
        yield return ("TrafficBlockObstacleType", (int)block.rightObstacleType);
        foreach (TrafficBlockElement? e in block.elements)
        {
            if (e is not null)
            {
                yield return ("TrafficBlockObstacleType", (int)e.obstacleType);
                yield return ("TrafficBlockObstacleMovement", (int)e.obstacleMovement);
                yield return ("TrafficBlockDirection", (int)e.direction);
            }
        }
    }

    // Member type: 'b' bool, 'i' int, 'f' float, or a class name for a reference.
    private void WriteClassHeader(int id, string name, (string Name, string Type)[] members)
    {
        if (v.LibraryBeforeEachClass)
        {
            // These extra libraries, numbered from 1,000,001, are not named by any class; a reader
            // has to step over them wherever a class may begin.
            b.Library(1_000_000 + ++extraLibraries);
        }

        if (v.ReuseMetadata && metaIds.TryGetValue(name, out int metaId))
        {
            // Record 1 holds just the new object's id and the id of the one that described the
            // class; names and types are not repeated, and the values follow directly.
            b.Byte(1).Int(id).Int(metaId);
            return;
        }

        metaIds[name] = id;
        b.Byte(v.ClassRecord).ClassInfo(id, name, members.Select(m => m.Name).ToArray());
        if (Typed)
        {
            // The format wants the kinds of all members first and the details after them, hence
            // two passes in the same order. For the root in the default variant the kinds are 0 0
            // 0 4 0 4 0 4, followed by 1 1 1, a class name with library, 8, and so on.
            foreach (var m in members)
            {
                b.Byte(m.Type switch
                {
                    "b" or "i" or "f" => (byte)0,
                    _ when v.DeclareReferencesAsObject => 2,
                    "TrafficBlockElement[]" when v.ElementsArray == "single-object" => 5,
                    _ => v.ClassRecord == 5 ? (byte)4 : (byte)3,
                });
            }

            foreach (var m in members)
            {
                switch (m.Type)
                {
                    case "b": b.Byte(1); break;
                    case "i": b.Byte(8); break;
                    case "f": b.Byte(11); break;
                    default:
                        // Members declared as plain object or object array have no further
                        // details, so nothing may be written for them here.
                        if (v.DeclareReferencesAsObject || (m.Type == "TrafficBlockElement[]" && v.ElementsArray == "single-object"))
                        {
                            break;
                        }

                        b.Str(m.Type);
                        // A class kind (4) is followed by name and library id, a system class kind
                        // (3) by the name alone.
                        if (v.ClassRecord == 5)
                        {
                            b.Int(Lib);
                        }

                        break;
                }
            }
        }

        // Only these two class records end with a library id; 2 and 4 have no place for one.
        if (v.ClassRecord is 3 or 5)
        {
            b.Int(Lib);
        }
    }

    private void Bool(bool x)
    {
        // An untyped class does not say what its values are, so each value is wrapped in a record
        // of its own: 8, then the type code, here 1 for a bool. The bare variants leave the
        // wrapper out.
        if (!Typed && !v.BareUntypedValues)
        {
            b.Byte(8).Byte(1);
        }

        b.Bool(x);
    }

    private void Int(int x)
    {
        if (!Typed && !v.BareUntypedValues)
        {
            b.Byte(8).Byte(8);
        }

        b.Int(x);
    }

    private void Float(float x)
    {
        if (!Typed && !v.BareUntypedValues)
        {
            b.Byte(8).Byte(11);
        }

        b.Single(x);
    }

    private void Enum(string name, int value)
    {
        if (v.SharedEnums)
        {
            // Throws if the value was not written beforehand, so a value missing from EnumsOf
            // shows up at once.
            b.Reference(enumIds[(name, value)]);
            return;
        }

        WriteEnumRecord(Id(), name, value);
    }

    private void WriteEnumRecord(int id, string name, int value)
    {
        // An enumeration value is an object with a single int member, so it goes through the same
        // header code and takes part in metadata reuse.
        WriteClassHeader(id, name, [("value__", "i")]);
        Int(value);
    }

    private void WriteRoot(TrafficBlock block, int id, int arrayId)
    {
        WriteClassHeader(id, "TrafficBlock",
        [
            ("lane_1", "b"), ("lane_2", "b"), ("lane_3", "b"), ("leftObstacleType", "TrafficBlockObstacleType"),
            ("leftDistance", "i"), ("rightObstacleType", "TrafficBlockObstacleType"), ("rightDistance", "i"),
            ("elements", "TrafficBlockElement[]"),
        ]);
        // Values carry no names in the stream, so these writes must keep to the order of the
        // member list above.
        Bool(block.lane_1);
        Bool(block.lane_2);
        Bool(block.lane_3);
        Enum("TrafficBlockObstacleType", (int)block.leftObstacleType);
        Int(block.leftDistance);
        Enum("TrafficBlockObstacleType", (int)block.rightObstacleType);
        Int(block.rightDistance);
        b.Reference(arrayId);
    }

    private void WriteElementsArray(TrafficBlockElement?[] elements, int id, bool topLevelCells)
    {
        // Recorded here so that Run can find the array's id for the root in the "before"
        // placement.
        ids[elements] = id;
        switch (v.ElementsArray)
        {
            case "single-object":
                // This array record has no element type at all, only id and length.
                b.Byte(16).Int(id).Int(elements.Length);
                break;
            case "binary-object":
                b.Byte(7).Int(id).Byte(0).Int(1).Int(elements.Length).Byte(2);
                break;
            case "binary-offset":
                // The same one-dimensional array with an explicit lower bound, the extra 0 after
                // the length.
                b.Byte(7).Int(id).Byte(3).Int(1).Int(elements.Length).Int(0).Byte(4).Str("TrafficBlockElement").Int(Lib);
                break;
            case "binary-system":
                b.Byte(7).Int(id).Byte(0).Int(1).Int(elements.Length).Byte(3).Str("TrafficBlockElement");
                break;
            default:
                b.Byte(7).Int(id).Byte(0).Int(1).Int(elements.Length).Byte(4).Str("TrafficBlockElement").Int(Lib);
                break;
        }

        int i = 0;
        while (i < elements.Length)
        {
            TrafficBlockElement? e = elements[i];
            if (e is null)
            {
                int run = 1;
                // A NullRun of 10 keeps the run at 1, so each empty slot gets its own null record.
                while (v.NullRun != 10 && i + run < elements.Length && elements[i + run] is null)
                {
                    run++;
                }

                // With 13, a lone null is written plainly and longer runs are counted: three empty
                // slots become 13, 3. With 14, even one null is written as a run.
                if (run == 1 && v.NullRun != 14)
                {
                    b.Null();
                }
                else if (v.NullRun == 14)
                {
                    b.Byte(14).Int(run);
                }
                else
                {
                    // The count takes one byte here, so this form suits runs of up to 255.
                    b.Byte(13).Byte((byte)run);
                }

                i += run;
                continue;
            }

            if (ids.TryGetValue(e, out int seen))
            {
                b.Reference(seen);
            }
            else if (topLevelCells)
            {
                int cellId = Id();
                ids[e] = cellId;
                b.Reference(cellId);
                // The array gets only a reference now; the cell's record comes when the list is
                // flushed, under the id reserved above.
                deferred.Add(() => WriteElement(e, cellId));
            }
            else
            {
                int cellId = Id();
                // Stored before the cell is written, so a later slot with the same cell finds it
                // and becomes a reference.
                ids[e] = cellId;
                WriteElement(e, cellId);
            }

            i++;
        }
    }

    private void WriteElement(TrafficBlockElement e, int id)
    {
        WriteClassHeader(id, "TrafficBlockElement",
        [
            ("create", "b"), ("obstacleType", "TrafficBlockObstacleType"), ("obstacleMovement", "TrafficBlockObstacleMovement"),
            ("line", "i"), ("column", "i"), ("distanceToPlay", "f"), ("direction", "TrafficBlockDirection"),
            ("oranges", "System.Boolean[,]"), ("zOffset", "i"), ("length", "i"), ("speed", "i"),
        ]);
        Bool(e.create);
        Enum("TrafficBlockObstacleType", (int)e.obstacleType);
        Enum("TrafficBlockObstacleMovement", (int)e.obstacleMovement);
        Int(e.line);
        Int(e.column);
        Float(e.distanceToPlay);
        Enum("TrafficBlockDirection", (int)e.direction);
        // Cells that share one pattern array share its id, and the pattern is queued once, by the
        // first of them.
        if (!ids.TryGetValue(e.oranges, out int orangesId))
        {
            orangesId = Id();
            ids[e.oranges] = orangesId;
            bool[,] pattern = e.oranges;
            deferred.Add(() => WriteOranges(orangesId, pattern));
        }

        b.Reference(orangesId);
        Int(e.zOffset);
        Int(e.length);
        Int(e.speed);
    }

    private void WriteOranges(int id, bool[,] pattern)
    {
        if (!v.OrangesWithBounds)
        {
            b.Oranges(id, pattern);
            return;
        }

        // A two-dimensional array of 4 by 3 with both lower bounds spelled out as 0, then the
        // element type bool. The values follow row by row, so the pattern must have at least that
        // size.
        b.Byte(7).Int(id).Byte(5).Int(2).Int(4).Int(3).Int(0).Int(0).Bytes(0, 1);
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                b.Bool(pattern[r, c]);
            }
        }
    }
}
