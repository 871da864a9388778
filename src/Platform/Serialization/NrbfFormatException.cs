namespace Tollmere.Platform.Serialization;

/// <summary>
/// A binary object-graph stream could not be read: it is truncated, malformed, claims more than it holds, refers to
/// something it never defines, or names a class that is not allowed. Says which record and which byte offset.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string reason, string record, long offset, Exception? inner = null)
        : base($"{reason} ({record} at byte offset {offset})", inner)
    {
        Reason = reason;
        Record = record;
        Offset = offset;
    }

    /// <summary>What is wrong, without the location.</summary>
    public string Reason { get; }

    /// <summary>The record where reading failed, e.g. "ClassWithMembersAndTypes record, object id 3".</summary>
    public string Record { get; }

    /// <summary>Byte offset from the start of the graph.</summary>
    public long Offset { get; }
}
