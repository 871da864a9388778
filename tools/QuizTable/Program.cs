using System.Text;
using QuizTable;
using Tollmere.Platform;

// Authoring tool for the quiz table: workbook <-> TSV sources, binary table build, checks and dumps.
Console.OutputEncoding = new UTF8Encoding(false);
// The data layer logs what it does; QUIZTABLE_LOG=1 shows it (it would mix into a dump otherwise).
Log.ConsoleEnabled = Environment.GetEnvironmentVariable("QUIZTABLE_LOG") == "1";

return QuizTableCommands.Run(args, Console.Out, Console.Error);
