/*
 * Simulates and draws a burst of sprites held in parallel arrays, where one index is one particle
 * and only indices below _alive are live. Play sizes the arrays and resets the counters; Update
 * then emits what is due, removes expired particles and moves the rest; Draw only reads the
 * result. Positions are offsets from the owner, so a burst follows its object. Play has to run
 * first, since Emit writes only into buffers that Play has allocated.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Effects;

/// <summary>
/// A burst of small pictures flying out from the object. It plays when switched on, emits its
/// particles, and reports <see cref="IsStopped"/> once the last one has faded.
/// </summary>
public sealed class ParticleSystem : Component, IUpdatable, IDrawable
{
    private Vector2[] _position = [];
    private Vector2[] _velocity = [];
    private float[] _age = [];
    private float[] _life = [];
    private float[] _spin = [];
    private float[] _angle = [];
    private float[] _shade = [];
    private byte[] _kind = [];
    private int _alive;
    private bool _playing;
    private float _elapsed;
    /// <summary>
    /// Counts particles born since Play, dead ones included. It decides when emission is over;
    /// _alive cannot, because it falls again.
    /// </summary>
    private int _emitted;
    private uint _random = 0x9E3779B9u;

    public IReadOnlyList<Picture> Pictures { get; set; } = [];

    /// <summary>The colour every particle starts with; it is multiplied into the pictures.</summary>
    public Color StartColor { get; set; } = Color.White;

    public int Count { get; set; } = 40;

    /// <summary>Seconds over which the particles are emitted; 0 emits them all at once.</summary>
    public float EmitSeconds { get; set; }

    public float MinLifetime { get; set; } = 0.6f;

    public float MaxLifetime { get; set; } = 1.1f;

    public float MinSpeed { get; set; } = 2f;

    public float MaxSpeed { get; set; } = 5f;

    /// <summary>World units per second squared, pulling down.</summary>
    public float Gravity { get; set; } = 6f;

    public float StartSize { get; set; } = 0.35f;

    public float EndSize { get; set; } = 0.05f;

    /// <summary>How far each particle's brightness may stray from the start colour (0 to 1).</summary>
    public float ShadeJitter { get; set; } = 0.25f;

    public bool PlayOnEnable { get; set; } = true;

    public int SortingOrder { get; set; } = 100;

    /// <summary>Sizes and distances follow the screen's height (768 pixels is 1), as a stretched layout would.</summary>
    public bool ScaleToScreen { get; set; }

    /// <summary>
    /// Turns false at the first Update that finds Count reached, while particles may still be
    /// flying.
    /// </summary>
    public bool IsPlaying => _playing;

    /// <summary>True when nothing is left to emit and every particle has gone.</summary>
    public bool IsStopped => !_playing && _alive == 0;

    public int AliveCount => _alive;

    /// <summary>
    /// Restarts from nothing: particles still flying are dropped because _alive returns to 0.
    /// </summary>
    public void Play()
    {
        EnsureBuffers();
        _alive = 0;
        _emitted = 0;
        _elapsed = 0;
        _playing = true;
        _random ^= (uint)(Owner.GetHashCode() * 2654435761u) | 1u;
        // Update emits only when EmitSeconds is above 0, so an immediate burst has to come from
        // here.
        if (EmitSeconds <= 0f)
        {
            Emit(Count);
        }
    }

    /// <summary>
    /// Live particles vanish without fading, so IsStopped is true straight afterwards.
    /// </summary>
    public void Stop()
    {
        _playing = false;
        _alive = 0;
    }

    public void Update(float deltaTime)
    {
        if (_playing && _emitted < Count && EmitSeconds > 0f)
        {
            _elapsed += deltaTime;
            // The total that should exist by now, not the number to add: with Count 40 and
            // EmitSeconds 2, 0.5 seconds gives 10, and anything past 2 seconds is capped at 40.
            var due = (int)MathF.Min(Count, MathF.Ceiling(Count * _elapsed / EmitSeconds));
            Emit(due - _emitted);
        }

        if (_playing && _emitted >= Count)
        {
            _playing = false;
        }

        for (var i = 0; i < _alive; i++)
        {
            _age[i] += deltaTime;
            if (_age[i] >= _life[i])
            {
                // The last live particle takes the dead one's place, which keeps the live range
                // unbroken. Stepping i back makes the loop age and move that particle too;
                // otherwise it would miss this update.
                Swap(i, --_alive);
                i--;
                continue;
            }

            _velocity[i].Y -= Gravity * deltaTime;
            _velocity[i] *= 1f - (1.2f * deltaTime);
            _position[i] += _velocity[i] * deltaTime;
            _angle[i] += _spin[i] * deltaTime;
        }
    }

    public void Draw(DrawContext context)
    {
        if (_alive == 0 || Pictures.Count == 0)
        {
            return;
        }

        var origin = Owner.Position;
        var scale = Owner.WorldScale;
        // The smaller axis serves both directions, so sprites stay square under an uneven scale.
        var uniform = MathF.Min(scale.X, scale.Y);
        if (ScaleToScreen)
        {
            uniform *= context.View.ScreenHeight > 0 ? context.View.ScreenHeight / 768f : 1f;
        }

        for (var i = 0; i < _alive; i++)
        {
            // Stays below 1 for particles that Update has kept, as it removes those whose age has
            // reached their life.
            var t = _age[i] / _life[i];
            var size = (StartSize + ((EndSize - StartSize) * t)) * uniform;
            // Opaque for the first 70% of life, then a linear fade: t = 0.85 gives 0.5.
            var alpha = t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f);
            var tint = StartColor.Scale(_shade[i]).WithAlpha(alpha);
            // The modulo is taken at draw time, so Pictures may change length while particles fly.
            var picture = Pictures[_kind[i] % Pictures.Count];
            var center = new Vector2(origin.X, origin.Y) + (_position[i] * uniform);
            context.AddSprite(Owner, picture, center, new Vector2(size, size), _angle[i], tint, SpriteMode.Normal, SortingOrder, origin.Z);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <summary>
    /// Leaves the component stopped and empty. With zero-length arrays, the next Play allocates new
    /// ones and resets the remaining counters.
    /// </summary>
    protected override void OnCopied()
    {
        _position = [];
        _velocity = [];
        _age = [];
        _life = [];
        _spin = [];
        _angle = [];
        _shade = [];
        _kind = [];
        _alive = 0;
        _playing = false;
    }

    /// <summary>
    /// Grows the arrays but never shrinks them. Old contents are lost, which is harmless because
    /// Play clears _alive next.
    /// </summary>
    private void EnsureBuffers()
    {
        if (_position.Length >= Count)
        {
            return;
        }

        _position = new Vector2[Count];
        _velocity = new Vector2[Count];
        _age = new float[Count];
        _life = new float[Count];
        _spin = new float[Count];
        _angle = new float[Count];
        _shade = new float[Count];
        _kind = new byte[Count];
    }

    private void Emit(int howMany)
    {
        for (var n = 0; n < howMany && _alive < _position.Length && _emitted < Count; n++)
        {
            var i = _alive++;
            _emitted++;
            var angle = Next() * MathF.Tau;
            var speed = MinSpeed + ((MaxSpeed - MinSpeed) * Next());
            var (sin, cos) = MathF.SinCos(angle);
            _position[i] = Vector2.Zero;
            // The extra 0.4 of the speed tilts the burst upwards: at speed 5 the vertical part
            // runs from -3 to 7.
            _velocity[i] = new Vector2(cos * speed, (sin * speed) + (speed * 0.4f));
            _age[i] = 0f;
            _life[i] = MinLifetime + ((MaxLifetime - MinLifetime) * Next());
            _spin[i] = (Next() - 0.5f) * 540f;
            _angle[i] = Next() * 360f;
            // Centred on 1: a jitter of 0.25 gives 0.875 up to 1.125.
            _shade[i] = 1f - (ShadeJitter * 0.5f) + (ShadeJitter * Next());
            _kind[i] = (byte)(Next() * 255f);
        }
    }

    private void Swap(int a, int b)
    {
        (_position[a], _position[b]) = (_position[b], _position[a]);
        (_velocity[a], _velocity[b]) = (_velocity[b], _velocity[a]);
        (_age[a], _age[b]) = (_age[b], _age[a]);
        (_life[a], _life[b]) = (_life[b], _life[a]);
        (_spin[a], _spin[b]) = (_spin[b], _spin[a]);
        (_angle[a], _angle[b]) = (_angle[b], _angle[a]);
        (_shade[a], _shade[b]) = (_shade[b], _shade[a]);
        (_kind[a], _kind[b]) = (_kind[b], _kind[a]);
    }

    // Particles use their own generator so that effects never disturb the game's shared random series.
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        // Keeps 24 bits, which a float holds exactly, so the result is at least 0 and always below
        // 1.
        return (_random & 0xFFFFFF) / (float)0x1000000;
    }
}
