/*
 * Pins down when scene loads take effect and in what order components are told about them. Start
 * builds a catalogue of scenes A, B and C, each with one root object whose Recorder writes entries
 * such as "A.Update" to the shared _journal, while _builds counts how often each scene's factory
 * ran. Tests ask for a load, advance frames and compare the journal. It is cleared just before the
 * frames of interest, since entries from start-up would otherwise break the exact comparisons.
 */
using Platform.Headless;
using Platform.Scenes;
using Platform.Tests.Support;

namespace Platform.Tests.Scenes;

public sealed class SceneManagerTests
{
    private readonly List<string> _journal = [];
    private readonly Dictionary<string, int> _builds = [];

    [Fact]
    public void A_load_asked_for_mid_frame_lets_the_caller_finish_and_is_complete_before_the_next_frame_runs()
    {
        using var host = Start("A");
        var asked = false;
        // Asks for the load from inside A's own update; the flag keeps it to one request however
        // often the callback runs.
        host.Find("A.Root").GetRequiredComponent<Recorder>().OnUpdated = _ =>
        {
            if (asked)
            {
                return;
            }

            asked = true;
            host.World.Scenes.LoadScene("B");
            _journal.Add("after the call");
        };

        host.Advance();

        // The swap waits for the start of the next frame: A is still current here, and no
        // A.Disable has followed the caller's own entry.
        Assert.Equal("A", host.SceneName);
        Assert.Equal("after the call", _journal[^1]);

        _journal.Clear();
        host.Advance();

        Assert.Equal("B", host.SceneName);
        Assert.Equal(["A.Disable", "A.Removed", "B.Added", "B.Enable", "B.Start", "B.Update"], _journal);
        Assert.Null(host.World.Find("A.Root"));
    }

    [Fact]
    public void An_async_load_keeps_the_current_scene_running_until_the_new_one_is_built_then_swaps()
    {
        using var host = Start("A");
        host.Advance();
        _journal.Clear();

        host.World.Scenes.LoadSceneAsync("B");
        host.Advance();

        Assert.Equal("A", host.SceneName);
        Assert.True(host.World.Scenes.IsLoadingAsync);
        // The first frame builds B but leaves it out of the world, so A still updates and nothing
        // of B is in the journal.
        Assert.Equal(1, _builds["B"]);
        Assert.Equal(["A.Update"], _journal);

        host.Advance();

        Assert.Equal("B", host.SceneName);
        Assert.False(host.World.Scenes.IsLoadingAsync);
        // The journal was not cleared in between, so the single A.Update belongs to the previous
        // frame: the swap comes before updates, and B starts and updates in the same frame.
        Assert.Equal(["A.Update", "A.Disable", "A.Removed", "B.Added", "B.Enable", "B.Start", "B.Update"], _journal);
    }

