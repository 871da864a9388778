/*
 * Gives code that raises an event and code that listens for it one shared string per name; the
 * fields are static readonly rather than const, so they cannot be used as case labels, attribute
 * arguments or default parameter values.
 */
namespace Vell;

/// <summary>The framework's well-known event names; each value equals its field name.</summary>
public static class VEvents
{
    public static readonly string OnReloadDataInfo = "OnReloadDataInfo";
    public static readonly string OnTouchDown = "OnTouchDown";
    public static readonly string OnTouchDrag = "OnTouchDrag";
    public static readonly string OnTouchClick = "OnTouchClick";
    public static readonly string OnTouchUp = "OnTouchUp";
    public static readonly string OnAppModeInitialized = "OnAppModeInitialized";
    public static readonly string OnNodeAssetLoaded = "OnNodeAssetLoaded";
    public static readonly string OnScene_PawnEnter = "OnScene_PawnEnter";
    public static readonly string OnScene_PawnExit = "OnScene_PawnExit";
    public static readonly string OnPawnControllerAttached = "OnPawnControllerAttached";
}
