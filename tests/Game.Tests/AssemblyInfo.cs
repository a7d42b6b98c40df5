// Tests that build game objects run one at a time, in the assembly's one default collection: the
// game keeps some state class-wide by design (the managers' and the screen scaler's instances, the
// narration and sound components, each kind's right answer, the sequencer's events), and every
// scene brings some of it. A class that builds none (it runs the game as a child process or reads
// files) names a collection of its own and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
