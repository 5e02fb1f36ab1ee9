/*
 * Checks the army side panel: the army summary, the attack button and the training buttons of a
 * selected trainer. Tests that need a building add it while PanelRig shapes the state, keep its
 * record, and pass that record to Select, which finds the matching view and selects it through the
 * placement controller. The panel is then read by the element names the controller publishes.
 * PanelCollection, at the end, keeps these tests from running in parallel with others.
 */
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.Localization;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Panels;

[Collection(PanelCollection.Name)]
public sealed class ArmyPanelTests
{
    [Theory]
    [InlineData(0, "hud.army_none")]
    [InlineData(12, "hud.army")]
    public void The_summary_counts_the_army(int units, string key)
    {
        using var rig = new PanelRig(state =>
        {
            // With zero units no record is added at all, so the empty case is an army without
            // entries rather than an entry counting zero.
            if (units > 0)
                state.Army.Add(new UnitCountDto { UnitId = "trooper", Count = units });
        });

        // The text for an empty army is fetched without a count; only the other one is formatted
        // with the number.
        string expected = units == 0 ? Loc.Get(key) : Loc.Format(key, units);
        Assert.Equal(expected, rig.Text(ArmyPanelController.SummaryName));
    }

    /// <summary>
    /// All four pairs are tried: the button must follow the flow alone, and a template without the
    /// summary label must not stop the controller from setting it up.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_attack_button_is_enabled_exactly_with_a_way_to_the_map_with_or_without_the_summary(bool flow, bool summary)
    {
        // A cut-down template used in place of the shipped one. Its element names must match those
        // the controller looks up, and only the summary label is left out by choice.
        string template = "<Template><Element name=\"root\">"
            + "<Element name=\"train-panel\"><Label name=\"train-title\"/><Element name=\"train-buttons\"/></Element>"
            + (summary ? "<Label name=\"army-summary\"/>" : "")
            + "<HitButton name=\"attack-button\" text=\"go\"/></Element></Template>";
        using var rig = new PanelRig(template: template, flow: flow);

        Assert.Equal(flow, rig.Find(ArmyPanelController.AttackName).EnabledSelf);
    }

