/*
 * Checks the grown-ups' progress and sound pages, which are reached from the settings page through
 * the parent gate. OpenProgress and Open take that way and return the GrownUpsPages component that
 * serves both pages; the tests then tap its buttons or call its methods. What the pages show is
 * compared with the data behind them, held by ChildPlaces: the progress log, the garden and the
 * number ranges of each child. The last two tests walk all visible texts of a page to check that
 * they fit and can be read.
 */
using Game.App;
using Game.Children;
using Game.Garden;
using Game.Progress;
using Game.Scenes;
using Game.Tests.Garden;
using Game.Tests.Parents;
using Game.Tests.Support;
using Platform.Headless;

namespace Game.Tests.Progress;

/// <summary>The parents' page: its figures, the ranges, a new child and the garden started afresh.</summary>
public sealed class ProgressPageTests : GameDataTest
{
    // The headless clock reads 1 January 2026.
    private static readonly DateOnly Today = new(2026, 1, 1);

    [Fact]
    public void The_figures_are_those_of_a_scripted_series_of_answers_over_the_last_seven_days()
    {
        using var host = Data.AtMenu();
        var log = ChildPlaces.Of(host.World)!.Progress;
        log.Record(Today.AddDays(-40), QuestionKinds.Sizes, true); // forgotten: past the days kept
        log.Record(Today.AddDays(-9), QuestionKinds.Counting, true); // kept, but before the page's days
        // Today gets three additions, two of them right, and yesterday one right: 4 answered, 3
        // right, 75 percent. Matching is answered wrong six days back, which is the oldest day the
        // page still covers.
        foreach (var (back, kind, first) in new[] { (0, QuestionKinds.Addition, true), (0, QuestionKinds.Addition, false), (0, QuestionKinds.Addition, true), (1, QuestionKinds.Addition, true), (6, QuestionKinds.Matching, false) })
        {
            log.Record(Today.AddDays(-back), kind, first);
        }

        var report = ProgressReport.For(log, Today);
        var addition = report.Single(r => r.Kind == QuestionKinds.Addition);
        Assert.Equal((4, 3, 75), (addition.Answered, addition.RightAtFirstTry, addition.SharePercent));
        // The seven days run from the oldest to today, so today's three answers come last and
        // yesterday's one just before them.
        Assert.Equal([new(0, 0), new(0, 0), new(0, 0), new(0, 0), new(0, 0), new(1, 1), new(3, 2)], addition.Days);
        Assert.Equal((1, 0), (report.Single(r => r.Kind == QuestionKinds.Matching).Answered, report.Single(r => r.Kind == QuestionKinds.Matching).SharePercent));
        Assert.Equal(0, report.Single(r => r.Kind == QuestionKinds.Counting).Answered);
        // The log keeps more days than the report shows: the answer of nine days ago is missing
        // from the report but still in the log, while the one of forty days ago is gone from both.
        Assert.Equal(new DayFigures(1, 1), log.On(Today.AddDays(-9), QuestionKinds.Counting));
        Assert.Equal(default, log.On(Today.AddDays(-40), QuestionKinds.Sizes));

        var pages = OpenProgress(host);
        Assert.True(pages.IsProgressOpen);
        Assert.Equal("4 answered", host.TextOf(GrownUpsArea.KindCountName(QuestionKinds.Addition)));
        Assert.Equal("75% right first time", host.TextOf(GrownUpsArea.KindShareName(QuestionKinds.Addition)));
        Assert.Equal("0% right first time", host.TextOf(GrownUpsArea.KindShareName(QuestionKinds.Matching)));
        // A kind without answers reads "Not played", unlike Matching, which was answered and shows
        // 0%.
        Assert.Equal("Not played", host.TextOf(GrownUpsArea.KindCountName(QuestionKinds.Counting)));
        Assert.Equal(addition.Days, host.Get<ProgressChart>(GrownUpsArea.KindChartName(QuestionKinds.Addition)).Days);
        Assert.Empty(host.Links.Opened);

        // Escape closes the page, then the settings page under it.
        host.PressKey(Platform.Input.Key.Escape);
        Assert.False(pages.IsProgressOpen);
        // The progress button sits on the settings page, so whether it is drawn tells whether that
        // page is open.
        Assert.True(host.IsDrawn(host.Find(GrownUpsArea.ProgressButtonName)));
        host.PressKey(Platform.Input.Key.Escape);
        Assert.False(host.IsDrawn(host.Find(GrownUpsArea.ProgressButtonName)));
    }

    [Fact]
    public void A_child_playing_is_counted_once_per_question_and_a_wrong_first_try_is_not_right_at_the_first_try()
    {
        // The game is closed before the menu is opened as a second host, so the figures must have
        // been stored. Three questions with one wrong first try give 3 answered and 2 right.
        using (var game = Data.AtLevel(1))
        {
            GardenGrowthTests.AnswerAddition(game, wrongFirst: true);
            GardenGrowthTests.AnswerAddition(game, wrongFirst: false);
            GardenGrowthTests.AnswerAddition(game, wrongFirst: false);
        }

        using var host = Data.AtMenu();
        Assert.Equal(new DayFigures(3, 2), ChildPlaces.Of(host.World)!.Progress.On(Today, QuestionKinds.Addition));
    }

