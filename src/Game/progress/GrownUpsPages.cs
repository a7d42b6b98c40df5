using Game.App;
using Game.Children;
using Game.Sound;
using Platform;
using Platform.Messaging;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Progress;

/// <summary>One kind's row on the progress page: its chart, its two lines and, for kinds with a number range, the range's buttons.</summary>
public sealed record KindRow(QuestionKind Kind, ProgressChart Chart, TextView Count, TextView Share, IReadOnlyList<(NumberRange Range, GameObject Button)> Ranges);

/// <summary>One channel's row on the sound page: its switch and its volume steps, softest first.</summary>
public sealed record SoundRow(string Channel, GameObject Switch, TextView SwitchLabel, IReadOnlyList<GameObject> Steps);

/// <summary>
/// The two pages behind the parent gate that the settings page leads to: how each child is doing
/// (with their number ranges, a new place for a child, and starting a garden afresh), and the
/// sound switches. The figures are read from this machine's files and go nowhere else.
/// </summary>
public sealed class GrownUpsPages : Component
{
    // White labels keep at least 4.5:1 on the dark fills; the light one takes dark ink instead.
    public static readonly Color Chosen = new(126, 87, 194);
    public static readonly Color NotChosen = new(226, 220, 240);
    public static readonly Color On = new(46, 125, 50);
    public static readonly Color Off = new(97, 97, 97);
    public static readonly Color Warning = new(198, 40, 40);

    /// <summary>A volume step's square and its bar when the step is not reached.</summary>
    public static readonly Color StepBack = new(226, 220, 240);
    public static readonly Color StepOff = new(176, 170, 196);

    public const string AfreshText = "Start this garden afresh";
    public const string AfreshFirstAsk = "Empty this garden? Tap again";
    public const string AfreshSecondAsk = "Sure? Every flower goes. Tap once more";
    public const string AfreshDone = "The garden starts afresh";

    private ChildPlaces? _places;
    private ChildPlace? _shown;
    private int _afreshAsked;

    public required GameObject progressPage { get; init; }

    public required GameObject soundPage { get; init; }

    /// <summary>One tab per place, in place order, with its ring.</summary>
    public required IReadOnlyList<(GameObject Tab, ShapeView Ring)> tabs { get; init; }

    public required GameObject addChildButton { get; init; }

    public required IReadOnlyList<KindRow> rows { get; init; }

    public required GameObject afreshButton { get; init; }

    public required TextView afreshLabel { get; init; }

    public required IReadOnlyList<SoundRow> sound { get; init; }

    public bool IsProgressOpen => progressPage.ActiveSelf;

    public bool IsSoundOpen => soundPage.ActiveSelf;

    /// <summary>The child whose figures the page shows.</summary>
    public ChildPlace? ShownChild => _shown;

    public void OpenProgress()
    {
        _places ??= ChildPlaces.Of(World);
        _shown = _places?.Current;
        _afreshAsked = 0;
        progressPage.SetActive(true);
        HearEscape();
        ShowProgress();
    }

    public void OpenSound()
    {
        soundPage.SetActive(true);
        HearEscape();
        ShowSound();
    }

    /// <summary>Closes whichever page is open; false when none was.</summary>
    public bool Close()
    {
        var was = IsProgressOpen || IsSoundOpen;
        progressPage.SetActive(false);
        soundPage.SetActive(false);
        KeyboardShortcuts.Of(World)?.RemoveEscapeHandler(Close);
        return was;
    }

    public void ShowChild(ChildPlace child)
    {
        _shown = child;
        _afreshAsked = 0;
        ShowProgress();
    }

    public void AddChild()
    {
        if (_places?.AddChild() == true)
        {
            ShowChild(ChildPlaces.Places[_places.Count - 1]);
        }
    }

    public void SetRange(QuestionKind kind, NumberRange range)
    {
        if (_places is not null && _shown is not null)
        {
            _places.SetRange(_shown, kind, range);
            ShowProgress();
        }
    }

    /// <summary>The garden goes only at the third tap: the button asks twice.</summary>
    public void StartAfresh()
    {
        if (_places is null || _shown is null)
        {
            return;
        }

        _afreshAsked++;
        if (_afreshAsked >= 3)
        {
            _places.ClearGarden(_shown);
            _afreshAsked = 0;
            afreshLabel.Text = AfreshDone;
            Fill(afreshButton, NotChosen);
            return;
        }

        afreshLabel.Text = _afreshAsked == 1 ? AfreshFirstAsk : AfreshSecondAsk;
        Fill(afreshButton, Warning);
    }

