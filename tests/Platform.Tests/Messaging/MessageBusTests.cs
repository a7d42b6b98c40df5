/*
 * Checks MessageBus: delivery order, exact matching of types, what a message carries, and what
 * happens when handlers publish, subscribe, unsubscribe or throw during delivery. Handlers write
 * into _heard as they are called, and tests compare the whole list, so a missing, extra or
 * misplaced call shows up. The last test uses a world's own bus to check that a scene change ends
 * the subscriptions of the components that go with it.
 */
using System.Numerics;
using Platform.Headless;
using Platform.Messaging;
using Platform.Scenes;

namespace Platform.Tests.Messaging;

public sealed class MessageBusTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the bus and the list start
    /// empty every time.
    /// </summary>
    private readonly MessageBus _bus = new();
    private readonly List<string> _heard = [];

    [Fact]
    public void Publish_reaches_listeners_in_subscription_order_and_returns_after_the_last()
    {
        var first = new Listener("first", _heard);
        var second = new Listener("second", _heard);
        var third = new Listener("third", _heard);
        // Subscribed in a different order from the one in which the listeners were made, so that
        // creation order cannot pass for subscription order.
        _bus.subscribe("CORRECTANSWER", second.OnMessage);
        _bus.subscribe("CORRECTANSWER", first.OnMessage);
        _bus.subscribe("CORRECTANSWER", third.OnMessage);

        _bus.publish(this, "CORRECTANSWER", 1);
        // Its place at the end of the list shows that publish delivers before it returns, without
        // queueing.
        _heard.Add("publish returned");

        Assert.Equal(["second:CORRECTANSWER", "first:CORRECTANSWER", "third:CORRECTANSWER", "publish returned"], _heard);
    }

    /// <summary>
    /// Wrong case, a trailing space, a mere prefix and an empty type: none may match.
    /// </summary>
    [Theory]
    [InlineData("correctanswer")]
    [InlineData("CORRECTANSWER ")]
    [InlineData("CORRECT")]
    [InlineData("")]
    public void Types_are_compared_exactly_and_with_case(string published)
    {
        var listener = new Listener("l", _heard);
        _bus.subscribe("CORRECTANSWER", listener.OnMessage);

        _bus.publish(this, published, 1);

        Assert.Empty(_heard);
    }

    [Fact]
    public void A_message_carries_its_type_sender_and_an_integer_point_or_string()
    {
        var received = new List<(string Type, object? Sender, object? Data)>();
        // Copies the fields out during delivery, so the check does not depend on the message
        // object afterwards.
        _bus.subscribe("X", m => received.Add((m.Type, m.Sender, m.Data)));

        _bus.publish(this, "X", 7);
        _bus.publish(this, "X", new Vector3(1f, 2f, 3f));
        _bus.publish(this, "X", "PRIVACY");
        // A message may have neither sender nor data.
        _bus.publish(null, "X", null);

        Assert.Equal(
            [("X", this, 7), ("X", this, new Vector3(1f, 2f, 3f)), ("X", this, "PRIVACY"), ("X", null, null)],
            received);
    }

    [Fact]
    public void Publishing_a_type_nobody_hears_does_nothing()
    {
        _bus.subscribe("A", _ => _heard.Add("A"));

        _bus.publish(this, "RATEUSPOPUP", 0);

        Assert.Empty(_heard);
    }

    [Fact]
    public void A_nested_publication_is_delivered_whole_before_the_outer_one_moves_on_and_the_outer_message_is_intact()
    {
        // Publishes from inside a delivery, then reads its own message again to show that the
        // nested one has not overwritten it.
        _bus.subscribe("PARENTGATE", m =>
        {
            _heard.Add($"gate got {m.StringData}");
            _bus.publish(this, "PARENTGATERETURN", "privacy");
            _heard.Add($"gate still sees {m.Type} {m.StringData}");
        });
        _bus.subscribe("PARENTGATE", m => _heard.Add($"second listener got {m.Type} {m.StringData}"));
        _bus.subscribe("PARENTGATERETURN", m => _heard.Add($"settings got {m.StringData}"));

        _bus.publish(this, "PARENTGATE", "PRIVACY");
        _heard.Add("publish returned");

        // The nested message is heard by the settings handler before the second listener gets the
        // outer one, so delivery goes depth first.
        Assert.Equal(
            [
                "gate got PRIVACY",
                "settings got privacy",
                "gate still sees PARENTGATE PRIVACY",
                "second listener got PARENTGATE PRIVACY",
                "publish returned",
            ],
            _heard);
    }

    /// <summary>
    /// Each first string is a small script of steps, run in order, and the second lists what one
    /// publication of X must then reach. In the second case removing mine.OnMessage leaves
    /// mine.OnOther, so a listener's methods are separate subscriptions.
    /// </summary>
    [Theory]
    [InlineData("+l.OnMessage -l.OnMessage", "")]
    [InlineData("+mine.OnMessage +mine.OnOther +other.OnMessage -mine.OnMessage", "mine:other:X other:X")]
    // Unsubscribing twice, a stranger, or from a type nobody used does nothing, and the listener can come back.
    [InlineData("+l.OnMessage -l.OnMessage -l.OnMessage -stranger.OnMessage -NEVER:stranger.OnMessage +l.OnMessage", "l:X")]
    public void Unsubscribing_removes_that_listener_and_method_and_leaves_the_rest_subscribed(string steps, string heard)
    {
        var listeners = new Dictionary<string, Listener>();
        foreach (var step in steps.Split(' '))
        {
            // "+who.Method" subscribes to X and "-who.Method" unsubscribes; "TYPE:" before the name picks another type.
            var target = step[1..].Split(':');
            // "-NEVER:stranger.OnMessage" splits into type NEVER and the rest; without a colon
            // there is one part and the type is X. The last part holds the name and method either
            // way.
            var type = target.Length == 2 ? target[0] : "X";
            var (name, method) = (target[^1].Split('.')[0], target[^1].Split('.')[1]);
            // One listener is kept for each name. Delegates are equal when their target and method
            // are, so a later "-l" step can match an earlier "+l" only if both use the same
            // object.
            if (!listeners.TryGetValue(name, out var listener))
            {
                listener = listeners[name] = new Listener(name, _heard);
            }

            // A fresh delegate at every step: the bus must know a subscription by its listener and method.
            Action<BusMessage> handler = method == nameof(Listener.OnOther) ? listener.OnOther : listener.OnMessage;
            if (step[0] == '+')
            {
                _bus.subscribe(type, handler);
            }
            else
            {
                _bus.unsubscribe(type, handler);
            }
        }

        _bus.publish(this, "X", 1);

        // An empty expectation has to become an empty list; without RemoveEmptyEntries the split
        // would give one empty string.
        Assert.Equal(heard.Split(' ', StringSplitOptions.RemoveEmptyEntries), _heard);
        // Each handler still subscribed writes one entry, so the two counts must agree.
        Assert.Equal(_heard.Count, _bus.HandlerCount("X"));
    }

    [Fact]
    public void Handlers_unsubscribed_during_delivery_still_hear_that_publication_but_not_the_next()
    {
        var late = new Listener("late", _heard);
        // Runs before late and removes it while late is still waiting for the same message. On the
        // second publication late is already gone, and unsubscribing it again does nothing.
        _bus.subscribe("X", _ => _bus.unsubscribe("X", late.OnMessage));
        _bus.subscribe("X", late.OnMessage);

        _bus.publish(this, "X", 1);
        _bus.publish(this, "X", 2);

        Assert.Equal(["late:X"], _heard);
    }

    [Fact]
    public void Handlers_subscribed_during_delivery_hear_only_later_publications()
    {
        var newcomer = new Listener("newcomer", _heard);
        // Lets the handler subscribe newcomer only once; otherwise each publication would add it
        // again.
        var subscribed = false;
        _bus.subscribe("X", _ =>
        {
            if (!subscribed)
            {
                subscribed = true;
                _bus.subscribe("X", newcomer.OnMessage);
            }
        });

        _bus.publish(this, "X", 1);
        // The newcomer joined during this delivery and must not be given the message already under
        // way.
        Assert.Empty(_heard);

        _bus.publish(this, "X", 2);
        Assert.Equal(["newcomer:X"], _heard);
    }

    [Fact]
    public void A_handler_that_unsubscribes_itself_mid_delivery_does_not_make_its_neighbours_miss_the_message()
    {
        // Declared before it is assigned because the lambda refers to itself in order to
        // unsubscribe.
        Action<BusMessage>? once = null;
        once = _ =>
        {
            _heard.Add("once");
            _bus.unsubscribe("X", once!);
        };
        _bus.subscribe("X", once);
        _bus.subscribe("X", _ => _heard.Add("after"));

        _bus.publish(this, "X", 1);
        _bus.publish(this, "X", 1);

        // The first publication reaches both handlers, although once leaves the list during it;
        // the second reaches only the other.
        Assert.Equal(["once", "after", "after"], _heard);
    }

    [Fact]
    public void A_failing_handler_leaves_the_bus_working_for_the_next_publication()
    {
        _bus.subscribe("X", m =>
        {
            if (m.IntData == 1)
            {
                throw new InvalidOperationException("boom");
            }

            _heard.Add($"got {m.IntData}");
        });

        // The handler's exception passes through publish to the caller.
        Assert.Throws<InvalidOperationException>(() => _bus.publish(this, "X", 1));
        _bus.publish(this, "X", 2);

        Assert.Equal(["got 2"], _heard);
    }

    [Fact]
    public void Leaving_a_scene_removes_the_subscriptions_of_its_components_but_not_of_survivors()
    {
        // Scene A holds one component of each kind, subscribing at different moments, and B is
        // empty, so whatever remains after the change comes from outside the scene.
        var scenes = new SceneCatalog()
            .Add("A", () => new SceneDefinition("A")
            {
                Objects =
                [
                    new GameObject("Gate") { Components = [new SubscribesWhenEnabled()] },
                    new GameObject("Panel") { Components = [new SubscribesWhenCreated()] },
                ],
            })
            .Add("B", () => new SceneDefinition("B"));
        using var host = HeadlessHost.Start(scenes, "A");
        var keeper = host.Spawn("Keeper");
        keeper.AddComponent(new SubscribesWhenCreated());
        host.World.DontDestroyOnLoad(keeper);
        // Gate, Panel and Keeper have one subscription each.
        Assert.Equal(3, host.World.Bus.HandlerCount("PopButton"));

        host.World.Scenes.LoadScene("B");
        // The world gets a frame to carry out the change before the handlers are counted.
        host.Advance();

        // Only Keeper, marked to outlive the scene, is still subscribed.
        Assert.Equal(1, host.World.Bus.HandlerCount("PopButton"));
    }

    /// <summary>
    /// Tags each entry with its name, and OnOther adds "other", so _heard tells both the listener
    /// and the method that was called.
    /// </summary>
    private sealed class Listener(string name, List<string> heard)
    {
        public void OnMessage(BusMessage message) => heard.Add($"{name}:{message.Type}");

        public void OnOther(BusMessage message) => heard.Add($"{name}:other:{message.Type}");
    }

    /// <summary>
    /// Subscribes and unsubscribes in matching hooks, so its subscription follows the enabled
    /// state.
    /// </summary>
    private sealed class SubscribesWhenEnabled : Component
    {
        protected override void OnEnable() => Bus.subscribe("PopButton", OnPop);

        protected override void OnDisable() => Bus.unsubscribe("PopButton", OnPop);

        /// <summary>
        /// Left empty because the test counts handlers and publishes nothing.
        /// </summary>
        private void OnPop(BusMessage message)
        {
        }
    }

    /// <summary>
    /// Subscribes when added but unsubscribes when disabled, so the scene change has to disable a
    /// component for its subscription to go.
    /// </summary>
    private sealed class SubscribesWhenCreated : Component
    {
        protected override void OnAdded() => Bus.subscribe("PopButton", OnPop);

        protected override void OnDisable() => Bus.unsubscribe("PopButton", OnPop);

        private void OnPop(BusMessage message)
        {
        }
    }
}
