/*
 * Turns the bytes of a stored layout into a TrafficBlock in one forward pass over the data. Decode
 * builds the reader and Run walks the top-level records, while ParseClass, ReadReference and
 * ParseArray call one another for records nested inside. They share the cursor pos, which the read
 * helpers move forward, and a table of objects by id, which Register fills and Find searches. A
 * reference to an id not yet defined waits as a fixup until the end record, and only then is the
 * root object handed out. The tables are rented arrays, so Release has to run on success and
 * failure alike.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// Decodes a block file (a binary object-graph stream holding one <see cref="TrafficBlock"/>) straight into the
/// layout types. Any record kind the format offers for this graph is accepted; anything the graph cannot hold
/// is a <see cref="BlockFileException"/> with the offset where it was found. Work and memory stay linear in the
/// input: lengths are checked against the bytes left and against what a layout can hold before anything is
/// allocated, and the id tables come from the shared array pools.
/// </summary>
internal ref struct BlockFileReader
{
    /// <summary>
    /// A well-formed layout nests three levels below the block at 0: the element array is at 1, an
    /// element at 2, its enum values and orange grid at 3. The cap stops recursion before a deeply
    /// nested input can exhaust the stack.
    /// </summary>
    private const int MaxDepth = 8;
    /// <summary>
    /// A full layout of 1024 elements, each with three enum objects and a grid of its own, needs
    /// 5124 objects with the block, its two enums and the array, so it fits well below this cap.
    /// </summary>
    private const int MaxObjects = 16 * 1024;
    private const int MaxLibraries = 64;
    /// <summary>
    /// One metadata row takes 24 bytes: the kind, the member count, then a slot and mode pair for
    /// up to 11 members. Rows have one fixed size so that row n starts at n * MetaStride; a class
    /// with more members needs ElementMemberCount raised.
    /// </summary>
    private const int MetaStride = 2 + 2 * ElementMemberCount;
    private const int BlockMemberCount = 8;
    private const int ElementMemberCount = 11;

    // Record types of the format.
    private const byte RtHeader = 0;
    private const byte RtClassWithId = 1;
    private const byte RtSystemClassWithMembers = 2;
    private const byte RtClassWithMembers = 3;
    private const byte RtSystemClassWithMembersAndTypes = 4;
    private const byte RtClassWithMembersAndTypes = 5;
    private const byte RtObjectString = 6;
    private const byte RtBinaryArray = 7;
    private const byte RtMemberPrimitiveTyped = 8;
    private const byte RtMemberReference = 9;
    private const byte RtObjectNull = 10;
    private const byte RtMessageEnd = 11;
    private const byte RtLibrary = 12;
    private const byte RtObjectNullMultiple256 = 13;
    private const byte RtObjectNullMultiple = 14;
    private const byte RtArraySinglePrimitive = 15;
    private const byte RtArraySingleObject = 16;
    private const byte RtArraySingleString = 17;
    private const byte RtMethodCall = 21;
    private const byte RtMethodReturn = 22;

    // Member and item type tags.
    private const byte BtPrimitive = 0;
    private const byte BtString = 1;
    private const byte BtObject = 2;
    private const byte BtSystemClass = 3;
    private const byte BtClass = 4;
    private const byte BtObjectArray = 5;
    private const byte BtStringArray = 6;
    private const byte BtPrimitiveArray = 7;

    private const byte PtBoolean = 1;
    private const byte PtInt32 = 8;
    private const byte PtSingle = 11;

    /// <summary>
    /// Modes say how a plain value is stored: bare, or wrapped in a value record. ModeUnknown is
    /// used only inside ParseClass, until the first such value of an object settles the form.
    /// </summary>
    private const byte ModeRaw = 0;
    private const byte ModeRecord = 1;
    private const byte ModeUnknown = 2;

    /// <summary>
    /// Passed to the constructor of each decoded element until its real grid is known. It is
    /// shared, so nothing may write to it; an element must name all its members, so the oranges
    /// member replaces it before Decode returns.
    /// </summary>
    private static readonly bool[,] PendingOranges = new bool[0, 0];

    /// <summary>
    /// A name's index here is its slot number. BlockSlots and the case numbers in StoreScalar
    /// follow the same order, so a change to one of the three has to be made in all of them.
    /// </summary>
    private static readonly byte[][] BlockMembers =
    [
        "lane_1"u8.ToArray(), "lane_2"u8.ToArray(), "lane_3"u8.ToArray(), "leftObstacleType"u8.ToArray(),
        "leftDistance"u8.ToArray(), "rightObstacleType"u8.ToArray(), "rightDistance"u8.ToArray(), "elements"u8.ToArray(),
    ];

    private static readonly Slot[] BlockSlots =
    [
        Slot.Boolean, Slot.Boolean, Slot.Boolean, Slot.ObstacleType, Slot.Int32, Slot.ObstacleType, Slot.Int32, Slot.Elements,
    ];

    /// <summary>
    /// Parallel to ElementSlots and to the element cases of StoreScalar. Slot 7, the oranges, has
    /// no case there because Store assigns the grid as an object.
    /// </summary>
    private static readonly byte[][] ElementMembers =
    [
        "create"u8.ToArray(), "obstacleType"u8.ToArray(), "obstacleMovement"u8.ToArray(), "line"u8.ToArray(),
        "column"u8.ToArray(), "distanceToPlay"u8.ToArray(), "direction"u8.ToArray(), "oranges"u8.ToArray(),
        "zOffset"u8.ToArray(), "length"u8.ToArray(), "speed"u8.ToArray(),
    ];

    private static readonly Slot[] ElementSlots =
    [
        Slot.Boolean, Slot.ObstacleType, Slot.Movement, Slot.Int32, Slot.Int32, Slot.Single, Slot.Direction, Slot.Oranges,
        Slot.Int32, Slot.Int32, Slot.Int32,
    ];

    /// <summary>
    /// A .NET enum keeps its number in a field called value__, so a boxed enum is stored as a class
    /// with this single Int32 member.
    /// </summary>
    private static readonly byte[][] EnumMembers = ["value__"u8.ToArray()];
    private static readonly Slot[] EnumSlots = [Slot.Int32];

    private readonly ReadOnlySpan<byte> data;
    private int pos;

    /// <summary>
    /// Objects in the order they were registered. Nested records can make this array grow and be
    /// replaced, so code that parses in between must keep an index, not a ref into it.
    /// </summary>
    private Entry[] entries;
    private int entryCount;
    /// <summary>
    /// Open-addressing hash table from object id to entry. A cell holds the entry's index plus one,
    /// so that 0 can mean a free cell.
    /// </summary>
    private int[] slots;
    /// <summary>
    /// Table size minus one, the size being a power of two. The rented array may be longer than the
    /// table, so probing must wrap by this mask and not by the array's length.
    /// </summary>
    private int slotMask;
    /// <summary>
    /// Rows of MetaStride bytes, one for each class description read. Entries refer to a row by
    /// number, which stays valid when the array is replaced by a larger one.
    /// </summary>
    private byte[] meta;
    private int metaCount;
    private Fixup[] fixups;
    private int fixupCount;
    private int[] libraries;
    private int libraryCount;

    private BlockFileReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        pos = 0;
        entries = ArrayPool<Entry>.Shared.Rent(64);
        entryCount = 0;
        slots = ArrayPool<int>.Shared.Rent(128);
        slotMask = 127;
        // A rented array can still hold old numbers, and a leftover non-zero cell would look
        // occupied and send Find to an entry that does not exist. Only the 128 cells the mask can
        // reach need clearing.
        Array.Clear(slots, 0, 128);
        meta = ArrayPool<byte>.Shared.Rent(MetaStride * 16);
        metaCount = 0;
        fixups = ArrayPool<Fixup>.Shared.Rent(32);
        fixupCount = 0;
        libraries = ArrayPool<int>.Shared.Rent(8);
        libraryCount = 0;
    }

    /// <summary>
    /// None has two uses: as an expected kind it means that anything is accepted, and as the result
    /// of ClassKind it means the class name is unknown.
    /// </summary>
    private enum Kind : byte
    {
        None,
        Block,
        Element,
        ObstacleType,
        Movement,
        Direction,
        ElementArray,
        Oranges,
    }

    /// <summary>
    /// The order matters: the tests against Slot.Single treat the first three as plain values and
    /// the rest as references to other objects. A new plain type belongs before Single, or those
    /// tests must change.
    /// </summary>
    private enum Slot : byte
    {
        Boolean,
        Int32,
        Single,
        ObstacleType,
        Movement,
        Direction,
        Elements,
        Oranges,
    }

    /// <summary>Decodes one layout; throws <see cref="BlockFileException"/> for anything else.</summary>
    public static TrafficBlock Decode(ReadOnlySpan<byte> data)
    {
        var reader = new BlockFileReader(data);
        try
        {
            return reader.Run();
        }
        finally
        {
            // Runs after a rejected input too, so the arrays go back to the pool either way. The
            // returned layout stays valid because its own objects and arrays are not pooled.
            reader.Release();
        }
    }

    private TrafficBlock Run()
    {
        // The header names the root only by id. It is looked up after the last record, since the
        // object may be defined anywhere in the stream.
        int rootId = ReadHeader();
        while (true)
        {
            int start = pos;
            byte rt = ReadByte("record type");
            switch (rt)
            {
                case RtMessageEnd:
                    // The end record must be the very last byte, so trailing data or a second
                    // message makes the whole input fail.
                    if (pos != data.Length)
                    {
                        throw Fail($"{data.Length - pos} bytes after the end of the message", pos);
                    }

                    // Forward references have to be filled in before the layout leaves the reader;
                    // otherwise members whose target came later would keep their initial values.
                    ResolveFixups();
                    return Root(rootId);
                case RtLibrary:
                    ReadLibrary(start);
                    break;
                case RtClassWithId:
                case RtSystemClassWithMembers:
                case RtClassWithMembers:
                case RtSystemClassWithMembersAndTypes:
                case RtClassWithMembersAndTypes:
                    // No kind is demanded at the top level, because an object may be written here
                    // and referred to from elsewhere. Its kind is checked when a reference or the
                    // root lookup uses it.
                    ParseClass(rt, start, 0, Kind.None);
                    break;
                case RtBinaryArray:
                case RtArraySinglePrimitive:
                case RtArraySingleObject:
                case RtArraySingleString:
                    ParseArray(rt, start, 0, Kind.None);
                    break;
                default:
                    throw Unexpected(rt, start, "a top-level record");
            }
        }
    }

    private int ReadHeader()
    {
        // The header is 17 bytes: the record type and four 4-byte integers. Checking the length
        // first means the four reads below cannot run out of data.
        if (data.Length < 17 || data[0] != RtHeader)
        {
            throw Fail(data.Length == 0 ? "empty file; a serialization header expected" : "not a serialization header", 0);
        }

        pos = 1;
        int rootId = ReadInt32("root id");
        // Read only to move past it; nothing depends on the header id.
        ReadInt32("header id");
        int major = ReadInt32("major version");
        int minor = ReadInt32("minor version");
        if (major != 1 || minor != 0)
        {
            // Offset 9 is where the major version starts: 1 byte of record type plus two 4-byte
            // ids.
            throw Fail($"format version {major}.{minor}; only 1.0 is defined", 9);
        }

        return rootId;
    }

    private TrafficBlock Root(int rootId)
    {
        int index = Find(rootId);
        if (index < 0)
        {
            throw Fail($"the root object {rootId} named in the header is never defined", 1);
        }

        ref Entry e = ref entries[index];
        // The kind check is what makes the cast below hold, since a Block entry is always
        // registered together with its TrafficBlock object.
        if (e.Kind != Kind.Block)
        {
            throw Fail($"the root object {rootId} is {KindName(e.Kind)}; TrafficBlock expected", e.Offset);
        }

        return (TrafficBlock)e.Obj!;
    }

    private void ReadLibrary(int start)
    {
        int id = ReadInt32("library id");
        // The name is skipped over and not compared with anything; only the id is kept, for class
        // records that refer to it.
        ReadString("library name");
        for (int i = 0; i < libraryCount; i++)
        {
            if (libraries[i] == id)
            {
                throw Fail($"library id {id} defined twice", start);
            }
        }

        if (libraryCount == MaxLibraries)
        {
            throw Fail($"more than {MaxLibraries} library records", start);
        }

        if (libraryCount == libraries.Length)
        {
            Grow(ref libraries, libraryCount, false);
        }

        libraries[libraryCount++] = id;
    }

    /// <summary>
    /// Linear search, kept short by MaxLibraries. Since ids are collected as the stream is read, a
    /// library record has to come before the class record that uses it.
    /// </summary>
    private void CheckLibrary(int id, int offset)
    {
        for (int i = 0; i < libraryCount; i++)
        {
            if (libraries[i] == id)
            {
                return;
            }
        }

        throw Fail($"library id {id} is not defined before its use", offset);
    }

    // ---- classes ----

    private int ParseClass(byte rt, int start, int depth, Kind expected)
    {
        if (depth > MaxDepth)
        {
            throw Fail($"records nested more than {MaxDepth} deep", start);
        }

        int id;
        int metaIndex;
        // This form carries no description of its own, only the id of an earlier object whose
        // class description it shares. A layout with twelve elements can therefore name the
        // element members once and reuse that row for the other eleven.
        if (rt == RtClassWithId)
        {
            id = ReadInt32("object id");
            int metaAt = pos;
            int metaId = ReadInt32("metadata id");
            int source = Find(metaId);
            if (source < 0)
            {
                throw Fail($"class record {id} reuses the metadata of object {metaId}, which is not defined before it", metaAt);
            }

            metaIndex = entries[source].Meta;
            // Arrays are registered with -1 here because they have no member list to reuse.
            if (metaIndex < 0)
            {
                throw Fail($"class record {id} reuses the metadata of object {metaId}, which is {KindName(entries[source].Kind)}, not a class record", metaAt);
            }
        }
        else
        {
            id = ReadInt32("object id");
            metaIndex = ReadMetadata(rt, start);
        }

        int mbase = metaIndex * MetaStride;
        var kind = (Kind)meta[mbase];
        int count = meta[mbase + 1];
        // Checked before the object is created and its members are read, so a record in the wrong
        // place fails at once. With an expected kind of None this lets every kind through.
        CheckKind(kind, expected, start);
        object? obj = kind switch
        {
            Kind.Block => new TrafficBlock(),
            Kind.Element => new TrafficBlockElement(PendingOranges),
            _ => null,
        };
        // Registered before its members are read, so a nested record that reuses the id is refused
        // and a reference back to this object resolves at once instead of becoming a fixup.
        int index = Register(id, kind, obj, metaIndex, start);
        Slot[] slotTypes = SlotsOf(kind);
        byte[][] names = NamesOf(kind);
        int enumValue = 0;
        byte untyped = ModeUnknown;
        for (int i = 0; i < count; i++)
        {
            // Members come in the order the file named them, and the row maps that position to our
            // slot. The meta field is read afresh on each pass because a nested class record may
            // have replaced the array; mbase stays right since rows keep their positions.
            int slot = meta[mbase + 2 + 2 * i];
            byte mode = meta[mbase + 3 + 2 * i];
            Slot st = slotTypes[slot];
            if (st <= Slot.Single)
            {
                if (mode == ModeRecord)
                {
                    // NOTE: a class record without member types may carry its primitive values as value records or,
                    // as the original encoder does, bare; one object uses one form, told apart at its first value.
                    if (untyped == ModeUnknown)
                    {
                        untyped = BareValueAhead(st) ? ModeRaw : ModeRecord;
                    }

                    mode = untyped;
                }

                // Both paths return the value as an int, and a Single comes as its raw bits.
                int value = mode == ModeRaw ? ReadRaw(st) : ReadTypedPrimitive(st, names[slot]);
                if (obj is null)
                {
                    // An enum has no object to write to; its number is kept and stored in the
                    // entry after the loop.
                    enumValue = value;
                }
                else
                {
                    StoreScalar(obj, slot, value);
                }
            }
            else
            {
                // The object cannot be null here: only the block and element kinds have reference
                // slots, and an enum's single slot is a plain Int32.
                ReadReference(ExpectedKind(st), obj!, slot, depth + 1, names[slot]);
            }
        }

        // Goes through the index because nested records may have replaced the entries array since
        // Register. Store later copies this number into the member that refers to the enum; for
        // blocks and elements it stays 0 and is not used.
        entries[index].Value = enumValue;
        return index;
    }

    /// <summary>
    /// Reads one class description into a new meta row and returns the row's number. The stream
    /// order is fixed: class name, member count, member names, then member types and library id for
    /// the record types that have them.
    /// </summary>
    private int ReadMetadata(byte rt, int start)
    {
        int nameAt = pos;
        ReadOnlySpan<byte> name = ReadString("class name");
        Kind kind = ClassKind(name);
        if (kind == Kind.None)
        {
            throw Fail($"unexpected class '{Show(name)}'", nameAt);
        }

        int countAt = pos;
        int count = ReadInt32("member count");
        int expected = kind switch
        {
            Kind.Block => BlockMemberCount,
            Kind.Element => ElementMemberCount,
            _ => 1,
        };
        // An exact count, together with the checks for unknown and repeated names below, means
        // every member appears exactly once. The order is free, but a file with one member fewer
        // or more is refused.
        if (count != expected)
        {
            throw Fail($"class {KindName(kind)} with {count} members; it has {expected}", countAt);
        }

        if (metaCount * MetaStride + MetaStride > meta.Length)
        {
            Grow(ref meta, metaCount * MetaStride, false);
        }

        int mbase = metaCount * MetaStride;
        meta[mbase] = (byte)kind;
        meta[mbase + 1] = (byte)count;
        byte[][] names = NamesOf(kind);
        // One bit for each slot already named; the largest class has 11, so an int is wide enough.
        int seen = 0;
        for (int i = 0; i < count; i++)
        {
            int memberAt = pos;
            ReadOnlySpan<byte> member = ReadString("member name");
            int slot = -1;
            for (int s = 0; s < names.Length; s++)
            {
                if (member.SequenceEqual(names[s]))
                {
                    slot = s;
                    break;
                }
            }

            if (slot < 0)
            {
                throw Fail($"class {KindName(kind)} has no member '{Show(member)}'", memberAt);
            }

            if ((seen & (1 << slot)) != 0)
            {
                throw Fail($"member '{Show(member)}' of {KindName(kind)} named twice", memberAt);
            }

            seen |= 1 << slot;
            meta[mbase + 2 + 2 * i] = (byte)slot;
            // Value records are assumed until a type list says otherwise, so this default also
            // serves the record types that carry no type list.
            meta[mbase + 3 + 2 * i] = ModeRecord;
        }

        if (rt == RtClassWithMembersAndTypes || rt == RtSystemClassWithMembersAndTypes)
        {
            ReadMemberTypes(kind, mbase, count);
        }

        // The two system class forms end without a library id, so reading one there would swallow
        // the first bytes of the members.
        if (rt == RtClassWithMembers || rt == RtClassWithMembersAndTypes)
        {
            int libAt = pos;
            CheckLibrary(ReadInt32("library id"), libAt);
        }

        // The row counts only once it is complete. Nothing read in between starts another class
        // description, so the row number cannot be taken twice.
        return metaCount++;
    }

    /// <summary>
    /// Type tags for all members come first as a block of count bytes, followed by the extra data
    /// of those tags that have any, in the same order. Hence the tag is read at typesAt + i while
    /// pos walks through the extras.
    /// </summary>
    private void ReadMemberTypes(Kind kind, int mbase, int count)
    {
        int typesAt = pos;
        Need(count, "member types");
        pos += count;
        Slot[] slotTypes = SlotsOf(kind);
        byte[][] names = NamesOf(kind);
        for (int i = 0; i < count; i++)
        {
            byte bt = data[typesAt + i];
            int slot = meta[mbase + 2 + 2 * i];
            Slot st = slotTypes[slot];
            byte[] member = names[slot];
            int infoAt = pos;
            switch (bt)
            {
                case BtPrimitive:
                {
                    byte pt = ReadByte("primitive type");
                    // The slot test must come first, because PrimitiveOf answers Single for
                    // reference slots too and would let an orange grid pass as declared Single.
                    if (st > Slot.Single || pt != PrimitiveOf(st))
                    {
                        throw Fail($"member '{Show(member)}' of {KindName(kind)} declared as {PrimitiveName(pt)}; {SlotName(st)} expected", infoAt);
                    }

                    // A member with a declared primitive type is stored bare, with no record
                    // header in front of its value.
                    meta[mbase + 3 + 2 * i] = ModeRaw;
                    break;
                }

                // The tag object says nothing about the real type, so the check is left to the
                // value itself, and the mode stays at value records.
                case BtObject:
                    break;
                case BtSystemClass:
                case BtClass:
                {
                    ReadOnlySpan<byte> typeName = ReadString("member class name");
                    if (bt == BtClass)
                    {
                        // Read only to reach the next member's data; the class name alone decides
                        // whether the declaration fits.
                        ReadInt32("member library id");
                    }

                    // Plain slots are refused before the comparison, since DeclaredName falls back
                    // to the name of the Boolean grid for them.
                    if (st <= Slot.Single || !typeName.SequenceEqual(DeclaredName(st)))
                    {
                        throw Fail($"member '{Show(member)}' of {KindName(kind)} declared as class '{Show(typeName)}'; {SlotName(st)} expected", infoAt);
                    }

                    break;
                }

                case BtObjectArray:
                    if (st != Slot.Elements)
                    {
                        throw Fail($"member '{Show(member)}' of {KindName(kind)} declared as an object array; {SlotName(st)} expected", typesAt + i);
                    }

                    break;
                case BtString:
                case BtStringArray:
                    throw Fail($"member '{Show(member)}' of {KindName(kind)} declared as a string{(bt == BtString ? "" : " array")}; {SlotName(st)} expected", typesAt + i);
                // This tag covers arrays with one dimension. The orange grid has two and is
                // declared as the system class System.Boolean[,], so no member can match here.
                case BtPrimitiveArray:
                {
                    byte pt = ReadByte("primitive type");
                    throw Fail($"member '{Show(member)}' of {KindName(kind)} declared as a single-dimensional {PrimitiveName(pt)} array; {SlotName(st)} expected", infoAt);
                }

                default:
                    throw Fail($"member type tag {bt} is not defined", typesAt + i);
            }
        }
    }

    /// <summary>
    /// One int return type serves all plain values. A Single keeps its bit pattern, so 1.0 travels
    /// as 1065353216 until StoreScalar turns the bits back into a float.
    /// </summary>
    private int ReadRaw(Slot st)
    {
        switch (st)
        {
            case Slot.Boolean:
                return ReadBoolean();
            case Slot.Int32:
                return ReadInt32("Int32 value");
            default:
                return ReadInt32("Single value");
        }
    }

    // A value record starts with its record type, then (for a primitive) the primitive type; a bare Boolean is 0
    // or 1. A bare number whose first two bytes read as such a header is taken as a record.
    private readonly bool BareValueAhead(Slot st)
    {
        if (pos >= data.Length)
        {
            return false;
        }

        byte b = data[pos];
        if (st == Slot.Boolean)
        {
            // No ambiguity here: a value record begins with 8 and a library record with 12, and
            // neither is a Boolean.
            return b <= 1;
        }

        // For an Int32, the bare value 8 is stored as 08 00 00 00 and recognised as bare, while
        // bytes starting 08 08 read as a value record of type Int32. A first byte of 12 is taken
        // as a library record standing before the value.
        return b != RtLibrary && !(b == RtMemberPrimitiveTyped && pos + 1 < data.Length && data[pos + 1] == PrimitiveOf(st));
    }

    private int ReadBoolean()
    {
        int at = pos;
        byte b = ReadByte("Boolean value");
        if (b > 1)
        {
            throw Fail($"Boolean value {b}; only 0 and 1 are defined", at);
        }

        return b;
    }

    private int ReadTypedPrimitive(Slot st, byte[] member)
    {
        // Loops only to step over library records, which may stand in front of any value record;
        // every other outcome returns or throws.
        while (true)
        {
            int start = pos;
            byte rt = ReadByte("record type");
            if (rt == RtLibrary)
            {
                ReadLibrary(start);
                continue;
            }

            if (rt != RtMemberPrimitiveTyped)
            {
                throw Unexpected(rt, start, $"the {SlotName(st)} value of '{Show(member)}'");
            }

            int typeAt = pos;
            byte pt = ReadByte("primitive type");
            if (pt != PrimitiveOf(st))
            {
                throw Fail($"'{Show(member)}' holds {PrimitiveName(pt)}; {SlotName(st)} expected", typeAt);
            }

            return ReadRaw(st);
        }
    }

    // Reads one value record for a reference member or array item and stores it, now or once its object is known.
    private void ReadReference(Kind expected, object owner, int slot, int depth, byte[]? member)
    {
        while (true)
        {
            int start = pos;
            byte rt = ReadByte("record type");
            switch (rt)
            {
                case RtLibrary:
                    // A library record may come before the value it belongs to, so it is taken in
                    // and the same member is tried again.
                    ReadLibrary(start);
                    continue;
                case RtObjectNull:
                    StoreNull(expected, owner, slot, start, member);
                    return;
                case RtObjectNullMultiple256:
                case RtObjectNullMultiple:
                {
                    int n = rt == RtObjectNullMultiple256 ? ReadByte("null count") : ReadInt32("null count");
                    // A member holds one value, so only a run of one null makes sense. Longer runs
                    // inside an element array are consumed by ParseElementItems before this method
                    // is called.
                    if (n != 1)
                    {
                        throw Fail($"a run of {n} nulls where one value of {Where(expected, member)} is expected", start);
                    }

                    StoreNull(expected, owner, slot, start, member);
                    return;
                }

                case RtMemberReference:
                {
                    int id = ReadInt32("reference id");
                    int index = Find(id);
                    // An object already registered is stored at once. An unknown id may still be
                    // defined further on, so it is noted and judged only after the end record.
                    if (index >= 0)
                    {
                        Store(expected, owner, slot, index, start, member);
                    }
                    else
                    {
                        AddFixup(owner, slot, id, start, expected);
                    }

                    return;
                }

                case RtClassWithId:
                case RtSystemClassWithMembers:
                case RtClassWithMembers:
                case RtSystemClassWithMembersAndTypes:
                case RtClassWithMembersAndTypes:
                    // The argument is evaluated first: the nested object is parsed completely and
                    // registered, then its entry index is stored in the owner.
                    Store(expected, owner, slot, ParseClass(rt, start, depth, expected), start, member);
                    return;
                case RtBinaryArray:
                case RtArraySinglePrimitive:
                case RtArraySingleObject:
                case RtArraySingleString:
                    Store(expected, owner, slot, ParseArray(rt, start, depth, expected), start, member);
                    return;
                default:
                    throw Unexpected(rt, start, Where(expected, member));
            }
        }
    }

    private void StoreNull(Kind expected, object owner, int slot, int at, byte[]? member)
    {
        // A null cell stays null in the element array, but a null array becomes an empty one and a
        // null grid a fresh 4 × 3 grid of false. Enum members cannot be null, so they fall through
        // to the error.
        switch (expected)
        {
            case Kind.Element:
                ((TrafficBlockElement?[])owner)[slot] = null;
                break;
            case Kind.ElementArray:
                ((TrafficBlock)owner).elements = [];
                break;
            case Kind.Oranges:
                ((TrafficBlockElement)owner).oranges = new bool[TrafficBlockElement.OrangeRows, TrafficBlockElement.OrangeColumns];
                break;
            default:
                throw Fail($"null where {Where(expected, member)} is expected", at);
        }
    }

    private readonly void Store(Kind expected, object owner, int slot, int index, int at, byte[]? member)
    {
        ref Entry e = ref entries[index];
        // Every cast below relies on this comparison. It matters most for references, whose target
        // was parsed without knowing who would point to it.
        if (e.Kind != expected)
        {
            throw Fail($"object {e.Id} is {KindName(e.Kind)} where {Where(expected, member)} is expected", at);
        }

        switch (owner)
        {
            case TrafficBlockElement?[] array:
                array[slot] = (TrafficBlockElement)e.Obj!;
                break;
            case TrafficBlock block:
                if (expected == Kind.ElementArray)
                {
                    block.elements = (TrafficBlockElement?[])e.Obj!;
                }
                else
                {
                    // The only other reference members of a block are its obstacle types, whose
                    // number was kept in the entry. It is copied, so two members that refer to the
                    // same enum object share nothing afterwards.
                    StoreScalar(block, slot, e.Value);
                }

                break;
            case TrafficBlockElement element:
                if (expected == Kind.Oranges)
                {
                    element.oranges = (bool[,])e.Obj!;
                }
                else
                {
                    StoreScalar(element, slot, e.Value);
                }

                break;
        }
    }

    /// <summary>
    /// The case numbers are positions in BlockMembers and ElementMembers. Slot 7 is absent from
    /// both lists: it is the element array or the orange grid, which Store assigns directly.
    /// </summary>
    private static void StoreScalar(object obj, int slot, int value)
    {
        if (obj is TrafficBlock b)
        {
            switch (slot)
            {
                case 0: b.lane_1 = value != 0; break;
                case 1: b.lane_2 = value != 0; break;
                case 2: b.lane_3 = value != 0; break;
                case 3: b.leftObstacleType = (TrafficBlockObstacleType)value; break;
                case 4: b.leftDistance = value; break;
                case 5: b.rightObstacleType = (TrafficBlockObstacleType)value; break;
                case 6: b.rightDistance = value; break;
            }
        }
        else
        {
            var e = (TrafficBlockElement)obj;
            switch (slot)
            {
                case 0: e.create = value != 0; break;
                case 1: e.obstacleType = (TrafficBlockObstacleType)value; break;
                case 2: e.obstacleMovement = (TrafficBlockObstacleMovement)value; break;
                case 3: e.line = value; break;
                case 4: e.column = value; break;
                // Undoes the bit copy of ReadRaw; a numeric cast here would turn 1.0 into
                // 1065353216.0.
                case 5: e.distanceToPlay = BitConverter.Int32BitsToSingle(value); break;
                case 6: e.direction = (TrafficBlockDirection)value; break;
                case 8: e.zOffset = value; break;
                case 9: e.length = value; break;
                case 10: e.speed = value; break;
            }
        }
    }

    // ---- arrays ----

    private int ParseArray(byte rt, int start, int depth, Kind expected)
    {
        if (depth > MaxDepth)
        {
            throw Fail($"records nested more than {MaxDepth} deep", start);
        }

        int id = ReadInt32("object id");
        switch (rt)
        {
            // This form has no item type, only an id and a length. Whether the items really are
            // elements is checked one by one as they are read.
            case RtArraySingleObject:
                CheckKind(Kind.ElementArray, expected, start);
                return ParseElementItems(id, ReadLength("array length"), start, depth);
            case RtArraySinglePrimitive:
            {
                // The length is of no use, but it lies before the type byte that the message
                // names.
                ReadLength("array length");
                int at = pos;
                byte single = ReadByte("primitive type");
                throw Fail($"a single-dimensional {PrimitiveName(single)} array; this layout holds none", at);
            }

            case RtArraySingleString:
                throw Fail("a string array; this layout holds none", start);
        }

        int typeAt = pos;
        byte arrayType = ReadByte("array type");
        // Types 0 to 2 are single, jagged and rectangular; 3 to 5 are the same three with lower
        // bounds written after the lengths.
        if (arrayType > 5)
        {
            throw Fail($"array type {arrayType} is not defined", typeAt);
        }

        if (arrayType == 1 || arrayType == 4)
        {
            throw Fail("a jagged array; this layout holds none", typeAt);
        }

        int rankAt = pos;
        int rank = ReadInt32("array rank");
        if (rank < 1 || rank > 2)
        {
            throw Fail($"an array of rank {rank}; this layout holds arrays of rank 1 and 2 only", rankAt);
        }

        if (rank == 2 && (arrayType == 0 || arrayType == 3))
        {
            throw Fail("a single-dimensional array with two lengths", rankAt);
        }

        int length0 = ReadLength("array length");
        // With one dimension there is no second length in the stream; the 1 is a filler that only
        // the two-dimensional check would look at.
        int length1 = rank == 2 ? ReadLength("array length") : 1;
        // One bound for each dimension must be read even though only 0 is accepted, or the item
        // type after them would be read from the wrong place.
        if (arrayType >= 3)
        {
            for (int i = 0; i < rank; i++)
            {
                int boundAt = pos;
                int bound = ReadInt32("array lower bound");
                if (bound != 0)
                {
                    throw Fail($"an array with lower bound {bound}; arrays here start at 0", boundAt);
                }
            }
        }

        int itemAt = pos;
        byte bt = ReadByte("item type");
        byte pt = 0;
        bool elementItems = false;
        switch (bt)
        {
            case BtPrimitive:
                pt = ReadByte("primitive type");
                break;
            case BtObject:
                elementItems = true;
                break;
            case BtSystemClass:
            case BtClass:
            {
                ReadOnlySpan<byte> itemName = ReadString("item class name");
                if (bt == BtClass)
                {
                    ReadInt32("item library id");
                }

                if (!itemName.SequenceEqual("TrafficBlockElement"u8))
                {
                    throw Fail($"an array of class '{Show(itemName)}'; this layout holds arrays of TrafficBlockElement only", itemAt);
                }

                elementItems = true;
                break;
            }

            case BtString:
            case BtObjectArray:
            case BtStringArray:
            case BtPrimitiveArray:
                throw Fail("an array of strings or arrays; this layout holds none", itemAt);
            default:
                throw Fail($"item type tag {bt} is not defined", itemAt);
        }

        if (rank == 2)
        {
            // Type and both lengths are compared before the grid is made, so its size never comes
            // from the file and a transposed 3 × 4 grid is refused.
            if (bt != BtPrimitive || pt != PtBoolean || length0 != TrafficBlockElement.OrangeRows || length1 != TrafficBlockElement.OrangeColumns)
            {
                string items = bt == BtPrimitive ? PrimitiveName(pt) : "object";
                throw Fail($"an orange array of {length0} × {length1} {items}; 4 × 3 Boolean expected", start);
            }

            CheckKind(Kind.Oranges, expected, start);
            return ParseOranges(id, start);
        }

        // Only primitive items are left to refuse here, as strings and nested arrays were rejected
        // in the switch above.
        if (!elementItems)
        {
            throw Fail($"a single-dimensional {PrimitiveName(pt)} array; this layout holds none", itemAt);
        }

        CheckKind(Kind.ElementArray, expected, start);
        return ParseElementItems(id, length0, start, depth);
    }

    // Objects written inline are checked before their content is read, so wrong nesting stops at the first level.
    private static void CheckKind(Kind found, Kind expected, int at)
    {
        if (expected != Kind.None && found != expected)
        {
            throw Fail($"{KindName(found)} where {KindName(expected)} is expected", at);
        }
    }

    private int ParseElementItems(int id, int length, int start, int depth)
    {
        // The length comes from the file and can be as high as 2147483647, so the cap has to be
        // tested before the array is allocated.
        if (length > BlockFile.MaxElements)
        {
            throw Fail($"an array of {length} elements; a layout holds at most {BlockFile.MaxElements}", start);
        }

        TrafficBlockElement?[] array = length == 0 ? [] : new TrafficBlockElement?[length];
        // The array is registered before its items, and it is filled in place, so a reference that
        // finds it early sees the same instance that ends up complete.
        int index = Register(id, Kind.ElementArray, array, -1, start);
        int i = 0;
        while (i < length)
        {
            int at = pos;
            // Only looks at the type byte. If it is not a null run, ReadReference must find pos
            // still at the start of the record.
            byte rt = Peek("array item");
            if (rt == RtObjectNullMultiple256 || rt == RtObjectNullMultiple)
            {
                pos++;
                int n = rt == RtObjectNullMultiple256 ? ReadByte("null count") : ReadInt32("null count");
                // With 12 items and 3 already read, a run of 9 ends the array exactly and a run of
                // 10 is refused. Comparing with length - i avoids adding a huge n to i, which
                // could overflow.
                if (n < 1 || n > length - i)
                {
                    throw Fail($"a run of {n} nulls with {length - i} items left in the array", at);
                }

                // The new array already holds nulls, so skipping the positions is enough.
                i += n;
                continue;
            }

            ReadReference(Kind.Element, array, i, depth + 1, null);
            i++;
        }

        return index;
    }

    private int ParseOranges(int id, int start)
    {
        var oranges = new bool[TrafficBlockElement.OrangeRows, TrafficBlockElement.OrangeColumns];
        int index = Register(id, Kind.Oranges, oranges, -1, start);
        // The 12 values are bare bytes stored row by row, the column changing fastest; swapping
        // the loops would scatter the pattern.
        for (int r = 0; r < TrafficBlockElement.OrangeRows; r++)
        {
            for (int c = 0; c < TrafficBlockElement.OrangeColumns; c++)
            {
                oranges[r, c] = ReadBoolean() != 0;
            }
        }

        return index;
    }

    // ---- references ----

    private void AddFixup(object owner, int slot, int id, int at, Kind expected)
    {
        if (fixupCount == fixups.Length)
        {
            // Cleared on return because fixups hold object references, which would otherwise stay
            // alive inside the pool.
            Grow(ref fixups, fixupCount, true);
        }

        fixups[fixupCount++] = new Fixup { Owner = owner, Slot = slot, RefId = id, Offset = at, Expected = expected };
    }

    private readonly void ResolveFixups()
    {
        for (int i = 0; i < fixupCount; i++)
        {
            ref Fixup f = ref fixups[i];
            int index = Find(f.RefId);
            if (index < 0)
            {
                throw Fail($"reference to object {f.RefId}, which is never defined", f.Offset);
            }

            // No member name was kept with the fixup, so a wrong kind is reported by the expected
            // kind alone, at the offset of the reference record.
            Store(f.Expected, f.Owner, f.Slot, index, f.Offset, null);
        }
    }

    /// <summary>
    /// Adds an object to the entries and the hash table and returns its index. Ids are unique
    /// across classes, enums and arrays, so a second definition is an error and not a replacement.
    /// </summary>
    private int Register(int id, Kind kind, object? obj, int metaIndex, int offset)
    {
        int existing = Find(id);
        if (existing >= 0)
        {
            throw Fail($"object id {id} defined twice (first at byte {entries[existing].Offset})", offset);
        }

        if (entryCount == MaxObjects)
        {
            throw Fail($"more than {MaxObjects} objects", offset);
        }

        if (entryCount == entries.Length)
        {
            Grow(ref entries, entryCount, true);
        }

        // Keeps the table at most half full: with 128 cells the 64th object still fits, and the
        // 65th doubles the table first. The free cells this leaves are what ends the probing loops
        // here and in Find.
        if (2 * (entryCount + 1) > slotMask + 1)
        {
            Rehash();
        }

        int index = entryCount++;
        entries[index] = new Entry { Id = id, Kind = kind, Obj = obj, Meta = metaIndex, Offset = offset };
        int h = Hash(id) & slotMask;
        // Linear probing: on a collision it moves to the next cell and wraps at the end of the
        // table. Find has to walk in the same way to reach the entry.
        while (slots[h] != 0)
        {
            h = (h + 1) & slotMask;
        }

        slots[h] = index + 1;
        return index;
    }

    private readonly int Find(int id)
    {
        int h = Hash(id) & slotMask;
        while (true)
        {
            int s = slots[h];
            // A free cell ends the search, because Register would have put the id there at the
            // latest. This holds only as long as entries are never removed.
            if (s == 0)
            {
                return -1;
            }

            // Different ids can land in the same run of cells, so the id itself is compared.
            if (entries[s - 1].Id == id)
            {
                return s - 1;
            }

            h = (h + 1) & slotMask;
        }
    }

    /// <summary>
    /// Doubles the table and places every entry again, since the larger mask changes where an id
    /// belongs. Entry indexes do not change, and ids are known to be unique, so no comparison is
    /// needed.
    /// </summary>
    private void Rehash()
    {
        int size = (slotMask + 1) * 2;
        int[] bigger = ArrayPool<int>.Shared.Rent(size);
        Array.Clear(bigger, 0, size);
        int mask = size - 1;
        for (int i = 0; i < entryCount; i++)
        {
            int h = Hash(entries[i].Id) & mask;
            while (bigger[h] != 0)
            {
                h = (h + 1) & mask;
            }

            bigger[h] = i + 1;
        }

        ArrayPool<int>.Shared.Return(slots);
        slots = bigger;
        slotMask = mask;
    }

    /// <summary>
    /// Multiplying spreads the consecutive ids that writers tend to use. The unsigned shift leaves
    /// at most 25 bits, so the result is never negative and still covers the largest table this
    /// reader can need, 32768 cells.
    /// </summary>
    private static int Hash(int id) => (int)(((uint)id * 2654435769u) >> 7);

    /// <summary>
    /// Replaces the caller's field with a rented array of at least twice the length, copying the
    /// first used items. The old array goes back to the pool, so no ref or span into it may be used
    /// afterwards; clear is for item types that hold references.
    /// </summary>
    private static void Grow<T>(ref T[] array, int used, bool clear)
    {
        T[] bigger = ArrayPool<T>.Shared.Rent(array.Length * 2);
        Array.Copy(array, bigger, used);
        ArrayPool<T>.Shared.Return(array, clear);
        array = bigger;
    }

    private void Release()
    {
        // Only the used part can hold references to decoded objects. Wiping it keeps the pool from
        // holding on to the layout; the int and byte tables need no wiping.
        Array.Clear(entries, 0, entryCount);
        ArrayPool<Entry>.Shared.Return(entries);
        ArrayPool<int>.Shared.Return(slots);
        ArrayPool<byte>.Shared.Return(meta);
        Array.Clear(fixups, 0, fixupCount);
        ArrayPool<Fixup>.Shared.Return(fixups);
        ArrayPool<int>.Shared.Return(libraries);
        entries = [];
        fixups = [];
    }

    // ---- primitives ----

    private readonly void Need(int count, string what)
    {
        // Written as a subtraction because pos never passes the end, so the left side cannot be
        // negative and nothing can overflow.
        if (data.Length - pos < count)
        {
            throw Fail($"file ends inside the {what}: {count} bytes needed, {data.Length - pos} left", pos);
        }
    }

    private readonly byte Peek(string what)
    {
        Need(1, what);
        return data[pos];
    }

    private byte ReadByte(string what)
    {
        Need(1, what);
        return data[pos++];
    }

    private int ReadInt32(string what)
    {
        Need(4, what);
        // The format stores integers little-endian, so the order is fixed here and does not depend
        // on the machine.
        int v = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos, 4));
        pos += 4;
        return v;
    }

    /// <summary>
    /// Refuses negative lengths only. Upper limits depend on the array, so the callers check them
    /// before they allocate.
    /// </summary>
    private int ReadLength(string what)
    {
        int at = pos;
        int n = ReadInt32(what);
        if (n < 0)
        {
            throw Fail($"negative {what} {n}", at);
        }

        return n;
    }

    /// <summary>
    /// The length comes first, in groups of 7 bits with the lowest group first and the high bit
    /// meaning that more follows: AC 02 gives 44 + 2 * 128 = 300. The result is a view into the
    /// input, not a copy.
    /// </summary>
    private ReadOnlySpan<byte> ReadString(string what)
    {
        int at = pos;
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            Need(1, what);
            byte b = data[pos++];
            // The fifth byte may add only 3 bits. This also refuses a set continuation bit, so the
            // loop ends after five bytes at most and the length cannot turn negative.
            if (shift == 28 && b > 0x07)
            {
                throw Fail($"the {what} length does not fit in 31 bits", at);
            }

            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        if (length > data.Length - pos)
        {
            throw Fail($"the {what} is {length} bytes long but only {data.Length - pos} bytes are left", at);
        }

        ReadOnlySpan<byte> s = data.Slice(pos, length);
        pos += length;
        return s;
    }

    // ---- names and messages ----

    private static Kind ClassKind(ReadOnlySpan<byte> name)
    {
        // Names must match byte for byte, with no namespace and no difference in case. An unknown
        // name yields None, and ReadMetadata then refuses the class.
        if (name.SequenceEqual("TrafficBlock"u8))
        {
            return Kind.Block;
        }

        if (name.SequenceEqual("TrafficBlockElement"u8))
        {
            return Kind.Element;
        }

        if (name.SequenceEqual("TrafficBlockObstacleType"u8))
        {
            return Kind.ObstacleType;
        }

        if (name.SequenceEqual("TrafficBlockObstacleMovement"u8))
        {
            return Kind.Movement;
        }

        return name.SequenceEqual("TrafficBlockDirection"u8) ? Kind.Direction : Kind.None;
    }

    /// <summary>
    /// The type names a member declaration must carry. The fallback is meant for the orange grid,
    /// so callers rule out plain slots first.
    /// </summary>
    private static ReadOnlySpan<byte> DeclaredName(Slot st) => st switch
    {
        Slot.ObstacleType => "TrafficBlockObstacleType"u8,
        Slot.Movement => "TrafficBlockObstacleMovement"u8,
        Slot.Direction => "TrafficBlockDirection"u8,
        Slot.Elements => "TrafficBlockElement[]"u8,
        _ => "System.Boolean[,]"u8,
    };

    /// <summary>
    /// Kinds other than block and element fall to the enum layout; this is right because only kinds
    /// that come from a class record are passed in.
    /// </summary>
    private static Slot[] SlotsOf(Kind kind) => kind switch
    {
        Kind.Block => BlockSlots,
        Kind.Element => ElementSlots,
        _ => EnumSlots,
    };

    private static byte[][] NamesOf(Kind kind) => kind switch
    {
        Kind.Block => BlockMembers,
        Kind.Element => ElementMembers,
        _ => EnumMembers,
    };

    private static Kind ExpectedKind(Slot st) => st switch
    {
        Slot.ObstacleType => Kind.ObstacleType,
        Slot.Movement => Kind.Movement,
        Slot.Direction => Kind.Direction,
        Slot.Elements => Kind.ElementArray,
        _ => Kind.Oranges,
    };

    /// <summary>
    /// Gives Single for every slot that is not Boolean or Int32, references included, so the result
    /// means something for plain slots only.
    /// </summary>
    private static byte PrimitiveOf(Slot st) => st switch
    {
        Slot.Boolean => PtBoolean,
        Slot.Int32 => PtInt32,
        _ => PtSingle,
    };

    private static string SlotName(Slot st) => st switch
    {
        Slot.Boolean => "Boolean",
        Slot.Int32 => "Int32",
        Slot.Single => "Single",
        Slot.ObstacleType => "TrafficBlockObstacleType",
        Slot.Movement => "TrafficBlockObstacleMovement",
        Slot.Direction => "TrafficBlockDirection",
        Slot.Elements => "an array of TrafficBlockElement",
        _ => "a 4 × 3 Boolean array",
    };

    private static string KindName(Kind kind) => kind switch
    {
        Kind.Block => "TrafficBlock",
        Kind.Element => "TrafficBlockElement",
        Kind.ObstacleType => "TrafficBlockObstacleType",
        Kind.Movement => "TrafficBlockObstacleMovement",
        Kind.Direction => "TrafficBlockDirection",
        Kind.ElementArray => "an array of TrafficBlockElement",
        Kind.Oranges => "a 4 × 3 Boolean array",
        _ => "nothing",
    };

    /// <summary>
    /// The member is null for array items and for references resolved at the end, where there is no
    /// name to quote.
    /// </summary>
    private static string Where(Kind expected, byte[]? member) =>
        member is null ? KindName(expected) : $"{KindName(expected)} ('{Show(member)}')";

    private static string PrimitiveName(byte pt) => pt switch
    {
        1 => "Boolean",
        2 => "Byte",
        3 => "Char",
        5 => "Decimal",
        6 => "Double",
        7 => "Int16",
        8 => "Int32",
        9 => "Int64",
        10 => "SByte",
        11 => "Single",
        12 => "TimeSpan",
        13 => "DateTime",
        14 => "UInt16",
        15 => "UInt32",
        16 => "UInt64",
        17 => "Null",
        18 => "String",
        _ => $"undefined primitive type {pt}",
    };

    private static string RecordName(byte rt) => rt switch
    {
        RtHeader => "a serialization header",
        RtClassWithId or RtSystemClassWithMembers or RtClassWithMembers or RtSystemClassWithMembersAndTypes or RtClassWithMembersAndTypes => "a class record",
        RtObjectString => "a string",
        RtBinaryArray or RtArraySinglePrimitive or RtArraySingleObject or RtArraySingleString => "an array",
        RtMemberPrimitiveTyped => "a primitive value",
        RtMemberReference => "a reference",
        RtObjectNull or RtObjectNullMultiple or RtObjectNullMultiple256 => "a null",
        RtMessageEnd => "the end of the message",
        RtLibrary => "a library record",
        RtMethodCall => "a method call",
        RtMethodReturn => "a method return",
        _ => $"undefined record type {rt}",
    };

    /// <summary>
    /// Numbers 18 to 20 and those above 22 have no record in the format, so they are reported by
    /// number; the rest are reported by name and number.
    /// </summary>
    private static BlockFileException Unexpected(byte rt, int at, string where) =>
        Fail(rt is > RtArraySingleString and not RtMethodCall and not RtMethodReturn
            ? $"undefined record type {rt} where {where} is expected"
            : $"{RecordName(rt)} (record type {rt}) where {where} is expected", at);

    private static string Show(ReadOnlySpan<byte> text)
    {
        // Names from the file are quoted in one-line messages: quotes, backslashes and control characters are escaped.
        const int Max = 60;
        // The limit counts bytes, not characters. A cut through a multi-byte character, or bytes
        // that are not valid UTF-8, decode to the replacement character instead of throwing.
        string s = Encoding.UTF8.GetString(text.Length > Max ? text[..Max] : text);
        var shown = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            if (c is '\'' or '\\')
            {
                shown.Append('\\').Append(c);
            }
            else if (char.IsControl(c))
            {
                shown.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                shown.Append(c);
            }
        }

        return text.Length > Max ? shown.Append('…').ToString() : shown.ToString();
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller, so each failing branch visibly ends
    /// where the error was found.
    /// </summary>
    private static BlockFileException Fail(string reason, int at) => new(reason, at);

    private struct Entry
    {
        public int Id;
        public Kind Kind;
        /// <summary>
        /// The number of an enum object, final once ParseClass has returned; 0 for other kinds.
        /// </summary>
        public int Value;
        /// <summary>
        /// Row in meta that a later class record can reuse by this object's id, or -1 for arrays.
        /// </summary>
        public int Meta;
        public int Offset;
        /// <summary>
        /// The decoded block, element, array or grid; null for enums, which live in Value.
        /// </summary>
        public object? Obj;
    }

    /// <summary>
    /// A member or array item whose target was not yet defined. It holds what Store needs later,
    /// plus the offset of the reference record for error messages.
    /// </summary>
    private struct Fixup
    {
        public object Owner;
        public int Slot;
        public int RefId;
        public int Offset;
        public Kind Expected;
    }
}
