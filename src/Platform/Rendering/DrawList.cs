using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The frame as screen-space commands in back-to-front order, and the touchable regions in the
/// same order. Rebuilt from the scene tree whenever it is asked for; building allocates nothing
/// once its buffers have grown.
/// </summary>
public sealed class DrawList
{
    private readonly World _world;
    private readonly DrawContext _context;
    private DrawCommand[] _commands = new DrawCommand[256];
    private HitRegion[] _hits = new HitRegion[64];
    private int _count;
    private int _hitCount;
    private View _lastView = new(0, 0, 100, 1024, 768);

    internal DrawList(World world)
    {
        _world = world;
        _context = new DrawContext(this);
    }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);

    public ReadOnlySpan<HitRegion> Hits => _hitCount == 0 ? default : _hits.AsSpan(0, _hitCount);

    public View View => _lastView;

    public Color Background { get; private set; } = new(120, 200, 240);

    /// <summary>A digest of everything drawn; equal digests mean an identical frame.</summary>
    public ulong Digest { get; private set; }

    /// <summary>Where an object takes touches on screen now: the centre of its touch region, if it has one.</summary>
    public Vector2? TouchPointOf(GameObject obj)
    {
        Build();
        foreach (var hit in Hits)
        {
            if (hit.Owner == obj && !hit.BlocksOnly)
            {
                return new Vector2(hit.X, hit.Y);
            }
        }

        return null;
    }

    /// <summary>The view of the main camera for the current screen size.</summary>
    public View CurrentView()
    {
        var screen = _world.Screen;
        var camera = _world.MainCamera;
        if (screen.Height <= 0 || screen.Width <= 0)
        {
            // A minimised window has no size; keep mapping touches and sprites as before it shrank.
            return _lastView;
        }

        var size = camera?.OrthographicSize ?? 3.84f;
        if (size <= 0f)
        {
            size = 3.84f;
        }

        var center = camera?.Owner.Position ?? Vector3.Zero;
        _lastView = new View(center.X, center.Y, screen.Height / (2f * size), screen.Width, screen.Height);
        return _lastView;
    }

    public void Build()
    {
        _count = 0;
        _hitCount = 0;
        _context.View = CurrentView();
        _context.Sequence = 0;
        _context.DefaultFont = _world.Resources.DefaultFont;
        Background = _world.MainCamera?.Background ?? Background;
        foreach (var root in _world.Survivors)
        {
            Visit(root);
        }

        foreach (var root in _world.SceneRoots)
        {
            Visit(root);
        }

        // Cached delegates: a comparer struct would be boxed, and wrapped in a new delegate, on every sort.
        _commands.AsSpan(0, _count).Sort(CommandOrder);
        _hits.AsSpan(0, _hitCount).Sort(HitOrder);
        Digest = ComputeDigest();
    }

    /// <summary>The topmost region under a screen point that takes touches, or null.</summary>
    public GameObject? HitTest(Vector2 screen, float slop = 0f)
    {
        for (var i = _hitCount - 1; i >= 0; i--)
        {
            ref var hit = ref _hits[i];
            if (hit.Contains(screen.X, screen.Y, slop))
            {
                return hit.BlocksOnly ? null : hit.Owner;
            }
        }

        return null;
    }

    /// <summary>Whether a screen point lies inside any region of the object.</summary>
    public bool HitsObject(GameObject owner, Vector2 screen, float slop)
    {
        for (var i = 0; i < _hitCount; i++)
        {
            ref var hit = ref _hits[i];
            if (hit.Owner == owner && hit.Contains(screen.X, screen.Y, slop))
            {
                return true;
            }
        }

        return false;
    }

    internal void Add(in DrawCommand command)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[_count++] = command;
    }

    internal void AddHit(in HitRegion hit)
    {
        if (_hitCount == _hits.Length)
        {
            Array.Resize(ref _hits, _hits.Length * 2);
        }

        _hits[_hitCount++] = hit;
    }

    private void Visit(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawable drawable && components[i].IsActiveAndEnabled)
            {
                drawable.Draw(_context);
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i]);
        }
    }

    private ulong ComputeDigest()
    {
        var hash = new HashCode();
        hash.Add(_lastView);
        hash.Add(Background);
        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            hash.Add(c.Kind);
            hash.Add(c.Picture);
            hash.Add(c.Text);
            hash.Add(c.X);
            hash.Add(c.Y);
            hash.Add(c.Width);
            hash.Add(c.Height);
            hash.Add(c.Rotation);
            hash.Add(c.Tint);
            hash.Add(c.Mode);
            hash.Add(c.Size);
            hash.Add(c.U0 + (c.V0 * 3f) + (c.U1 * 7f) + (c.V1 * 13f));
        }

        return (ulong)(uint)hash.ToHashCode() | ((ulong)(uint)_count << 32);
    }

    private static readonly Comparison<DrawCommand> CommandOrder = static (a, b) =>
        Order(a.Layer, a.Depth, a.Sequence, b.Layer, b.Depth, b.Sequence);

    private static readonly Comparison<HitRegion> HitOrder = static (a, b) =>
        Order(a.Layer, a.Depth, a.Sequence, b.Layer, b.Depth, b.Sequence);

    private static int Order(int layerA, float depthA, int sequenceA, int layerB, float depthB, int sequenceB)
    {
        if (layerA != layerB)
        {
            return layerA.CompareTo(layerB);
        }

        // Nearer the camera (smaller z) is drawn later, on top.
        if (depthA != depthB)
        {
            return depthB.CompareTo(depthA);
        }

        return sequenceA.CompareTo(sequenceB);
    }
}
