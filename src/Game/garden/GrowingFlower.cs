using Game.App;
using Game.Audio;
using Game.Children;
using Platform;
using Platform.Effects;
using Platform.Messaging;
using Platform.Rendering;
using Platform.Sequences;
using Platform.Tweens;
using Platform.Widgets;

namespace Game.Garden;

/// <summary>
/// The flower that grows in its pot beside the board: a petal for every right answer, and with the
/// fifth it blooms, the mascot cheers and a few sparkles fly before it goes to the garden and a new
/// sprout comes up. Until its first petal the sprout is of the kind of question on the board.
/// </summary>
public sealed class GrowingFlower(Func<string, Picture?> picture) : Component, IUpdatable
{
    public const float BloomSeconds = 2.6f;
    public const float CheerDelay = 0.9f;

    public required SpriteView flower { get; init; }

    public ParticleSystem? burst { get; init; }

    /// <summary>The mascot, which cheers again as the flower opens.</summary>
    public Animator? mascot { get; init; }

    private GameDecider? _decider;
    private ChildPlaces? _places;
    private int _question = -1;
    private int _answeredQuestion = -1;
    private bool _blooming;

    public bool IsBlooming => _blooming;

    public void Update(float deltaTime)
    {
        // The sprout follows the board until its first petal: play-all changes kind every question.
        if (_decider is { } decider && decider.QuestionsStarted != _question)
        {
            _question = decider.QuestionsStarted;
            if (!_blooming)
            {
                Show();
            }
        }
    }

    protected override void OnStart()
    {
        _places = ChildPlaces.Of(World);
        _decider = World.Find(ObjectNames.GameManager)?.GetComponent<GameDecider>();
        Show();
    }

    protected override void OnEnable() => Bus.subscribe(GameMessages.CorrectAnswer, OnCorrectAnswer);

    protected override void OnDisable() => Bus.unsubscribe(GameMessages.CorrectAnswer, OnCorrectAnswer);

    private void OnCorrectAnswer(BusMessage message)
    {
        // One petal per question, whatever else publishes the message.
        if (_places is null || _decider is null || _answeredQuestion == _decider.QuestionsStarted)
        {
            return;
        }

        _answeredQuestion = _decider.QuestionsStarted;
        var garden = _places.Garden;
        var kind = garden.Plot.Growing ?? Flowers.For(QuestionKinds.Of(_decider.randomGame));
        if (garden.AddPetal(kind))
        {
            StartSequence(Bloom(kind));
            return;
        }

        Show();
        Pop(1.18f);
    }

    private IEnumerable<Wait> Bloom(Flower kind)
    {
        _blooming = true;
        flower.Picture = picture(kind.Picture(GardenPlot.PetalsPerBloom));
        Pop(1.35f);
        yield return Wait.Seconds(CheerDelay);
        mascot?.Play(CharacterController.Yes);
        burst?.Play();
        yield return Wait.Seconds(BloomSeconds - CheerDelay);
        _blooming = false;
        Show();
        Owner.LocalScale = new System.Numerics.Vector3(0.2f, 0.2f, 1f);
        Owner.Tween().ScaleTo(1f, 0.5f, Ease.OutBack);
    }

    private void Show()
    {
        if (_places is null)
        {
            Owner.SetActive(false);
            return;
        }

        var plot = _places.Garden.Plot;
        var kind = plot.Growing ?? Flowers.For(QuestionKinds.Of(_decider?.randomGame ?? QuestionKinds.Addition.Number));
        flower.Picture = picture(kind.Picture(plot.Petals));
    }

    private void Pop(float peak) =>
        Owner.Tween().ScaleTo(peak, 0.15f, Ease.OutQuad).ThenScaleTo(1f, 0.25f, Ease.InOutQuad);
}