    [Fact]
    public void The_garden_starts_afresh_only_when_the_grown_up_says_so_twice_more()
    {
        using var host = Data.AtMenu();
        var places = ChildPlaces.Of(host.World)!;
        // Twelve petals make two flowers, so there is something to lose.
        for (var i = 0; i < 12; i++)
        {
            places.Garden.AddPetal(Flowers.Poppy);
        }

        var pages = OpenProgress(host);
        host.Tap(GrownUpsArea.AfreshName);
        // After two taps the page is asking for the second time and the garden still stands; only
        // a third tap in a row would empty it.
        host.Tap(GrownUpsArea.AfreshName);
        Assert.Equal(GrownUpsPages.AfreshSecondAsk, pages.afreshLabel.Text);
        Assert.Equal(2, places.Garden.Plot.FlowerCount);

        pages.Close();
        // Had the two earlier taps still counted, the next one would empty the garden. The flowers
        // must outlast two more taps, and only the third clears them and the petals.
        pages.OpenProgress(); // leaving the page forgets the asking
        host.Tap(GrownUpsArea.AfreshName);
        host.Tap(GrownUpsArea.AfreshName);
        Assert.Equal(2, places.Garden.Plot.FlowerCount);
        host.Tap(GrownUpsArea.AfreshName);
        Assert.Equal((0, 0), (places.Garden.Plot.FlowerCount, places.Garden.Plot.Petals));
        Assert.Equal(GrownUpsPages.AfreshDone, pages.afreshLabel.Text);
    }

    [Fact]
    public void Ranges_are_set_per_child_and_a_new_child_gets_a_place_on_the_menu()
    {
        using var host = Data.AtMenu();
        var places = ChildPlaces.Of(host.World)!;
        var pages = OpenProgress(host);
        Assert.False(host.IsDrawn(host.Find(GrownUpsArea.ChildTabName(ChildPlaces.Places[1]))));
        Assert.True(pages.IsProgressOpen);
        // Sizes has no big range, so its button must not exist at all; World.Find gives null for
        // it.
        Assert.Null(host.World.Find(GrownUpsArea.RangeButtonName(QuestionKinds.Sizes, NumberRange.Big)));

        // The order matters: this range goes to the first child, and adding a child then switches
        // the page to the new one, so the next range goes there. The checks below look at both
        // children, so a range that leaked from one to the other would be noticed.
        host.Tap(GrownUpsArea.RangeButtonName(QuestionKinds.Addition, NumberRange.Big));
        host.Tap(GrownUpsArea.AddChildName);
        Assert.Equal(2, places.Count);
        Assert.Equal(ChildPlaces.Places[1], pages.ShownChild);
        host.Tap(GrownUpsArea.RangeButtonName(QuestionKinds.Counting, NumberRange.Small));

        Assert.Equal(NumberRange.Big, places.RangeOf(ChildPlaces.Places[0], QuestionKinds.Addition));
        Assert.Equal(NumberRange.AsDesigned, places.RangeOf(ChildPlaces.Places[0], QuestionKinds.Counting));
        Assert.Equal(NumberRange.AsDesigned, places.RangeOf(ChildPlaces.Places[1], QuestionKinds.Addition));
        Assert.Equal(NumberRange.Small, places.RangeOf(ChildPlaces.Places[1], QuestionKinds.Counting));
        Assert.Equal(ChildPlaces.Places[0], places.Current); // looking at a child does not change who plays

        pages.Close();
        // The settings page lies beneath the progress page and has to be closed as well before the
        // new child's animal is looked for on the menu.
        host.Find(ParentsArea.PanelsName).GetRequiredComponent<ParentsPanels>().Settings!.BtnTapped("closeSettings");
        Assert.True(host.IsDrawn(host.Find(ChildrenScenery.AnimalName(ChildPlaces.Places[1]))));
    }

    [Fact]
    public void A_grown_up_reaches_every_button_of_the_page_by_keys_and_nothing_under_it()
    {
        using var host = Data.AtMenu();
        OpenProgress(host);
        // A second child is needed here, because its tab is not drawn until there is one.
        host.Tap(GrownUpsArea.AddChildName);

        // The focus lists the controls the keyboard can reach; the name is read from the object
        // that owns each. The progress button belongs to the page underneath, so it must be
        // missing.
        var reachable = host.World.Input.Focus.Reachable().Select(f => ((Platform.Component)f).Owner.Name).ToList();

        Assert.Contains(GrownUpsArea.AfreshName, reachable);
        Assert.Contains(GrownUpsArea.ChildTabName(ChildPlaces.Places[1]), reachable);
        Assert.Contains(GrownUpsArea.RangeButtonName(QuestionKinds.MissingNumbers, NumberRange.Big), reachable);
        Assert.DoesNotContain(GrownUpsArea.ProgressButtonName, reachable);

        host.PressKey(Platform.Input.Key.Tab);
        Assert.NotNull(host.World.Input.Focus.Button);
        var first = ((Platform.Component)host.World.Input.Focus.Button!).Owner.Name;
        Assert.Contains(first, reachable);
    }