    [Fact]
    public void A_second_async_load_while_one_is_under_way_is_ignored_and_logged()
    {
        using var host = Start("A");
        host.World.Scenes.LoadSceneAsync("B");

        host.World.Scenes.LoadSceneAsync("C");
        host.Advance(frames: 3);

        Assert.Equal("B", host.SceneName);
        Assert.False(_builds.ContainsKey("C"));
        Assert.Contains(host.LogMessages, m => m.Contains("\"C\" is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_synchronous_load_replaces_an_async_load_under_way()
    {
        using var host = Start("A");
        host.World.Scenes.LoadSceneAsync("B");
        // After this frame B is built and waiting to be swapped in, so the synchronous load has to
        // win over a finished build.
        host.Advance();

        host.World.Scenes.LoadScene("C");
        host.Advance(frames: 3);

        Assert.Equal("C", host.SceneName);
        Assert.False(host.World.Scenes.IsLoadingAsync);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_scene_name_is_logged_and_the_current_scene_stays(bool async)
    {
        using var host = Start("A");

        if (async)
        {
            host.World.Scenes.LoadSceneAsync("Nowhere");
        }
        else
        {
            host.World.Scenes.LoadScene("Nowhere");
        }

        // An async load needs two frames, so three would show a late swap.
        host.Advance(frames: 3);

        Assert.Equal("A", host.SceneName);
        Assert.NotNull(host.World.Find("A.Root"));
        Assert.False(host.World.Scenes.IsLoadingAsync);
        Assert.Contains(host.LogMessages, m => m.Contains("\"Nowhere\" is not known", StringComparison.Ordinal));
    }

    [Fact]
    public void A_survivor_keeps_running_through_loads_untouched_while_scene_objects_go()
    {
        using var host = Start("A");
        var keeper = host.Spawn("Keeper");
        keeper.AddComponent(new Recorder("K", _journal));
        host.World.DontDestroyOnLoad(keeper);
        host.Advance();
        _journal.Clear();

        host.World.Scenes.LoadScene("B");
        host.Advance();
        host.World.Scenes.LoadSceneAsync("A");
        host.Advance(frames: 2);

        Assert.Equal("A", host.SceneName);
        Assert.Same(keeper, host.World.Find("Keeper"));
        Assert.DoesNotContain("K.Disable", _journal);
        // One frame for the load of B and two for the async load of A give three updates, so the
        // survivor misses none.
        Assert.Equal(3, _journal.Count(e => e == "K.Update"));
        Assert.Null(host.World.Find("B.Root"));
    }

    [Fact]
    public void Unloading_a_scene_disables_everything_in_it_before_it_removes_anything()
    {
        var scenes = new SceneCatalog()
            .Add("Two", () => new SceneDefinition("Two")
            {
                Objects =
                [
                    new GameObject("First") { Components = [new Recorder("First", _journal)] },
                    new GameObject("Second") { Components = [new Recorder("Second", _journal)] },
                ],
            })
            .Add("B", () => new SceneDefinition("B"));
        using var host = HeadlessHost.Start(scenes, "Two");
        _journal.Clear();

        host.World.Scenes.LoadScene("B");
        host.Advance();

        // Both disables come first, in scene order. Removal order is left open by sorting the
        // rest, and B has no objects that could add entries.
        Assert.Equal(["First.Disable", "Second.Disable"], _journal.Take(2));
        Assert.Equal(["First.Removed", "Second.Removed"], _journal.Skip(2).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_load_builds_fresh_objects_and_components()
    {
        using var host = Start("A");
        var first = host.Find("A.Root").GetRequiredComponent<Recorder>();

        host.World.Scenes.LoadScene("A");
        host.Advance();

        var second = host.Find("A.Root").GetRequiredComponent<Recorder>();
        Assert.NotSame(first, second);
        // One build comes from Start and one from reloading the scene that was already current.
        Assert.Equal(2, _builds["A"]);
        Assert.True(second.IsActiveAndEnabled);
        Assert.False(first.IsActiveAndEnabled);
    }

    [Fact]
    public void Objects_of_a_new_scene_find_each_other_by_name_while_they_are_created()
    {
        GameObject? found = null;
        var scenes = new SceneCatalog().Add("S", () => new SceneDefinition("S")
        {
            Objects =
            [
                new GameObject("First") { Components = [new FindOnAdded("Second", o => found = o)] },
                new GameObject("Second"),
            ],
        });

        using var host = HeadlessHost.Start(scenes, "S");

        Assert.NotNull(found);
        Assert.Equal("Second", found.Name);
    }

    private HeadlessHost Start(string first)
    {
        var scenes = new SceneCatalog();
        foreach (var name in new[] { "A", "B", "C" })
        {
            scenes.Add(name, () =>
            {
                // The factory runs at each load, not when it is added, and each closure holds its
                // own name, so the count is per scene.
                _builds[name] = _builds.GetValueOrDefault(name) + 1;
                return new SceneDefinition(name)
                {
                    Objects = [new GameObject($"{name}.Root") { Components = [new Recorder(name, _journal)] }],
                };
            });
        }

        var host = HeadlessHost.Start(scenes, first);
        _journal.Clear();
        return host;
    }

    private sealed class FindOnAdded(string name, Action<GameObject?> report) : Component
    {
        protected override void OnAdded() => report(World.Find(name));
    }
}
