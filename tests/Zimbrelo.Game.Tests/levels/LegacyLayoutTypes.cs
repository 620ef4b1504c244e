/*
 * Produces and reads layout bytes in the old binary format, so tests can compare against the real
 * encoder. Serialize copies a game layout into run-time types through ToLegacy and runs
 * BinaryFormatter on the copy; Deserialize goes the other way, with a binder that maps stored
 * names to the same types and FromLegacy to copy back. All of it shares one lazily emitted set of
 * types. Fields are reached by name, so the names in Emit, ToLegacy and FromLegacy must stay in
 * step.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Serialization.Formatters.Binary;
using Zimbrelo.Game.Levels;

// The stand-ins exist only to run the old encoder, which needs the serializable flag.
#pragma warning disable SYSLIB0050

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>
/// Serializable stand-ins for the layout types, with the same field names and plain (namespace-less) type names
/// the old encoder stores, made at run time so they never shadow the game's types in this test project.
/// </summary>
internal static class LegacyLayoutTypes
{
    /// <summary>
    /// Emitted once, on first use, and shared by every caller. A second run of Emit would give
    /// types with the same names but different identity, and objects of one set could not be stored
    /// in fields of the other.
    /// </summary>
    private static readonly Lazy<Types> Emitted = new(Emit);

    public static Type Block => Emitted.Value.Block;

    public static Type Element => Emitted.Value.Element;

    /// <summary>The old encoder's bytes for <paramref name="layout"/>; shared cells and patterns stay shared.</summary>
    /// <remarks>With <paramref name="typesOnlyWhenNeeded"/> the encoder leaves out member types and writes values bare.</remarks>
    public static byte[] Serialize(TrafficBlock layout, bool typesOnlyWhenNeeded = false)
    {
        using var memory = new MemoryStream();
#pragma warning disable SYSLIB0011
        var formatter = new BinaryFormatter();
        // A new formatter starts with TypesAlways, so the default call gives the form that carries
        // member types.
        if (typesOnlyWhenNeeded)
        {
            formatter.TypeFormat = System.Runtime.Serialization.Formatters.FormatterTypeStyle.TypesWhenNeeded;
        }

        formatter.Serialize(memory, ToLegacy(layout));
#pragma warning restore SYSLIB0011
        return memory.ToArray();
    }

    /// <summary>The old decoder's reading of <paramref name="bytes"/>, mapped back to the game's types.</summary>
    public static TrafficBlock Deserialize(byte[] bytes)
    {
#pragma warning disable SYSLIB0011
        // The binder is needed because the names in the bytes have no namespace and may point to a
        // library that cannot be loaded here.
        var formatter = new BinaryFormatter { Binder = new PlainNameBinder(Emitted.Value) };
        object graph = formatter.Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011
        return FromLegacy(graph);
    }

    public static TrafficBlock FromLegacy(object block)
    {
        var layout = new TrafficBlock
        {
            lane_1 = Get<bool>(block, "lane_1"),
            lane_2 = Get<bool>(block, "lane_2"),
            lane_3 = Get<bool>(block, "lane_3"),
            leftObstacleType = (TrafficBlockObstacleType)Convert.ToInt32(Get<object>(block, "leftObstacleType")),
            leftDistance = Get<int>(block, "leftDistance"),
            rightObstacleType = (TrafficBlockObstacleType)Convert.ToInt32(Get<object>(block, "rightObstacleType")),
            rightDistance = Get<int>(block, "rightDistance"),
        };
        Array? items = Get<Array?>(block, "elements");
        layout.elements = new TrafficBlockElement?[items?.Length ?? 0];
        // Both maps compare by reference, so a cell used in two slots becomes one game cell again,
        // while two equal but separate cells stay separate.
        var seen = new Dictionary<object, TrafficBlockElement>(ReferenceEqualityComparer.Instance);
        // Tracks patterns apart from cells, because two different cells may hold the same array.
        // They then get the same clone.
        var patterns = new Dictionary<object, bool[,]>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < layout.elements.Length; i++)
        {
            object? legacy = items!.GetValue(i);
            if (legacy is null)
            {
                continue;
            }

            if (!seen.TryGetValue(legacy, out TrafficBlockElement? e))
            {
                // The pattern serves as a dictionary key below, so it must not be null.
                bool[,] oranges = Get<bool[,]>(legacy, "oranges");
                if (!patterns.TryGetValue(oranges, out bool[,]? pattern))
                {
                    // Cloned so that later edits to the layout do not reach into the decoded
                    // graph.
                    pattern = (bool[,])oranges.Clone();
                    patterns.Add(oranges, pattern);
                }

                e = new TrafficBlockElement
                {
                    create = Get<bool>(legacy, "create"),
                    obstacleType = (TrafficBlockObstacleType)Convert.ToInt32(Get<object>(legacy, "obstacleType")),
                    obstacleMovement = (TrafficBlockObstacleMovement)Convert.ToInt32(Get<object>(legacy, "obstacleMovement")),
                    line = Get<int>(legacy, "line"),
                    column = Get<int>(legacy, "column"),
                    distanceToPlay = Get<float>(legacy, "distanceToPlay"),
                    direction = (TrafficBlockDirection)Convert.ToInt32(Get<object>(legacy, "direction")),
                    oranges = pattern,
                    zOffset = Get<int>(legacy, "zOffset"),
                    length = Get<int>(legacy, "length"),
                    speed = Get<int>(legacy, "speed"),
                };
                // Registered after it is filled, which is enough because a cell never refers to
                // another cell.
                seen.Add(legacy, e);
            }

            layout.elements[i] = e;
        }

        return layout;
    }

    public static object ToLegacy(TrafficBlock layout)
    {
        Types t = Emitted.Value;
        object block = Activator.CreateInstance(t.Block)!;
        Set(block, "lane_1", layout.lane_1);
        Set(block, "lane_2", layout.lane_2);
        Set(block, "lane_3", layout.lane_3);
        // Enum.ToObject boxes the number as the emitted enum type the field is declared with. It
        // does not check for a matching literal, so a number outside the emitted range passes
        // through unchanged.
        Set(block, "leftObstacleType", Enum.ToObject(t.ObstacleType, (int)layout.leftObstacleType));
        Set(block, "leftDistance", layout.leftDistance);
        Set(block, "rightObstacleType", Enum.ToObject(t.ObstacleType, (int)layout.rightObstacleType));
        Set(block, "rightDistance", layout.rightDistance);
        var seen = new Dictionary<TrafficBlockElement, object>(ReferenceEqualityComparer.Instance);
        // The array must have the emitted element type, because the elements field is declared as
        // an array of it and would refuse an object[].
        var items = Array.CreateInstance(t.Element, layout.elements.Length);
        for (int i = 0; i < items.Length; i++)
        {
            TrafficBlockElement? e = layout.elements[i];
            if (e is null)
            {
                continue;
            }

            if (!seen.TryGetValue(e, out object? legacy))
            {
                legacy = Activator.CreateInstance(t.Element)!;
                Set(legacy, "create", e.create);
                Set(legacy, "obstacleType", Enum.ToObject(t.ObstacleType, (int)e.obstacleType));
                Set(legacy, "obstacleMovement", Enum.ToObject(t.Movement, (int)e.obstacleMovement));
                Set(legacy, "line", e.line);
                Set(legacy, "column", e.column);
                Set(legacy, "distanceToPlay", e.distanceToPlay);
                Set(legacy, "direction", Enum.ToObject(t.Direction, (int)e.direction));
                // Passed on without a copy, so cells that share a pattern in the layout still
                // share it in the encoded graph.
                Set(legacy, "oranges", e.oranges);
                Set(legacy, "zOffset", e.zOffset);
                Set(legacy, "length", e.length);
                Set(legacy, "speed", e.speed);
                seen.Add(e, legacy);
            }

            items.SetValue(legacy, i);
        }

        Set(block, "elements", items);
        return block;
    }

    /// <summary>
    /// Finds public fields only, and a misspelt name fails with a null reference. The cast just
    /// unboxes and converts nothing: reading an int field as float throws.
    /// </summary>
    private static T Get<T>(object source, string field) => (T)source.GetType().GetField(field)!.GetValue(source)!;

    private static void Set(object target, string field, object? value) =>
        target.GetType().GetField(field)!.SetValue(target, value);

    /// <summary>
    /// Order matters: the enums must exist before the cell type that uses them, and the cell type
    /// must be finished before the block can declare an array of it. The assembly lives in memory
    /// only.
    /// </summary>
    private static Types Emit()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Zimbrelo.LegacyLayouts"), AssemblyBuilderAccess.Run);
        ModuleBuilder module = assembly.DefineDynamicModule("Zimbrelo.LegacyLayouts");
        Type obstacle = EmitEnum(module, "TrafficBlockObstacleType", 10);
        Type movement = EmitEnum(module, "TrafficBlockObstacleMovement", 6);
        Type direction = EmitEnum(module, "TrafficBlockDirection", 2);

        // BinaryFormatter refuses classes without the Serializable flag. The name has no
        // namespace, as the encoder writes it into the bytes as it stands.
        TypeBuilder element = module.DefineType("TrafficBlockElement", TypeAttributes.Public | TypeAttributes.Serializable | TypeAttributes.Sealed);
        element.DefineDefaultConstructor(MethodAttributes.Public);
        element.DefineField("create", typeof(bool), FieldAttributes.Public);
        element.DefineField("obstacleType", obstacle, FieldAttributes.Public);
        element.DefineField("obstacleMovement", movement, FieldAttributes.Public);
        element.DefineField("line", typeof(int), FieldAttributes.Public);
        element.DefineField("column", typeof(int), FieldAttributes.Public);
        element.DefineField("distanceToPlay", typeof(float), FieldAttributes.Public);
        element.DefineField("direction", direction, FieldAttributes.Public);
        element.DefineField("oranges", typeof(bool[,]), FieldAttributes.Public);
        element.DefineField("zOffset", typeof(int), FieldAttributes.Public);
        element.DefineField("length", typeof(int), FieldAttributes.Public);
        element.DefineField("speed", typeof(int), FieldAttributes.Public);
        Type elementType = element.CreateType();

        TypeBuilder block = module.DefineType("TrafficBlock", TypeAttributes.Public | TypeAttributes.Serializable | TypeAttributes.Sealed);
        block.DefineDefaultConstructor(MethodAttributes.Public);
        block.DefineField("lane_1", typeof(bool), FieldAttributes.Public);
        block.DefineField("lane_2", typeof(bool), FieldAttributes.Public);
        block.DefineField("lane_3", typeof(bool), FieldAttributes.Public);
        block.DefineField("leftObstacleType", obstacle, FieldAttributes.Public);
        block.DefineField("leftDistance", typeof(int), FieldAttributes.Public);
        block.DefineField("rightObstacleType", obstacle, FieldAttributes.Public);
        block.DefineField("rightDistance", typeof(int), FieldAttributes.Public);
        block.DefineField("elements", elementType.MakeArrayType(), FieldAttributes.Public);
        return new Types(block.CreateType(), elementType, obstacle, movement, direction);
    }

    /// <summary>
    /// Makes an int enum with literals V0 up to V(count - 1); a count of 2 gives V0 = 0 and V1 = 1.
    /// The literal names do not matter, since values are mapped by number in both directions.
    /// </summary>
    private static Type EmitEnum(ModuleBuilder module, string name, int count)
    {
        EnumBuilder e = module.DefineEnum(name, TypeAttributes.Public, typeof(int));
        for (int i = 0; i < count; i++)
        {
            e.DefineLiteral("V" + i, i);
        }

        return e.CreateType();
    }

    /// <summary>Resolves the plain type names of a block file, in whatever library it names, to the stand-ins.</summary>
    private sealed class PlainNameBinder(Types types) : System.Runtime.Serialization.SerializationBinder
    {
        /// <summary>
        /// Ignores the assembly name and matches the exact type name. The array of cells is a name
        /// of its own and needs its own entry. Null for any other name hands it back to the
        /// formatter's normal lookup.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => typeName switch
        {
            "TrafficBlock" => types.Block,
            "TrafficBlockElement" => types.Element,
            "TrafficBlockElement[]" => types.Element.MakeArrayType(),
            "TrafficBlockObstacleType" => types.ObstacleType,
            "TrafficBlockObstacleMovement" => types.Movement,
            "TrafficBlockDirection" => types.Direction,
            _ => null,
        };
    }

    /// <summary>
    /// Keeps the results of one Emit run together, so that the binder and ToLegacy work with the
    /// same type identities.
    /// </summary>
    private sealed record Types(Type Block, Type Element, Type ObstacleType, Type Movement, Type Direction);
}