    [Fact]
    public void The_attack_button_opens_the_world_map()
    {
        using var rig = new PanelRig();
        // An empty scene under this name gives the button something to load without building the
        // real map.
        rig.Runtime.Scenes.Register("WorldMap", _ => { });

        rig.Click(rig.Find(ArmyPanelController.AttackName));
        // The switch may take several frames. The limit of 200 makes a switch that does not happen
        // fail at the assertion below instead of looping forever.
        for (int i = 0; i < 200 && rig.Runtime.Scenes.ActiveSceneName != "WorldMap"; i++)
            rig.Host.RunFrame();

        Assert.Equal("WorldMap", rig.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Selecting_a_trainer_shows_a_priced_button_per_unit_it_offers()
    {
        // Filled in by the shape, which runs inside the rig's constructor, so the record is set by
        // the time it is selected.
        BuildingDto barracks = null!;
        using var rig = new PanelRig(state => barracks = PanelRig.Add(state, "barracks", 11, 24, 3));

        rig.Select(barracks);

        Assert.True(rig.Visible(ArmyPanelController.PanelName));
        Assert.Equal(Loc.Format("build.name_level", Loc.Building("barracks"), 3), rig.Text(ArmyPanelController.TitleName));
        var buttons = rig.Buttons(ArmyPanelController.ButtonsName, "train-button");
        // The order matters as well as the names: later tests take button 0 as the trooper and
        // button 1 as the ranger.
        Assert.Equal([Loc.Unit("trooper"), Loc.Unit("ranger")], buttons.Select(b => b.LabelText("train-name")));
        var trooper = rig.Store.Catalog.Unit("trooper")!;
        // Cost and time each keep their figures beside their units; the line may wrap only at the separator.
        Assert.Equal(UiText.Cost(trooper.Cost, 1).Replace(' ', '\u00A0') + "  ·  " + UiText.Span(TimeSpan.FromSeconds(trooper.TrainSeconds)).Replace(' ', '\u00A0'),
            buttons[0].LabelText("train-cost"));
        Assert.All(buttons, b => Assert.True(b.EnabledSelf));
    }

    [Fact]
    public void A_full_queue_disables_every_unit_button_and_says_so()
    {
        BuildingDto barracks = null!;
        using var rig = new PanelRig(state =>
        {
            barracks = PanelRig.Add(state, "barracks", 11, 24, 3);
            // Fifteen waiting units fill the queue of a level 3 barracks. The batch began one
            // second ago at 20 seconds a unit, so none has left the queue yet.
            barracks.Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 15, SecondsPerUnit = 20, StartedUtc = PanelRig.Ago(1) });
        });

        rig.Select(barracks);

        var buttons = rig.Buttons(ArmyPanelController.ButtonsName, "train-button");
        // Needed because Assert.All passes on an empty list, which would hide a panel that made no
        // buttons.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b =>
        {
            Assert.False(b.EnabledSelf);
            Assert.Equal(Loc.Get("train.full"), b.LabelText("train-cost"));
        });
    }

    [Fact]
    public void A_unit_the_wallet_cannot_pay_for_is_disabled_but_keeps_its_price()
    {
        BuildingDto barracks = null!;
        using var rig = new PanelRig(state =>
        {
            barracks = PanelRig.Add(state, "barracks", 11, 24, 3);
            // Chosen to lie between the two prices: 50 still pays for the trooper but not for the
            // ranger. A change to either unit's cost can upset this test.
            state.Balances["regolith"] = 50;
        });

        rig.Select(barracks);

        var buttons = rig.Buttons(ArmyPanelController.ButtonsName, "train-button");
        Assert.True(buttons[0].EnabledSelf);
        Assert.False(buttons[1].EnabledSelf);
        // Shows that the button is disabled for its price and not for a full queue, which would
        // replace the price line.
        Assert.NotEqual(Loc.Get("train.full"), buttons[1].LabelText("train-cost"));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("not a trainer")]
    public void A_damaged_trainer_or_another_building_opens_no_panel(string what)
    {
        BuildingDto building = null!;
        using var rig = new PanelRig(state =>
        {
            building = what == "damaged"
                ? PanelRig.Add(state, "barracks", 11, 24, 3)
                : PanelRig.Add(state, "regolith_extractor", 10, 10, 2);
            // Ends an hour ahead, so the barracks is still under repair when selected; the
            // extractor stays undamaged and is refused for its kind alone.
            if (what == "damaged")
                building.RepairUntilUtc = StateEngine.Iso(DateTime.UtcNow.AddHours(1));
        });

        rig.Select(building);

        Assert.False(rig.Visible(ArmyPanelController.PanelName));
        Assert.Null(rig.Army.Barracks);
    }

    [Fact]
    public void Training_closes_the_panel_and_clears_the_selection_and_placing_hides_it()
    {
        BuildingDto barracks = null!;
        using var rig = new PanelRig(state => barracks = PanelRig.Add(state, "barracks", 11, 24, 3));
        rig.Select(barracks);

        rig.Click(rig.Buttons(ArmyPanelController.ButtonsName, "train-button")[0]);

        Assert.False(rig.Visible(ArmyPanelController.PanelName));
        Assert.Null(rig.Placement.Selected);
        // One click queues one unit, and it is in the view's queue at once, without waiting for a
        // server's answer.
        Assert.Equal(1, rig.View(barracks).Training!.QueuedCount);

        // Training cleared the selection, so the panel has to be opened again before placing can
        // be seen to hide it. No frame is run before the check, so hiding must happen within
        // BeginPlacement.
        rig.Select(barracks);
        rig.Placement.BeginPlacement(rig.Map.Definition("regolith_silo"));
        Assert.False(rig.Visible(ArmyPanelController.PanelName));
    }
}

/// <summary>One at a time, forced by <c>BattleContext</c>: the home flow under the panels empties the battle hand-off at every start.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PanelCollection
{
    /// <summary>
    /// Shared by the definition and the test class's attribute, since xUnit joins the two by this
    /// string.
    /// </summary>
    public const string Name = "Home side panels";
}
