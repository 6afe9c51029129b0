namespace Bedside.Engine.Storage;

/// <summary>What kind of trouble the store is in; the kinds that pass (a full disk, a busy file) clear at the next flush that succeeds.</summary>
public enum StoreProblemKind
{
    /// <summary>The file was shown to be damaged and moved aside; a new game started.</summary>
    MovedAside,

    /// <summary>The file exists but cannot be opened at all; it is left as it is and nothing is saved.</summary>
    CannotOpen,

    /// <summary>The file is another program's, or written by a newer version; it is left untouched and nothing is saved.</summary>
    NotOurs,

    /// <summary>The save was read but the file cannot be written: play goes on with what was loaded.</summary>
    ReadOnly,

    /// <summary>Some rows could not be read and were skipped.</summary>
    SkippedRows,

    /// <summary>The disk is full; saving is retried.</summary>
    DiskFull,

    /// <summary>Another program holds the file's write lock; saving is retried.</summary>
    Busy,

    /// <summary>A write failed for another reason; saving is retried.</summary>
    WriteFailed,

    /// <summary>A saved record could not be read; a copy of it was kept.</summary>
    RecordKept,
}

/// <summary>One problem with the saved game, worded for the player.</summary>
public sealed record StoreProblem(StoreProblemKind Kind, string Message)
{
    /// <summary>Problems that a later successful save makes go away.</summary>
    public bool Passes => Kind is StoreProblemKind.DiskFull or StoreProblemKind.Busy or StoreProblemKind.WriteFailed;
}
