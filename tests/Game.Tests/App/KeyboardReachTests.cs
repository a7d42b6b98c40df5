/*
 * Drives the game without a window through key presses, taps and holds, and checks that no link
 * opens and that the keyboard stays with whatever page is on top. Each test boots its own host
 * through Start, acts on it, lets frames pass with Advance, and only then reads the scene name,
 * the focus or the opened links. Reachable takes the tab stops as they are at the moment of the
 * call, so it has to be asked again after a page opens. TabWalks boots hosts of its own, just to
 * learn how many rows the theory needs.
 */
using Game.App;
using Game.Parents;
using Game.Scenes;
using Game.Tests.Parents;
using Game.Tests.Support;
using Platform;
using Platform.Headless;
using Platform.Input;
using Platform.Widgets;

namespace Game.Tests.App;

/// <summary>A child at the keyboard: whatever Tab, Enter and Space do, nothing leaves the game.</summary>
[Collection(ClassWideState.Name)]
public sealed class KeyboardReachTests
{
    /// <summary>Where the walk starts: a fresh main menu, the same with the grown-ups' page left open, a fresh level screen.</summary>
    public const string AreaLeftOpen = "grown-ups page left open";

    /// <summary>
    /// Yields two rows, Enter and Space, for each tab count from 0 to the number of buttons plus 2.
    /// A start with 5 buttons gives counts 0 to 7, so 16 rows.
    /// </summary>
    public static TheoryData<string, int, Key> TabWalks()
    {
        var data = new TheoryData<string, int, Key>();
        foreach (var start in new[] { SceneNames.MainMenu, AreaLeftOpen, SceneNames.LevelScreen })
        {
            // Counted with the parents' panels built, though a fresh start builds them only when opened.
            int buttons;
            // This host serves the count alone and is gone before the rows are added; each row
            // boots a new one.
            using (var host = Start(start))
            {
                // True for AreaLeftOpen as well, because the grown-ups' page opens over the main
                // menu.
                if (host.SceneName == SceneNames.MainMenu)
                {
                    ParentsHost.BuildPanels(host);
                }

                buttons = AllButtons(host).Count;
            }

            // Going two past the count covers a full round and a little more even if each button
            // were a tab stop.
            for (var tabs = 0; tabs <= buttons + 2; tabs++)
            {
                data.Add(start, tabs, Key.Enter);
                data.Add(start, tabs, Key.Space);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TabWalks))]
    public void Tabs_then_Enter_or_Space_from_a_fresh_start_open_nothing(string start, int tabs, Key press)
    {
        using var host = Start(start);
        for (var i = 0; i < tabs; i++)
        {
            host.PressKey(Key.Tab);
        }

        host.PressKey(press);

        // Whatever it led to, walking on from there opens nothing either.
        for (var i = 0; i < 8; i++)
        {
            host.PressKey(Key.Tab);
            host.PressKey(press);
        }

        // A press may act only some frames later, so a second passes before the links are checked.
        host.Advance(seconds: 1);
        Assert.Empty(host.Links.Opened);
    }

    [Fact]
    public void On_the_main_menu_Tab_reaches_only_the_play_button_and_not_the_parked_quick_menu()
    {
        using var host = Start(SceneNames.MainMenu);

        Assert.Equal([MainMenuScene.PlayButtonName], Reachable(host));
    }

    [Fact]
    public void With_the_grown_ups_page_open_Tab_walks_only_its_buttons_and_Enter_never_presses_play_beneath()
    {
        using var host = Start(SceneNames.MainMenu);
        // Play must hold the focus before the page opens, or the Enter further down would not test
        // a focus left over from beneath.
        host.PressKey(Key.Tab);
        Assert.True(host.Get<ButtonView>(MainMenuScene.PlayButtonName).IsFocused);
        ParentsHost.OpenArea(host);

        var reachable = Reachable(host);
        Assert.DoesNotContain(MainMenuScene.PlayButtonName, reachable);
        // Also shows that the list is not empty; the check of each name below would pass on an
        // empty one.
        Assert.Contains(ParentsArea.SettingsButtonName("privacy"), reachable);
        Assert.All(reachable, name => Assert.True(IsInside(host.Find(name), ParentsArea.SettingsPageName), name));

        // Play kept the focus from before the page opened, and the page's own buttons have none yet.
        host.PressKey(Key.Enter);
        host.Advance(2);
        Assert.Equal(SceneNames.MainMenu, host.SceneName);
        Assert.False(host.World.FindFirst<ParentLock>()!.IsShowing);

        // A tap where play lies beneath the page is caught by the page too.
        host.TapScreen(host.ScreenPointOf(host.Find(MainMenuScene.PlayButtonName).Position));
        host.Advance(2);
        Assert.Equal(SceneNames.MainMenu, host.SceneName);
    }

