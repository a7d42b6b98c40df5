using Game.App;
using Platform;
using Platform.Effects;
using Platform.Messaging;

namespace Game.Audio;

/// <summary>Drives the mascot: "Yes" after a right answer, "No" after a wrong one; its animations return to "Idle".</summary>
public sealed class CharacterController : Component
{
    public const string Idle = "Idle";
    public const string Yes = "Yes";
    public const string No = "No";

    /// <summary>The mascot object, set in the scene.</summary>
    public required GameObject character { get; init; }

    public Animator? anim { get; private set; }

    public void OnCorrectAnswer(BusMessage rMessage) => anim?.Play(Yes);

    public void OnWrongAnswer(BusMessage rMessage) => anim?.Play(No);

    protected override void OnStart()
    {
        character.SetActive(true);
        Bus.SubscribeToAnswers(OnCorrectAnswer, OnWrongAnswer);
        anim = character.GetComponent<Animator>();
        anim?.Play(Idle);
    }

    protected override void OnDisable()
    {
        Bus.UnsubscribeFromAnswers(OnCorrectAnswer, OnWrongAnswer);
    }
}
