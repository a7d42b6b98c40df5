using System.Numerics;
using Game.App;
using Platform;
using Platform.Input;

namespace Game.Questions;

/// <summary>What the keyboard needs of a kind of question: whether it can still be answered, and its pieces.</summary>
public interface IPlayableByKeys
{
    bool IsOpen { get; }

    /// <summary>The pieces the child answers with: choices, pictures, butterflies or drag pieces.</summary>
    IReadOnlyList<GameObject> Pieces { get; }
}

/// <summary>
/// Keyboard play of the open question. The arrows move the focus among its pieces (Tab reaches
/// them too, among the scene's other buttons), and Enter or Space answers as a tap does. A drag
/// piece is picked up by Enter, carried by the arrows from one place it could be dropped on to the
/// next, and put down by Enter, judged as a finger's drop is; moving the focus away puts it back.
/// </summary>
public sealed class QuestionKeys : Component, IUpdatable
{
    private readonly List<(IFocusable Focus, GameObject Piece)> _candidates = [];
    private GameDecider? _decider;
    private GameObject? _manager;
    private IFocusable? _lastPiece;

    /// <summary>The question on the board, as the keyboard plays it; null between questions.</summary>
    public IPlayableByKeys? Current
    {
        get
        {
            var number = _decider?.randomGame ?? -1;
            IPlayableByKeys? kind = number switch
            {
                _ when number == QuestionKinds.Addition.Number => _manager?.GetComponent<Addition>(),
                _ when number == QuestionKinds.Subtraction.Number => _manager?.GetComponent<Subtraction>(),
                _ when number == QuestionKinds.Counting.Number => _manager?.GetComponent<Counting>(),
                _ when number == QuestionKinds.MissingNumbers.Number => _manager?.GetComponent<MissingNumbers>(),
                _ when number == QuestionKinds.Sizes.Number => _manager?.GetComponent<Sizes>(),
                _ when number == QuestionKinds.Matching.Number => _manager?.GetComponent<Matching>(),
                _ => null,
            };
            return kind is { IsOpen: true } ? kind : null;
        }
    }

    public void Update(float deltaTime)
    {
        var focus = World.Input.Focus;
        var carried = Carried();
        if (carried is not null && focus.Button != carried)
        {
            carried.PutBack();
        }

        // A piece that went away (a counted butterfly, a fallen choice) hands the focus to the next one.
        // Index loops, no lambdas: this runs every frame and must not allocate.
        if (focus.Button is { } button && button == _lastPiece && Current is not null && !IsCandidate(button))
        {
            Move(+1);
        }

        _lastPiece = focus.Button is { } now && IsCandidate(now) ? now : _lastPiece;
    }

    private bool IsCandidate(IFocusable focusable)
    {
        var candidates = Candidates();
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Focus == focusable)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnStart()
    {
        _manager = World.Find(ObjectNames.GameManager);
        _decider = _manager?.GetComponent<GameDecider>();
    }

    protected override void OnEnable() => World.Input.KeyPressed += OnKey;

    protected override void OnDisable() => World.Input.KeyPressed -= OnKey;

    private void OnKey(Key key)
    {
        if (Current is null)
        {
            return;
        }

        if (Carried() is { } carried)
        {
            if (key is Key.Left or Key.Right or Key.Up or Key.Down)
            {
                carried.Carry(key);
            }

            return;
        }

        switch (key)
        {
            case Key.Right or Key.Down:
                Move(+1);
                break;
            case Key.Left or Key.Up:
                Move(-1);
                break;
            case Key.Enter or Key.Space:
                // Nothing has the focus yet: the first key shows where it starts.
                Move(+1);
                break;
        }
    }

    private void Move(int step)
    {
        var candidates = Candidates();
        if (candidates.Count == 0)
        {
            return;
        }

        var focus = World.Input.Focus;
        var index = candidates.FindIndex(c => c.Focus == focus.Button);
        if (index < 0 && _lastPiece is not null)
        {
            index = candidates.FindIndex(c => c.Focus == _lastPiece) - (step > 0 ? 1 : 0);
        }

        var next = index < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((index + step) % candidates.Count + candidates.Count) % candidates.Count;
        _lastPiece = candidates[next].Focus;
        focus.FocusButton(_lastPiece);
    }

