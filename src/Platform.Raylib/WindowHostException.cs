namespace Tollmere.Platform.Raylib;

/// <summary>The window could not be opened or set up; the message says why, for the user.</summary>
public sealed class WindowHostException(string message) : Exception(message);
