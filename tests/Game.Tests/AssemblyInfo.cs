// The engine and the game's session state are process-wide: the game tests share one collection and run one at a
// time. Only classes that name a collection of their own (the game run as a child process) run beside them.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly)]
