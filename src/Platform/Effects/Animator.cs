using System.Numerics;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Effects;

/// <summary>A movement an animation state adds on top of its frames.</summary>
public enum Motion
{
    None,

    /// <summary>A gentle up-and-down float.</summary>
    Bob,

    /// <summary>Little jumps.</summary>
    Hop,

    /// <summary>Turning from side to side.</summary>
    Sway,
}

/// <summary>
/// One state of an <see cref="Animator"/>: frames at a rate, an optional movement, and where it
/// goes when it ends (a state with <see cref="Next"/> ends after <see cref="Seconds"/>).
/// </summary>
public sealed record AnimationState(string Name, IReadOnlyList<Picture?> Frames, float FramesPerSecond = 6f)
{
    public Motion Motion { get; init; }

    /// <summary>Movement size: world units for bob and hop, degrees for sway.</summary>
    public float Amount { get; init; } = 0.08f;

    /// <summary>Movements per second.</summary>
    public float Speed { get; init; } = 1f;

    public string? Next { get; init; }

    public float Seconds { get; init; }

    /// <summary>Frames that hold longer than the others, such as the eyes-open frame between blinks.</summary>
    public IReadOnlyList<float>? FrameWeights { get; init; }
}

/// <summary>Plays named animation states on the <see cref="SpriteView"/> of its object.</summary>
public sealed class Animator : Component, IUpdatable
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private AnimationState? _current;
    private float _time;
    private SpriteView? _sprite;

    public Animator(params AnimationState[] states)
    {
        foreach (var state in states)
        {
            _states[state.Name] = state;
        }

        Initial = states.Length > 0 ? states[0].Name : null;
    }

    /// <summary>The state it starts in.</summary>
    public string? Initial { get; init; }

    public string? CurrentState => _current?.Name;

    private const int HistoryLength = 32;

    /// <summary>The last states switched to, oldest first; for tests and diagnostics.</summary>
    public List<string> History { get; } = [];

    /// <summary>Switches to a state by name, from its first frame. An unknown name is logged and ignored.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var next))
        {
            Log.Warning($"Animator on {Owner.Name} has no state \"{state}\".");
            return;
        }

        _current = next;
        _time = 0f;
        if (History.Count == HistoryLength)
        {
            History.RemoveAt(0);
        }

        History.Add(state);
        Apply();
    }

    public void Update(float deltaTime)
    {
        if (_current is null)
        {
            return;
        }

        _time += deltaTime;
        if (_current.Next is { } next && _current.Seconds > 0f && _time >= _current.Seconds)
        {
            Play(next);
            return;
        }

        Apply();
    }

    protected override void OnStart()
    {
        if (_current is null && Initial is not null)
        {
            Play(Initial);
        }
    }

    protected override void OnAdded() => _sprite = Owner.GetComponent<SpriteView>();

    private void Apply()
    {
        _sprite ??= Owner.GetComponent<SpriteView>();
        if (_current is null || _sprite is null)
        {
            return;
        }

        var frames = _current.Frames;
        if (frames.Count > 0)
        {
            var picture = frames[FrameAt(_current, _time)];
            if (picture is not null)
            {
                _sprite.Picture = picture;
            }
        }

        var phase = _time * _current.Speed * MathF.Tau;
        switch (_current.Motion)
        {
            case Motion.Bob:
                _sprite.DrawOffset = new Vector2(0f, MathF.Sin(phase) * _current.Amount);
                _sprite.DrawRotation = 0f;
                break;
            case Motion.Hop:
                _sprite.DrawOffset = new Vector2(0f, MathF.Abs(MathF.Sin(phase / 2f)) * _current.Amount);
                _sprite.DrawRotation = 0f;
                break;
            case Motion.Sway:
                _sprite.DrawOffset = Vector2.Zero;
                _sprite.DrawRotation = MathF.Sin(phase) * _current.Amount;
                break;
            default:
                _sprite.DrawOffset = Vector2.Zero;
                _sprite.DrawRotation = 0f;
                break;
        }
    }

    private static int FrameAt(AnimationState state, float time)
    {
        var count = state.Frames.Count;
        if (state.FrameWeights is not { } weights || weights.Count != count)
        {
            return (int)(time * state.FramesPerSecond) % count;
        }

        // Indexing, not foreach: enumerating through the interface would allocate every frame.
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            total += weights[i];
        }

        var cycle = total / state.FramesPerSecond;
        var t = (time % cycle) * state.FramesPerSecond;
        for (var i = 0; i < count; i++)
        {
            t -= weights[i];
            if (t < 0f)
            {
                return i;
            }
        }

        return count - 1;
    }
}
