
namespace Tollmere.Platform.UI;

/// <summary>One pointer event of an <see cref="EventTrigger"/> and what it calls.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerType EventID;
    public CallList<PointerEventData> Callback = new();
}
