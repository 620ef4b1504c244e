namespace Zimbrelo.Tools.BlockFuzz;

/// <summary>The edits the fuzzer makes to a block file.</summary>
internal enum MutationKind
{
    FlipBit,
    SetByte,
    Truncate,
    InsertBytes,
    DeleteBytes,
    RewriteInt32,
    RewriteLengthPrefix,
    SpliceRecords,
    RepeatRecords,
}
