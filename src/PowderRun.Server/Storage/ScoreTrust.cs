namespace PowderRun.Server.Storage;

/// <summary>How far the store may believe a sent time and trophy.</summary>
public enum ScoreTrust
{
    /// <summary>Counts for the sender's own records and sync alone: no other player sees it, and it opens no slope.</summary>
    Own,

    /// <summary>Proved by a replay of its run (or sent through a protocol the operator trusts): shown to others, and it opens the next slope.</summary>
    Shown,
}
