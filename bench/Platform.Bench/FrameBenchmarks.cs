using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Effects;
using Platform.Effects;
using Platform.Headless;
using Platform.Rendering;
using Platform.Tweens;
using Platform.Widgets;

namespace Platform.Bench;

/// <summary>Scenes shaped like the game's, built from the platform's own widgets, with no window or sound.</summary>
public static class Scenes
{
    public static readonly Picture Picture = Picture.FromPixels("bench", 8, 8, new byte[8 * 8 * 4]);

    public static readonly FontAsset Font = FontAsset.Synthetic("bench");

    /// <summary>About 150 objects: a backdrop, rows of sprites with labels, shapes and a few texts, nested as the game nests them.</summary>
    public static List<GameObject> Populate(HeadlessHost host)
    {
        var all = new List<GameObject>();
        var backdrop = host.Spawn("Backdrop");
        backdrop.AddComponent(new SpriteView(Picture, new Vector2(10.24f, 7.68f)) { SortingOrder = -100 });
        all.Add(backdrop);
        for (var row = 0; row < 6; row++)
        {
            var parent = host.Spawn("Row" + row, new Vector3(-4f, -3f + row, 0f));
            all.Add(parent);
            for (var column = 0; column < 8; column++)
            {
                var item = parent.AddChild(new GameObject($"Item{row}.{column}", new Vector3(column, 0f, 0f)));
                item.AddComponent(new SpriteView(Picture, new Vector2(0.8f, 0.8f)) { SortingOrder = (row * 8) + column });
                all.Add(item);
                var label = item.AddChild(new GameObject("Label", new Vector3(0f, -0.4f, 0f)));
                label.AddComponent(new TextView(Font, (column + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, new Vector2(0.8f, 0.3f)) { SortingOrder = 200 });
                all.Add(label);
            }
        }

        for (var i = 0; i < 40; i++)
        {
            var shape = host.Spawn("Shape" + i, new Vector3((i % 10) - 5f, (i / 10) - 2f, 0f));
            shape.AddComponent(new ShapeView { Size = new Vector2(0.5f, 0.5f), Color = new Color(200, 100, 50), SortingOrder = 50 + i });
            all.Add(shape);
        }

        for (var i = 0; i < 13; i++)
        {
            var text = host.Spawn("Text" + i, new Vector3(0f, 3f - (i * 0.4f), 0f));
            text.AddComponent(new TextView(Font, "How many bees are there?", 36f, new Vector2(6f, 0.5f)) { SortingOrder = 300 });
            all.Add(text);
        }

        host.Advance();
        return all;
    }
}

/// <summary>Turning a scene of about 150 objects into the frame's sorted draw commands.</summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private HeadlessHost _host = null!;
    private List<GameObject> _objects = null!;
    private float _t;

    [Params(false, true)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _objects = Scenes.Populate(_host);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildDrawList()
    {
        if (Moving)
        {
            // A third of the objects move, as a question's pieces do while they fly in.
            _t += 1f / 30f;
            for (var i = 0; i < _objects.Count; i += 3)
            {
                var p = _objects[i].LocalPosition;
                _objects[i].LocalPosition = new Vector3(p.X, p.Y, MathF.Sin(_t + i) * 0.01f);
            }
        }

        var list = _host.World.DrawList;
        list.Build();
        return list.Commands.Length;
    }
}

/// <summary>A few bursts of particles stepped one frame.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<ParticleSystem> _bursts = [];

    [Params(4)]
    public int Bursts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Bursts; i++)
        {
            var owner = _host.Spawn("Burst" + i, new Vector3(i - 2f, 0f, 0f));
            _bursts.Add(owner.AddComponent(new ParticleSystem { Pictures = [Scenes.Picture], Count = 40, MinLifetime = 0.6f, MaxLifetime = 1.1f }));
        }

        _host.Advance();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int UpdateBursts()
    {
        var alive = 0;
        foreach (var burst in _bursts)
        {
            // A burst lives about a second; set it off again so there is always something to move.
            if (burst.IsStopped)
            {
                burst.Play();
            }

            burst.Update(1f / 30f);
            alive += burst.AliveCount;
        }

        return alive;
    }
}

/// <summary>One frame of the world with about 50 tweens running: the tween runner's stepping and the world's frame around it.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(50)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Tweens; i++)
        {
            var target = _host.Spawn("Tweened" + i, new Vector3(i * 0.1f, 0f, 0f));

            // Long enough never to finish while measured, in the mix of kinds the game uses.
            switch (i % 4)
            {
                case 0:
                    target.Tween().MoveTo(new Vector3(5f, 5f, 0f), 1e6f, Ease.OutQuad);
                    break;
                case 1:
                    target.Tween().ScaleTo(2f, 1e6f, Ease.OutBack);
                    break;
                case 2:
                    target.Tween().PunchRotation(new Vector3(0f, 0f, 20f), 1e6f);
                    break;
                default:
                    target.Tween().ShakePosition(1e6f, new Vector3(0.1f, 0.1f, 0f));
                    break;
            }
        }

        _host.Advance();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int StepWorld()
    {
        _host.World.Step(1f / 30f);
        return _host.World.Tweens.Count;
    }
}

/// <summary>Taking a burst from the object pool and handing it back, with most of the pool in use.</summary>
[MemoryDiagnoser]
public class ObjectPoolBenchmarks
{
    private HeadlessHost _host = null!;
    private GameObject _prefab = null!;

    [Params(20)]
    public int PoolSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _prefab = _host.Spawn("Burst");
        _prefab.AddComponent(new ParticleSystem { Pictures = [Scenes.Picture], Count = 40, PlayOnEnable = false });
        _prefab.AddComponent(new RecycleGameObject());
        _prefab.SetActive(false);
        for (var i = 0; i < PoolSize; i++)
        {
            GameObjectUtil.Instantiate(_prefab, new Vector3(i, 0f, 0f));
        }

        // All but one stay busy, so each call looks through the whole pool.
        GameObjectUtil.Destroy(GameObjectUtil.pools.Values.Single().poolInstances[PoolSize / 2].Owner);
        _host.Advance();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameObjectUtil.clearAll();
        _host.Dispose();
    }

    [Benchmark]
    public bool NextObject()
    {
        var burst = GameObjectUtil.Instantiate(_prefab, new Vector3(1f, 2f, 0f));
        GameObjectUtil.Destroy(burst);
        return burst.ActiveSelf;
    }
}
