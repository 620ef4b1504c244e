using CsCheck;

namespace Zimbrelo.Tools.BlockFuzz;

/// <summary>One edit of a block file; the numbers are taken modulo the input's length when applied.</summary>
internal readonly record struct Mutation(MutationKind Kind, int A, int B, int C, int D)
{
    /// <summary>Random edits, each drawn with its own numbers, so a failing plan shrinks edit by edit.</summary>
    public static readonly Gen<Mutation> Gen =
        CsCheck.Gen.Select(CsCheck.Gen.Enum<MutationKind>(), CsCheck.Gen.Int[0, int.MaxValue], CsCheck.Gen.Int[0, int.MaxValue], CsCheck.Gen.Int[0, int.MaxValue], CsCheck.Gen.Int[0, int.MaxValue])
            .Select(t => new Mutation(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5));

    public override string ToString() => $"{Kind}({A}, {B}, {C}, {D})";
}
