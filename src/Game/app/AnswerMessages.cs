using Platform.Messaging;

namespace Game.App;

/// <summary>
/// The two answer messages taken together: every component that follows the child's answers hears
/// both, and must let go of both.
/// </summary>
public static class AnswerMessages
{
    public static void SubscribeToAnswers(this MessageBus bus, Action<BusMessage> onCorrect, Action<BusMessage> onWrong)
    {
        bus.subscribe(GameMessages.CorrectAnswer, onCorrect);
        bus.subscribe(GameMessages.WrongAnswer, onWrong);
    }

    public static void UnsubscribeFromAnswers(this MessageBus bus, Action<BusMessage> onCorrect, Action<BusMessage> onWrong)
    {
        bus.unsubscribe(GameMessages.CorrectAnswer, onCorrect);
        bus.unsubscribe(GameMessages.WrongAnswer, onWrong);
    }
}
