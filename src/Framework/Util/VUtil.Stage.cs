namespace Vell;

public static partial class VUtil
{
    /// <summary>
    /// The stage preset carried by the launch address. This program is not started from an address, so there is never
    /// a preset: 0, which callers treat as none.
    /// </summary>
    public static int GetStageInUrl() => 0;
}
