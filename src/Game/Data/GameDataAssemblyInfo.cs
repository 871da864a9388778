using System.Runtime.CompilerServices;

// The tests reach the session state's and the table's inner parts.
[assembly: InternalsVisibleTo("Game.Tests")]
