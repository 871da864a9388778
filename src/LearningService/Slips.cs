namespace Tollmere.LearningService;

/// <summary>What a slip page shows once: what was done (the title), when, and the slips.</summary>
public sealed record Slips(string Title, long MadeMs, IReadOnlyList<SlipEntry> Entries, IReadOnlyList<string> Notes);
