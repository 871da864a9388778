namespace Tollmere.LearningService;

/// <summary>A setting the service cannot start with; the message names the key and the bad value.</summary>
public sealed class ServiceConfigException(string message) : Exception(message);
