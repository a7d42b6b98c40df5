using System.Numerics;
using System.Runtime.CompilerServices;
using Game.App;
using Platform;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>
/// A hand that shows how a drag question is answered: it presses on a piece and carries a faint
/// copy of it part of the way to the target. Shown in the first drag question of a run, and again
/// whenever a drag question has been left untouched for a while; any touch or key puts it away.
/// </summary>
public sealed class DragHint : Component, IUpdatable, IDrawable
{
    public const float UntouchedSeconds = 6f;

    /// <summary>How long one showing lasts.</summary>
    public const float ShowSeconds = 2.4f;

    /// <summary>The first drag question waits this long, so the hand follows the spoken question's start.</summary>
    public const float FirstDelaySeconds = 1.2f;

    // How far towards the target the hand carries the piece: it shows the way without answering.
    private const float Reach = 0.7f;
    private const float HandSize = 1.1f;

    // A hint per run is given once, whatever scenes come and go.
    private static readonly ConditionalWeakTable<World, StrongBox<bool>> FirstShown = [];

    private GameDecider? _decider;
    private MissingNumbers? _missing;
    private Matching? _matching;
    private int _question = -1;
    private float _quiet;
    private float _shownFor = -1f;
    private long _touchSeen = -1;

    public required Picture? hand { get; init; }

    /// <summary>Whether the hand is on screen now.</summary>
    public bool IsShowing => _shownFor >= 0f;

    /// <summary>Showings since the scene started, for tests.</summary>
    public int Showings { get; private set; }

    public void Update(float deltaTime)
    {
        if (_decider is null)
        {
            return;
        }

        if (_decider.QuestionsStarted != _question)
        {
            _question = _decider.QuestionsStarted;
            _quiet = 0f;
            Hide();
            if (Open() is not null && !FirstShown.GetOrCreateValue(World).Value)
            {
                FirstShown.GetOrCreateValue(World).Value = true;
                _quiet = UntouchedSeconds - FirstDelaySeconds;
            }
        }

        var touched = World.Input.IsPointerDown || World.Input.LastPressFrame != _touchSeen || World.Input.KeysThisFrame.Count > 0;
        _touchSeen = World.Input.LastPressFrame;
        if (Open() is null || touched)
        {
            _quiet = 0f;
            Hide();
            return;
        }

        if (IsShowing)
        {
            _shownFor += deltaTime;
            if (_shownFor >= ShowSeconds)
            {
                Hide();
            }

            return;
        }

        _quiet += deltaTime;
        if (_quiet >= UntouchedSeconds)
        {
            _quiet = 0f;
            _shownFor = 0f;
            Showings++;
        }
    }

    public void Draw(DrawContext context)
    {
        if (!IsShowing || hand is null || Open() is not { } kind)
        {
            return;
        }

        var pieces = kind.Pieces;
        var piece = pieces[_question % pieces.Count];
        if (piece.GetComponent<SpriteView>() is not { Picture: { } picture } sprite)
        {
            return;
        }

        var scale = piece.Parent?.WorldScale ?? Vector2.One;
        var unit = MathF.Min(scale.X, scale.Y);
        var from = new Vector2(piece.Position.X, piece.Position.Y);
        var to = new Vector2(kind.Target.Position.X, kind.Target.Position.Y);

        // Fade in, press, carry, fade out.
        var t = _shownFor;
        var carry = Smooth(Math.Clamp((t - 0.5f) / 1.2f, 0f, 1f));
        var alpha = Math.Clamp(MathF.Min(t / 0.3f, (ShowSeconds - t) / 0.4f), 0f, 1f);
        var press = t is > 0.3f and < 1.8f ? 0.9f : 1f;
        var at = Vector2.Lerp(from, to, carry * Reach);

        if (carry > 0f)
        {
            var ghost = new Color(255, 255, 255, (byte)(150 * alpha));
            var (_, size, _) = sprite.WorldRect();
            if (piece.GetComponent<BackdropView>() is { Picture: { } tile } backdrop)
            {
                context.AddSprite(Owner, tile, at, backdrop.Size * unit, 0f, ghost, SpriteMode.Normal, Scenes.Layers.Effects, 0f);
            }

            context.AddSprite(Owner, picture, at, size, 0f, ghost, SpriteMode.Normal, Scenes.Layers.Effects, 0f);
        }

        // The picture's fingertip is near its top, a little left of the middle.
        var handSize = new Vector2(HandSize, HandSize) * unit * press;
        var tip = new Vector2(0.14f, -0.45f) * HandSize * unit;
        context.AddSprite(Owner, hand, at + tip, handSize, 0f, new Color(255, 255, 255, (byte)(255 * alpha)), SpriteMode.Normal, Scenes.Layers.Effects + 1, 0f);
    }

    protected override void OnStart()
    {
        var manager = World.Find(ObjectNames.GameManager);
        _decider = manager?.GetComponent<GameDecider>();
        _missing = manager?.GetComponent<MissingNumbers>();
        _matching = manager?.GetComponent<Matching>();
        _touchSeen = World.Input.LastPressFrame;
    }

    private static float Smooth(float x) => x * x * (3f - (2f * x));

    private void Hide() => _shownFor = -1f;

    /// <summary>The open drag question's pieces and target, or null when none is open.</summary>
    private (IReadOnlyList<GameObject> Pieces, GameObject Target)? Open()
    {
        (IReadOnlyList<GameObject> Pieces, GameObject Target, int Right)? kind = _decider?.randomGame switch
        {
            var n when n == QuestionKinds.MissingNumbers.Number && _missing is not null => (_missing.choicesObjects, _missing.Target, MissingNumbers.positionOfAnswer),
            var n when n == QuestionKinds.Matching.Number && _matching is not null => (_matching.choicesObjects, _matching.Target, Matching.positionOfAnswer),
            _ => null,
        };

        // Once the right piece is placed the question is closing: no more hints.
        if (kind is not { } k || k.Pieces[k.Right].GetComponent<TouchArea>() is not { Enabled: true })
        {
            return null;
        }

        return (k.Pieces, k.Target);
    }
}