    /// <summary>The open question's pieces the keyboard can reach now, left to right.</summary>
    private List<(IFocusable Focus, GameObject Piece)> Candidates()
    {
        _candidates.Clear();
        if (Current is not { } question)
        {
            return _candidates;
        }

        var reachable = World.Input.Focus.Reachable();
        var pieces = question.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.GetComponent<IFocusable>() is { } focusable && reachable.Contains(focusable))
            {
                _candidates.Add((focusable, piece));
            }
        }

        _candidates.Sort(static (a, b) => a.Piece.Position.X.CompareTo(b.Piece.Position.X));
        return _candidates;
    }

    private PieceKey? Carried()
    {
        if (Current is not { } question)
        {
            return null;
        }

        var pieces = question.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].GetComponent<PieceKey>() is { IsCarried: true } key)
            {
                return key;
            }
        }

        return null;
    }
}

/// <summary>
/// Makes a drag piece reachable by Tab and the arrows: Enter picks it up where it lies and Enter
/// again puts it down; while it is up the arrows carry it between the places it could go.
/// </summary>
public sealed class PieceKey : Component, IFocusable, Platform.Rendering.IDrawable
{
    private bool _focused;
    private int _spot = -1;

    public bool TakesInput => IsActiveAndEnabled && Owner.GetComponent<Platform.Widgets.TouchArea>() is { Enabled: true };

    public bool IsMainButton => false;

    public bool IsCarried => Drag is { IsHeld: true, HeldByKeys: true };

    private DragPiece? Drag => Owner.GetComponent<DragPiece>();

    public void Press()
    {
        if (Drag is not { } drag || !TakesInput)
        {
            return;
        }

        if (IsCarried)
        {
            drag.LetGo();
            return;
        }

        drag.PickUp(byKeys: true);
        _spot = -1;
    }

    public void ShowFocus(bool focused) => _focused = focused;

    /// <summary>Carries the held piece: up onto the places it could go, along them, down home again.</summary>
    public void Carry(Key key)
    {
        if (!IsCarried || Drag is not { } drag || drag.DropPlaces is not { Count: > 0 } places)
        {
            return;
        }

        var home = drag.PickedUpAt;
        if (key == Key.Down)
        {
            _spot = -1;
            Owner.Position = home;
            return;
        }

        if (_spot < 0)
        {
            // Onto the place nearest above the piece first.
            _spot = 0;
            for (var i = 1; i < places.Count; i++)
            {
                if (MathF.Abs(places[i].Position.X - home.X) < MathF.Abs(places[_spot].Position.X - home.X))
                {
                    _spot = i;
                }
            }
        }
        else if (key == Key.Left)
        {
            _spot = Math.Max(0, _spot - 1);
        }
        else if (key == Key.Right)
        {
            _spot = Math.Min(places.Count - 1, _spot + 1);
        }

        var at = places[_spot].Position;
        Owner.Position = new Vector3(at.X, at.Y, Owner.Position.Z);
    }

    /// <summary>Puts a piece carried by the keys back where it was picked up.</summary>
    public void PutBack() => Drag?.SettleBack();

    public void Draw(Platform.Rendering.DrawContext context)
    {
        if (!_focused || !TakesInput || Owner.GetComponent<Platform.Widgets.SpriteView>() is not { } sprite)
        {
            return;
        }

        var (center, size, rotation) = sprite.WorldRect();
        if (Owner.GetComponent<Platform.Widgets.BackdropView>() is { Picture: { } tile } backdrop)
        {
            Platform.Widgets.ButtonView.DrawFocusRing(context, Owner, tile, center, backdrop.Size * (size.X / sprite.Size.X), rotation, sprite.SortingOrder);
            return;
        }

        Platform.Widgets.ButtonView.DrawFocusRing(context, Owner, sprite.Picture, center, size, rotation, sprite.SortingOrder);
    }

    protected override void OnDisable() => _focused = false;
}
