using System.Numerics;
using Game.Questions;
using Game.Scenes;
using Platform;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.App;

/// <summary>
/// A player inside the game that answers every kind of question as a child would: it looks for a
/// moment, sometimes picks a wrong answer or misses the target first, then gets it right. It
/// touches the game only through the same input path as a mouse.
/// </summary>
public sealed class Autoplayer(int seed) : Component, IUpdatable
{
    public const string ObjectName = "Autoplayer";

    private readonly Random _random = new(seed);
    private readonly Queue<(bool Down, Vector2 At)> _gesture = new(64);
    private readonly List<int> _candidates = new(8);
    private float _wait = 1f;
    private int _question = -1;
    private int _mistakesLeft;

    // Found once per game scene, not by a walk of the whole world every frame.
    private GameObject? _manager;

    /// <summary>Chance that a question gets one mistake first; a few get two.</summary>
    public double MistakeChance { get; init; } = 0.35;

    public void Update(float deltaTime)
    {
        if (_gesture.Count > 0)
        {
            var (down, at) = _gesture.Dequeue();
            World.Input.Inject(down, at);
            return;
        }

        if (World.Scenes.CurrentName != SceneNames.Game)
        {
            return;
        }

        if (_manager is null || _manager.IsDestroyed)
        {
            _manager = World.Find(ObjectNames.GameManager);
        }

        if (_manager is not { } manager)
        {
            return;
        }

        var decider = manager.GetComponent<GameDecider>();
        if (decider is null)
        {
            return;
        }

        if (decider.QuestionsStarted != _question)
        {
            _question = decider.QuestionsStarted;
            var roll = _random.NextDouble();
            _mistakesLeft = roll < MistakeChance * 0.25 ? 2 : roll < MistakeChance ? 1 : 0;
            _wait = Think();
        }

        _wait -= deltaTime;
        if (_wait > 0)
        {
            return;
        }

        var acted = QuestionKinds.Of(decider.randomGame) is { } kind && kind.Answer(this, manager);
        _wait = acted ? Think() : 0.2f;
    }

    private float Think() => 0.8f + ((float)_random.NextDouble() * 1.2f);

    internal bool PlayChoices<T>(FruitQuestion<T> kind)
        where T : FruitQuestion<T>
    {
        if (!kind.canTouch)
        {
            return false;
        }

        var right = FruitQuestion<T>.positionOfAnswer;
        var pick = right;
        if (_mistakesLeft > 0)
        {
            // Lists reused and filled by hand: the player must not make the game look as if it allocated.
            _candidates.Clear();
            for (var i = 0; i < kind.choices.Count; i++)
            {
                if (i != right && IsStanding(kind.choices[i]))
                {
                    _candidates.Add(i);
                }
            }

            if (_candidates.Count > 0)
            {
                pick = _candidates[_random.Next(_candidates.Count)];
                _mistakesLeft--;
            }
        }

        return Tap(kind.choices[pick]);
    }

    internal bool PlaySizes(Sizes sizes)
    {
        if (!sizes.canTouch)
        {
            return false;
        }

        var right = Sizes.positionOfAnswer;
        var pick = right;
        var wrongObject = right == 0 ? sizes.secondObject : sizes.firstObject;
        if (_mistakesLeft > 0 && IsStanding(wrongObject))
        {
            pick = 1 - right;
            _mistakesLeft--;
        }

        return Tap(pick == 0 ? sizes.firstObject : sizes.secondObject);
    }

    internal bool PlayCounting(Counting counting)
    {
        _candidates.Clear();
        for (var i = 0; i < counting.cats.Count; i++)
        {
            if (counting.cats[i].ActiveInHierarchy)
            {
                _candidates.Add(i);
            }
        }

        if (_candidates.Count == 0 || counting.justOnce)
        {
            return false;
        }

        var tapped = Tap(counting.cats[_candidates[_random.Next(_candidates.Count)]]);
        _wait = 0.3f + ((float)_random.NextDouble() * 0.6f);
        return tapped;
    }

    internal bool PlayDrag<T>(DragQuestion<T> kind, int right)
        where T : DragQuestion<T>
    {
        var answer = kind.choicesObjects[right];
        if (answer.GetComponent<TouchArea>() is not { Enabled: true } || !answer.ActiveInHierarchy)
        {
            return false;
        }

        var view = World.DrawList.CurrentView();
        var target = ScreenOf(kind.Target, view);
        if (_mistakesLeft > 0)
        {
            _mistakesLeft--;
            if (_random.NextDouble() < 0.5)
            {
                var wrong = kind.choicesObjects[(right + 1 + _random.Next(3)) % 4];
                return Drag(wrong, target, view);
            }

            // A drop that falls short of the target.
            var shortOf = ScreenOf(answer, view) + ((target - ScreenOf(answer, view)) * 0.45f);
            return Drag(answer, shortOf, view);
        }

        return Drag(answer, target, view);
    }

    private bool Tap(GameObject obj)
    {
        if (World.DrawList.TouchPointOf(obj) is not { } point)
        {
            return false;
        }

        _gesture.Enqueue((true, point));
        _gesture.Enqueue((false, point));
        return true;
    }

    private bool Drag(GameObject piece, Vector2 to, View view)
    {
        if (World.DrawList.TouchPointOf(piece) is null)
        {
            return false;
        }

        // Grab a little off centre, as a finger would, and keep that grip all the way, so the
        // piece's centre ends where it was aimed.
        var center = ScreenOf(piece, view);
        var grip = new Vector2(((float)_random.NextDouble() - 0.5f) * 30f, ((float)_random.NextDouble() - 0.5f) * 30f);
        var from = center + grip;
        var end = to + grip;
        var steps = 8 + _random.Next(8);
        _gesture.Enqueue((true, from));
        for (var i = 1; i <= steps; i++)
        {
            _gesture.Enqueue((true, Vector2.Lerp(from, end, i / (float)steps)));
        }

        _gesture.Enqueue((false, end));
        return true;
    }

    private static Vector2 ScreenOf(GameObject obj, View view) => view.WorldToScreen(new Vector2(obj.Position.X, obj.Position.Y));

    private static bool IsStanding(GameObject obj) => obj.ActiveInHierarchy && obj.Position.Y > -6f;

    protected override void OnAdded() => World.DontDestroyOnLoad(Owner);
}
