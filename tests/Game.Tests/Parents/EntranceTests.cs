/*
 * Checks how the parents' area is entered and left: the timed hold on the entrance, the second
 * hold that lowers the quick menu, and the Escape key. Most tests act through screen input on a
 * headless host and then read the state of the panels in the world. The panels do not exist until
 * the entrance has been held long enough or ParentsHost builds them, so a test must do one or the
 * other before it uses them.
 */
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Headless;
using Platform.Input;

namespace Game.Tests.Parents;

[Collection(ClassWideState.Name)]
public sealed class EntranceTests
{
    [Theory]
    [InlineData(0.1, false)] // a child's tap
    [InlineData(1.8, false)]
    [InlineData(2.1, true)]
    public void The_parents_area_opens_only_after_the_entrance_is_held_for_two_seconds(double seconds, bool opens)
    {
        using var host = ParentsHost.Start();

        ParentsHost.Hold(host, ParentsArea.EntranceName, seconds);

        // Nothing of the area is even built until a grown-up has held long enough.
        Assert.Equal(opens, host.World.FindFirst<SettingController>()?.IsSettingsOpen ?? false);
        Assert.Equal(opens, host.World.FindFirst<ParentsPanels>()!.IsBuilt);
    }

    [Fact]
    public void Letting_go_or_sliding_off_empties_the_ring_so_the_next_hold_starts_again()
    {
        using var host = ParentsHost.Start();
        var entrance = host.Find(ParentsArea.EntranceName);
        var hold = entrance.GetRequiredComponent<HoldButton>();
        var at = host.ScreenPointOf(entrance);

        host.Press(at);
        host.Advance(seconds: 1.5);
        // 1.5 of the 2 seconds fills the ring to 0.75; the range leaves room for the length of a
        // frame.
        Assert.InRange(hold.Progress, 0.7f, 0.8f);
        // The pointer slides away while still pressed, and the progress must be zero before any
        // release.
        host.MoveTo(at + new System.Numerics.Vector2(0, 300));
        Assert.Equal(0f, hold.Progress);
        host.Release(at);

        // Had the first 1.5 seconds been kept, this hold would bring the total to 3 and build the
        // panels.
        host.Press(at);
        host.Advance(seconds: 1.5);
        host.Release(at);
        Assert.False(host.World.FindFirst<ParentsPanels>()!.IsBuilt);
    }

    [Fact]
    public void The_entrance_is_big_and_far_from_the_play_button()
    {
        using var host = ParentsHost.Start(headless: new HeadlessOptions { Width = 1024, Height = 768 });
        host.World.DrawList.Build();
        var hits = host.World.DrawList.Hits.ToArray();
        // Single also fails the test when the name has no such hit area, or more than one.
        var entrance = hits.Single(h => h.Owner.Name == ParentsArea.EntranceName && !h.BlocksOnly);
        var play = hits.Single(h => h.Owner.Name == MainMenuScene.PlayButtonName && !h.BlocksOnly);

        Assert.True(entrance.Width >= 96 && entrance.Height >= 96, $"the entrance is {entrance.Width} by {entrance.Height}");
        // This is the straight line between the two hits' X and Y, not the gap between their
        // edges: 300 across and 300 down give about 424, which passes.
        var apart = MathF.Sqrt(MathF.Pow(entrance.X - play.X, 2) + MathF.Pow(entrance.Y - play.Y, 2));
        Assert.True(apart > 400, $"the entrance is {apart} pixels from the play button");
    }

    [Fact]
    public void The_quick_menu_opens_only_by_holding_its_own_button_in_the_parents_area()
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);
        var menu = host.World.FindFirst<SettingScript>()!;

        host.Tap(ParentsArea.DropDownOpenerName);
        Assert.False(menu.IsSettingsLowered);

        ParentsHost.Hold(host, ParentsArea.DropDownOpenerName, seconds: 2.1);
        Assert.True(menu.IsSettingsLowered);
        // Lowering the quick menu must also shut the settings page it was opened from.
        Assert.False(host.World.FindFirst<SettingController>()!.IsSettingsOpen);
        // The menu is lowered at about 2 s of the 2.1 s hold, so one more second covers the whole
        // drop.
        host.Advance(seconds: 1);
        Assert.Equal(0, host.Find(Game.App.ObjectNames.SettingBG).LocalPosition.Y);
    }

    [Theory]
    [InlineData(Panel.Gate, Panel.Settings)]
    [InlineData(Panel.RatePopup, Panel.Settings)]
    [InlineData(Panel.CrossPromo, Panel.Settings)]
    [InlineData(Panel.Credits, Panel.Settings)]
    [InlineData(Panel.Settings, Panel.None)]
    [InlineData(Panel.QuickMenu, Panel.None)]
    [InlineData(Panel.None, Panel.None)]
    public void Escape_closes_only_the_topmost_panel(Panel open, Panel left)
    {
        using var host = ParentsHost.Start();
        var panels = ParentsHost.BuildPanels(host);
        var pages = panels.Settings!;
        var menu = panels.QuickMenu!;
        switch (open)
        {
            case Panel.None:
                break;
            case Panel.QuickMenu:
                // Lowered straight from the main menu, with the settings page shut.
                menu.dropDownSettings();
                break;
            default:
                // ParentsHost.Open holds the entrance first, so the settings page lies under the
                // other panels and is what Escape leaves behind. For Panel.Settings that hold is
                // all it does.
                ParentsHost.Open(host, open);
                break;
        }

        host.PressKey(Key.Escape);

        // Reading every panel, not just the one opened, also catches an Escape that closes two at
        // once or brings up another.
        var showing = new Dictionary<Panel, bool>
        {
            [Panel.Settings] = pages.IsSettingsOpen,
            [Panel.Credits] = pages.IsCreditsOpen,
            [Panel.Gate] = host.World.FindFirst<ParentLock>()!.IsShowing,
            [Panel.RatePopup] = host.World.FindFirst<RatePopup>()!.IsShowing,
            [Panel.CrossPromo] = host.World.FindFirst<CanvasCrossPromo>()!.IsShowing,
            [Panel.QuickMenu] = menu.IsSettingsLowered || menu.IsInfoLowered,
        };
        Assert.Equal(left == Panel.None ? [] : [left], showing.Where(p => p.Value).Select(p => p.Key));
        // Two more frames would show a scene change, so Escape must not leave the main menu even
        // when no panel was open.
        host.Advance(2);
        Assert.Equal(Game.App.SceneNames.MainMenu, host.SceneName);
    }
}
