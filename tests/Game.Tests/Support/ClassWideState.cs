namespace Game.Tests.Support;

/// <summary>
/// Tests that build game scenes or their components run one at a time: the game keeps some state
/// class-wide by design (the managers' and the screen scaler's instances, the narration and sound
/// components, each kind's right answer, the sequencer's events), and every scene brings some of it.
/// Tests that only run the game as a child process or read files run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ClassWideState
{
    public const string Name = "Class-wide game state";
}