    public void Switch(string channel)
    {
        if (SoundSwitches.Of(World) is { } switches)
        {
            switches.Switch(channel, !switches.IsOn(channel));
            ShowSound();
        }
    }

    public void SetVolume(string channel, int steps)
    {
        if (SoundSwitches.Of(World) is { } switches)
        {
            switches.SetVolume(channel, steps);
            ShowSound();
        }
    }

    protected override void OnAdded()
    {
        progressPage.SetActive(false);
        soundPage.SetActive(false);
        for (var i = 0; i < tabs.Count; i++)
        {
            var child = ChildPlaces.Places[i];
            tabs[i].Tab.GetRequiredComponent<ButtonView>().SetTapAction(() => ShowChild(child));
        }

        addChildButton.GetRequiredComponent<ButtonView>().SetTapAction(AddChild);
        afreshButton.GetRequiredComponent<ButtonView>().SetTapAction(StartAfresh);
        foreach (var row in rows)
        {
            foreach (var (range, button) in row.Ranges)
            {
                var kind = row.Kind;
                button.GetRequiredComponent<ButtonView>().SetTapAction(() => SetRange(kind, range));
            }
        }

        foreach (var row in sound)
        {
            var channel = row.Channel;
            row.Switch.GetRequiredComponent<ButtonView>().SetTapAction(() => Switch(channel));
            for (var step = 0; step < row.Steps.Count; step++)
            {
                var steps = step + 1;
                row.Steps[step].GetRequiredComponent<ButtonView>().SetTapAction(() => SetVolume(channel, steps));
            }
        }
    }

    protected override void OnEnable() => Bus.subscribe(GameMessages.ParentGateReturn, OnParentGateReturn);

    protected override void OnDisable()
    {
        Bus.unsubscribe(GameMessages.ParentGateReturn, OnParentGateReturn);
        KeyboardShortcuts.Of(World)?.RemoveEscapeHandler(Close);
    }

    // Heard from the moment a page opens, so Escape closes it before the settings page under it.
    private void HearEscape()
    {
        if (KeyboardShortcuts.Of(World) is { } shortcuts)
        {
            shortcuts.RemoveEscapeHandler(Close);
            shortcuts.AddEscapeHandler(Close);
        }
    }

    private void OnParentGateReturn(BusMessage message)
    {
        switch (message.StringData)
        {
            case GameMessages.Links.Progress:
                OpenProgress();
                break;
            case GameMessages.Links.Sound:
                OpenSound();
                break;
        }
    }

    private void ShowProgress()
    {
        var count = _places?.Count ?? 1;
        for (var i = 0; i < tabs.Count; i++)
        {
            tabs[i].Tab.SetActive(i < count);
            tabs[i].Ring.Color = _shown?.Index == i ? Chosen : NotChosen;
        }

        addChildButton.SetActive(count < ChildPlaces.Most);
        afreshLabel.Text = AfreshText;
        Fill(afreshButton, Chosen);
        if (_places is null || _shown is null)
        {
            return;
        }

        var today = DateOnly.FromDateTime(new DateTime(World.Clock.NowTicks));
        var reports = ProgressReport.For(_places.ProgressOf(_shown), today);
        var busiest = ProgressReport.Busiest(reports);
        foreach (var row in rows)
        {
            var report = reports.First(r => r.Kind == row.Kind);
            row.Chart.Show(report.Days, busiest);
            (row.Count.Text, row.Share.Text) = report.Summary;
            var range = _places.RangeOf(_shown, row.Kind);
            foreach (var (option, button) in row.Ranges)
            {
                Fill(button, option == range ? Chosen : NotChosen);
            }
        }
    }

    private void ShowSound()
    {
        if (SoundSwitches.Of(World) is not { } switches)
        {
            return;
        }

        foreach (var row in sound)
        {
            var on = switches.IsOn(row.Channel);
            row.SwitchLabel.Text = on ? "On" : "Off";
            Fill(row.Switch, on ? On : Off);
            var volume = switches.VolumeOf(row.Channel);
            for (var step = 0; step < row.Steps.Count; step++)
            {
                Fill(row.Steps[step].Children[0], step < volume && on ? On : StepOff);
            }
        }
    }

    private static void Fill(GameObject button, Color color)
    {
        if (button.GetComponent<SpriteView>() is { } view)
        {
            view.Fallback = color;
        }

        var light = color == NotChosen;
        foreach (var label in button.Children.SelectMany(c => c.Components.OfType<TextView>()))
        {
            label.Color = light ? Scenes.PanelParts.Ink : Color.White;
            label.Shadow = light ? null : Scenes.PanelParts.LabelShadow;
        }
    }
}
