using Game.Parents;
using Game.Progress;
using Platform;

namespace Game.Scenes;

/// <summary>
/// Builds the parents' panels (settings and credits, the gate, the rate-us popup, the quick menu,
/// the cross-promotion panel's widgets and the notice of an address that would not open) the first time a grown-up opens the area, so that
/// no start pays for what most starts never show.
/// </summary>
public sealed class ParentsPanels : Component
{
    private readonly GameAssets _assets;
    private readonly ParentsSettings _settings;
    private readonly CanvasCrossPromo _promo;

    internal ParentsPanels(GameAssets assets, ParentsSettings settings, CanvasCrossPromo promo)
    {
        _assets = assets;
        _settings = settings;
        _promo = promo;
    }

    public bool IsBuilt => Settings is not null;

    public SettingController? Settings { get; private set; }

    public ParentLock? Gate { get; private set; }

    public RatePopup? RatePopup { get; private set; }

    public SettingScript? QuickMenu { get; private set; }

    public GrownUpsPages? GrownUps { get; private set; }

    /// <summary>What the entrance does once held: the settings page, built first if need be.</summary>
    public void OpenSettings()
    {
        Build();
        Settings!.BtnTapped("settingOpen");
    }

    public void Build()
    {
        if (IsBuilt)
        {
            return;
        }

        var gate = GatePanel.Build(_assets, _settings);
        var quickMenu = QuickMenuPanel.Build(_assets, _settings);
        var settings = SettingsPanel.Build(_assets, _settings, _promo, () =>
        {
            Settings!.BtnTapped("closeSettings");
            QuickMenu!.dropDownSettings();
        });
        var rate = RatePanel.Build(_assets);
        var grownUps = GrownUpsPanel.Build(_assets);
        CrossPromoPanel.Build(_assets, _promo);
        var notice = NoticePanel.Build(_assets);

        (Settings, Gate, RatePopup, QuickMenu) = (settings.Component, gate.Component, rate.Component, quickMenu.Component);
        Owner.AddChild(settings.Root);
        Owner.AddChild(quickMenu.Root);
        Owner.AddChild(grownUps.Root);
        GrownUps = grownUps.Component;
        Owner.AddChild(rate.Root);
        Owner.AddChild(gate.Root);
        Owner.AddChild(notice.Root);
        Owner.AddComponent(new ParentsEscape { gate = Gate, ratePopup = RatePopup, crossPromo = _promo, dropDown = QuickMenu, settings = Settings });
    }
}
