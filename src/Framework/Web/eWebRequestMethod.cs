namespace Vell.Network;

/// <summary>The HTTP verbs a web API call can be made with; not every façade routes every verb.</summary>
public enum eWebRequestMethod
{
    Get = 0,
    Head = 1,
    Post = 2,
    Put = 3,
    Delete = 4,
    Patch = 5,
    Merge = 6,
    Options = 7,
    Max = 8,
}
