namespace Tollmere.Platform.Hosting;

/// <summary>A command line the program cannot run with; the message is meant for the user.</summary>
public sealed class CommandLineException(string message) : Exception(message);
