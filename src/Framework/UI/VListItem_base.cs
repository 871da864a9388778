namespace Vell;

/// <summary>Base of list item components; adds nothing to <see cref="VObject"/>.</summary>
public class VListItem_base : VObject
{
}
