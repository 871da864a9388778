namespace Vell.Tollmere;

/// <summary>What a reply to a kept report means for it.</summary>
public enum eReportVerdict
{
    /// <summary>The service's own acknowledgement: the report leaves the outbox.</summary>
    Acknowledged,
    /// <summary>Refused for want of a live session: renew the session and send again, or keep it for the next login.</summary>
    NoSession,
    /// <summary>Refused by the service for another reason: kept for the pupil's next login.</summary>
    Refused,
    /// <summary>Not an answer of the service (another origin, not its JSON, another report's id): tried again later.</summary>
    NotTheService,
}