    [Fact]
    public void With_the_gate_open_Tab_walks_the_gate_alone_and_Enter_types_the_focused_key()
    {
        using var host = Start(SceneNames.MainMenu);
        ParentsHost.OpenArea(host);
        host.Tap(ParentsArea.SettingsButtonName("privacy"));

        var reachable = Reachable(host);
        Assert.All(reachable, name => Assert.True(IsInside(host.Find(name), ParentsArea.GatePanelName), name));
        Assert.Contains(ParentsArea.GateKeyName(1), reachable);

        // No text is in the input yet, so a length of 1 below means the single Enter typed one
        // character through the focused key.
        host.PressKey(Key.Tab);
        host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);

        Assert.Equal(1, host.Get<TextInputView>(ParentsArea.GateInputName).Text.Length);
        Assert.Empty(host.Links.Opened);
    }

    [Fact]
    public void A_lowered_quick_menu_takes_the_keyboard_and_its_links_still_ask_the_gate()
    {
        using var host = Start(SceneNames.MainMenu);
        ParentsHost.OpenArea(host);
        // The opener is held for 2.2 seconds, and another 1.1 pass before the tab stops are read,
        // so that the menu is down by then.
        ParentsHost.Hold(host, ParentsArea.DropDownOpenerName, seconds: 2.2);
        host.Advance(seconds: 1.1);

        var reachable = Reachable(host);
        Assert.Contains(ParentsArea.DropDownButtonName("privacy"), reachable);
        Assert.DoesNotContain(MainMenuScene.PlayButtonName, reachable);

        // One round of the tab stops at most, so the loop ends even if the privacy button never
        // gets the focus.
        for (var i = 0; i < reachable.Count; i++)
        {
            host.PressKey(Key.Tab);
            if (host.World.Input.Focus.Button is ButtonView { Owner.Name: var name } && name.EndsWith("privacy", StringComparison.Ordinal))
            {
                break;
            }
        }

        host.PressKey(Key.Space);

        Assert.True(host.World.FindFirst<ParentLock>()!.IsShowing);
        Assert.Empty(host.Links.Opened);
    }

    [Fact]
    public void Forty_seconds_of_random_keys_from_the_main_menu_open_nothing()
    {
        using var host = Start(SceneNames.MainMenu);
        // The fixed seed repeats the same keys and characters on each run, so a failure can be
        // replayed.
        var random = new Random(11);
        var keys = Enum.GetValues<Key>();
        const string Typed = "0123456789 abc";
        // 1200 frames, which is forty seconds at 30 frames a second.
        for (var frame = 0; frame < 40 * 30; frame++)
        {
            var key = keys[random.Next(keys.Length)];
            var c = Typed[random.Next(Typed.Length)];
            // Key and character are drawn separately and need not match; both go into the input of
            // the frame that the following Advance runs.
            host.Input.Next(s =>
            {
                s.KeysPressed.Add(key);
                s.Typed.Add(c);
            });
            host.Advance();
        }

        Assert.Empty(host.Links.Opened);
    }

    /// <summary>
    /// Boots the level screen when asked for it and otherwise uses the default options, which lead
    /// to the main menu.
    /// </summary>
    private static HeadlessHost Start(string start)
    {
        var host = ParentsHost.Start(start == SceneNames.LevelScreen ? new GameOptions { Scene = start } : null);
        host.Advance(2);
        if (start == AreaLeftOpen)
        {
            // AreaLeftOpen is no scene name, so this branch returns before the scene check below,
            // which would fail for it.
            ParentsHost.OpenArea(host);
            return host;
        }

        Assert.Equal(start, host.SceneName);
        return host;
    }

    /// <summary>
    /// Keeps the order in which the focus lists its stops and drops those that are not a
    /// ButtonView.
    /// </summary>
    private static List<string> Reachable(HeadlessHost host) =>
        [.. host.World.Input.Focus.Reachable().OfType<ButtonView>().Select(b => b.Owner.Name)];

    /// <summary>
    /// Climbs from the object to its root comparing names, so an object counts as inside itself.
    /// </summary>
    private static bool IsInside(GameObject obj, string ancestor)
    {
        for (var at = obj; at is not null; at = at.Parent)
        {
            if (at.Name == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Walks the roots of the scene and the survivors without asking whether a button is active or
    /// can take the focus, so parked ones count too.
    /// </summary>
    private static List<ButtonView> AllButtons(HeadlessHost host)
    {
        var found = new List<ButtonView>();
        void Walk(GameObject obj)
        {
            found.AddRange(obj.Components.OfType<ButtonView>());
            foreach (var child in obj.Children)
            {
                Walk(child);
            }
        }

        foreach (var root in host.World.Roots)
        {
            Walk(root);
        }

        return found;
    }
}