    [Theory]
    [InlineData("progress")]
    [InlineData("sound")]
    public void Every_text_of_the_grown_ups_pages_fits_its_box(string page)
    {
        using var host = Data.AtMenu();
        var log = ChildPlaces.Of(host.World)!.Progress;
        // One answered question makes the page show figures for one kind, beside the "Not played"
        // of the others.
        log.Record(Today, QuestionKinds.MissingNumbers, false);
        Open(host, page == "progress" ? GrownUpsArea.ProgressButtonName : GrownUpsArea.SoundButtonName);
        host.Advance(1);

        var root = host.Find(page == "progress" ? GrownUpsArea.ProgressPageName : GrownUpsArea.SoundPageName);
        var spilling = new List<string>();
        foreach (var text in Walk(root).SelectMany(o => o.Components.OfType<Platform.Widgets.TextView>()))
        {
            var font = text.Font ?? host.World.Resources.DefaultFont!;
            var height = text.Lines.Count * font.LineHeight(text.FittedSize);
            // Box sizes are multiplied by 100 to bring them to the scale of the measured text,
            // with half a unit to spare for rounding. A box 2 wide, for instance, takes text up to
            // 200.5. The height is that of all lines together at the size the text was fitted to.
            if (text.MeasuredWidth > (text.Size.X * 100f) + 0.5f || height > (text.Size.Y * 100f) + 0.5f)
            {
                spilling.Add($"{text.Owner.Name} \"{text.Text}\"");
            }
        }

        Assert.Empty(spilling);
    }

    // Every label against the fill right behind it (a button's colour, else the card), in each
    // look a button takes: chosen or not, asking twice, emptied, switched on and off.
    [Theory]
    [InlineData("progress", 0)]
    [InlineData("progress", 1)]
    [InlineData("progress", 3)]
    [InlineData("sound", 0)]
    [InlineData("sound", 1)]
    public void Every_text_of_the_grown_ups_pages_stands_out_from_what_is_behind_it(string page, int taps)
    {
        // The colour assumed behind a text when none of the objects above it has a plain fill.
        var card = (R: (byte)240, G: (byte)246, B: (byte)255);
        using var host = Data.AtMenu();
        var pages = Open(host, page == "progress" ? GrownUpsArea.ProgressButtonName : GrownUpsArea.SoundButtonName);
        for (var i = 0; i < taps; i++)
        {
            if (page == "progress")
            {
                // Called directly, without a tap. One call gives the look while asking, and three
                // give the look once the garden is emptied.
                pages.StartAfresh();
            }
            else
            {
                pages.Switch(Game.Sound.SoundChannels.Voice);
                pages.Switch(Game.Sound.SoundChannels.Effects);
                pages.Switch(Game.Sound.SoundChannels.Music);
            }
        }

        host.Advance(1);
        var root = host.Find(page == "progress" ? GrownUpsArea.ProgressPageName : GrownUpsArea.SoundPageName);
        var faint = new List<string>();
        foreach (var text in Walk(root).SelectMany(o => o.Components.OfType<Platform.Widgets.TextView>()).Where(t => t.Text.Length > 0))
        {
            var behind = card;
            // Climbs from the text's parent to the nearest object filled with a plain colour.
            // Objects that show a picture are passed over, since they have no single colour to
            // compare with.
            for (var at = text.Owner.Parent; at is not null; at = at.Parent)
            {
                if (at.GetComponent<Platform.Widgets.SpriteView>() is { Picture: null, Fallback: { } fill })
                {
                    behind = (fill.R, fill.G, fill.B);
                    break;
                }
            }

            var ratio = ContrastCheck.Contrast.Ratio((text.Color.R, text.Color.G, text.Color.B), behind);
            // 4.5 to 1 is the lowest contrast accepted. Texts below it are collected with their
            // ratio, so a failure names all of them at once.
            if (ratio < 4.5)
            {
                faint.Add($"{text.Owner.Name} \"{text.Text}\": {ratio:0.0}:1");
            }
        }

        Assert.Empty(faint);
    }

    /// <summary>
    /// Gives an object before its children. An inactive one gives nothing and cuts off everything
    /// under it, so hidden texts are not judged.
    /// </summary>
    private static IEnumerable<Platform.GameObject> Walk(Platform.GameObject obj) => obj.ActiveInHierarchy ? obj.Children.SelectMany(Walk).Prepend(obj) : [];

    internal static GrownUpsPages OpenProgress(HeadlessHost host) => Open(host, GrownUpsArea.ProgressButtonName);

    /// <summary>
    /// Follows the way a grown-up takes, and the order counts: the button exists on the opened
    /// area, the tap brings up the gate, and only the year lets the page open. Returns the
    /// component that holds both pages, whichever button was given.
    /// </summary>
    internal static GrownUpsPages Open(HeadlessHost host, string button)
    {
        ParentsHost.OpenArea(host);
        host.Tap(button);
        ParentsHost.EnterYear(host);
        return host.Find(GrownUpsArea.GrownUpsName).GetRequiredComponent<GrownUpsPages>();
    }
}
