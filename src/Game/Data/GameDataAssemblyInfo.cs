using System.Runtime.CompilerServices;

// The session state and the table are process-wide; their tests reset them.
[assembly: InternalsVisibleTo("Game.Tests")]
