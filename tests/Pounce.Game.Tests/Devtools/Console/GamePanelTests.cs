/*
 * Works the console's pages through clicks and direct handler calls, then checks the game state
 * they are meant to change. Most tests begin with InLocation, which loads a location and opens the
 * console over it, and go on to Show, which selects a page's tab and returns the wanted component.
 * Tests that need no loaded location build the host and open the console through the shared
 * fixture instead. Frames advance only when a test steps the host, so loads, row building and
 * delayed resets need a Step or StepUntil before they are checked. Each test owns its host and
 * disposes it through a using declaration.
 */
using DataModule;
using DependencyInjection;
using DevelopmentConsole;
using GameLogic;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.Tutorial;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Menus;
using Pounce.Testing;
using static Pounce.Game.Tests.Devtools.ConsoleFixture;

namespace Pounce.Game.Tests.Devtools;

/// <summary>The console's game pages driving a running location, and the same pages where there is nothing to drive.</summary>
public sealed class GamePanelTests
{
    /// <summary>Opens <paramref name="location"/> as the desktop's --scene does, waits for the cat, then opens the console.</summary>
    private static (TestHost Host, DevelopmentConsoleViewContainer Console) InLocation(string location = ApartmentLocation.Key)
    {
        var host = Host();
        // The first-time tutorial would hold the interactions; these runs play as a returning player.
        EncryptedPrefs.SetBool(TutorialController.TutorialCompletedKey, true);
        GameContent.OpenScene(host.Runtime, location);
        // Both conditions are needed: Game and Cat suppress null, so a test that went on before
        // the controller was registered or the cat existed would fail on its first use of either.
        host.StepUntil(() => Dependencies.ExistsUnique<GameController>() && CharacterRootController.Local is not null, location + " with its cat", 900);
        host.Step(3);
        var console = DevelopmentConsoleViewContainer.Instance;
        Assert.NotNull(console);
        console!.Open();
        host.Step();
        // The view is used only after Open and one frame. The rollout handler is called directly
        // rather than clicked, and three more frames pass before a test touches a tab.
        console.View!.infoPanelView!.OnRolloutButton();
        host.Step(3);
        return (host, console);
    }

    /// <summary>
    /// Looked up again on each read, so after a second OpenScene it gives the new location's
    /// controller. Read it only while a location is loaded.
    /// </summary>
    private static GameController Game => Dependencies.Load<GameController>()!;

    private static CharacterRootController Cat => CharacterRootController.Local!;

    /// <summary>
    /// Finds the page a component belongs to: its own object is tried first, then its parents.
    /// Inactive parents count, because the page may not be showing yet when Show asks for it.
    /// </summary>
    private static ContentView PageOf<T>(DevelopmentConsoleViewContainer console) where T : Component
    {
        var part = Part<T>(console);
        var page = part.GetComponent<ContentView>() ?? part.GameObject.GetComponentInParent<ContentView>(includeInactive: true);
        Assert.NotNull(page);
        return page!;
    }

    /// <summary>
    /// Brings the page of T forward through its tab, as a user would, and returns T ready for
    /// clicks. A test that clicks a row button without going through here may do so before the row
    /// has wired it.
    /// </summary>
    private static T Show<T>(TestHost host, DevelopmentConsoleViewContainer console) where T : Component
    {
        var page = PageOf<T>(console);
        var tabs = Tabs(console);
        // The tab bar's pages and buttons are parallel arrays, so the page's index also picks its
        // button. IndexOf gives -1 for a page that has no tab, which the assertion below turns
        // into a clear failure.
        var index = Array.IndexOf(tabs.selectables, page);
        Assert.True(index >= 0);
        EventSystem.Current!.SimulateClick(tabs.selectableButtons[index]!.GameObject);
        host.StepUntil(() => page.IsShown, typeof(T).Name + " shows");
        // The page makes its rows when it first starts; the rows wire their buttons when they start, a frame on.
        host.Step(3);
        return Part<T>(console);
    }

    [Fact]
    public void The_combo_list_follows_the_loaded_location_one_frame_after_the_load_and_is_empty_in_the_lobby()
    {
        var (host, console) = InLocation();
        using var _ = host;
        var combos = Show<CombosView>(host, console);
        var expected = Game.Combos.OfType<ComboController>().Select(c => c.id).ToArray();
        // Without this, a location with no combos would let the two comparisons below pass on
        // empty lists.
        Assert.NotEmpty(expected);
        Assert.Equal(expected, combos.instances.Select(r => r.comboId));
        Assert.Equal(expected, combos.instances.Select(r => r.comboName!.Text));

        GameContent.OpenScene(host.Runtime, LaundryLocation.Key);
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == LaundryLocation.Key && Dependencies.ExistsUnique<GameController>(), "the laundry", 900);
        host.Step(3);
        Assert.Equal(Game.Combos.OfType<ComboController>().Select(c => c.id), combos.instances.Select(r => r.comboId));
        // Counting the container's children as well as the list shows that the apartment's rows
        // have left the hierarchy and were not merely dropped from the list.
        Assert.Equal(combos.instances.Count, combos.combosContainer!.ChildCount);

        host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == LobbyScene.Key, "the lobby", 300);
        host.Step(3);
        Assert.Empty(combos.instances);
        Assert.Equal(0, combos.combosContainer!.ChildCount);
        // Button 0 processes the nearest combo. With no combos in the lobby the click must do
        // nothing and log no error.
        Click(host, combos.buttons[0]);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Process_nearest_hits_the_props_of_the_nearest_combo_and_reset_puts_them_back()
    {
        var (host, console) = InLocation();
        using var _ = host;
        var combos = Show<CombosView>(host, console);
        // Taking the last combo that has props keeps the test from passing merely because the
        // first in the list was chosen, wherever the location has several.
        var target = Game.Combos.OfType<ComboController>().Last(c => c.hitables.Count > 0);
        // The cat is put 0.1 units from one of the target's props, so the target should win the
        // distance comparison. The check on Nearest confirms that before the button is tried.
        ConsolePlay.MoveLocalPlayer(target.hitables[0].Transform.Position + new Vector3(0.1f, 0f, 0f));
        host.Step();
        Assert.Same(target, CombosView.Nearest());
        Click(host, combos.buttons[0]);
        host.Step(2);
        Assert.All(target.hitables, h => Assert.True(h.IsHit, h.Name + " hit"));
        // A prop may belong to more than one combo. Those shared with the target are rightly hit,
        // so they are taken out before the rest are checked as untouched.
        Assert.All(Game.Combos.OfType<ComboController>().Where(c => c != target).SelectMany(c => c.hitables).Except(target.hitables), h => Assert.False(h.IsHit, h.Name + " untouched"));

        var row = combos.instances.Single(r => r.comboId == target.id);
        // Button 1 of a row resets that combo. Both the hit flag of each prop and the combo's own
        // count must return to their starting state.
        Click(host, row.buttons[1]);
        host.Step(2);
        Assert.All(target.hitables, h => Assert.False(h.IsHit, h.Name + " restored"));
        Assert.Equal(0, target.HitCount);

        Click(host, row.buttons[2]);
        // The landing place is the first Hitable found in the combo's hierarchy, inactive ones
        // included, which need not be the first entry of the hitables list.
        var first = target.GameObject.GetComponentInChildren<Hitable>(includeInactive: true)!;
        // The prop stands where the cat lands; a frame of physics may push the cat off it a little.
        Assert.True((Cat.Transform.Position - first.Transform.Position).Magnitude < 0.5f);
    }

    [Fact]
    public void An_interaction_plays_where_it_stands_resets_and_the_cat_teleports_to_it()
    {
        var (host, console) = InLocation();
        using var _ = host;
        var list = Show<InteractionsView>(host, console);
        // Interactables that are no longer alive get no row. The rest must appear in the game's
        // own order.
        Assert.Equal(Game.Interactables.Where(i => i.IsAlive()).Select(i => i.id), list.instances.Select(r => r.interactionId));
        // The row needs an activation point to serve as teleport target, and an interaction not
        // yet started, so that the later IsStarted check proves the click did it.
        var row = list.instances.First(r => r.Interaction is { activationPoint: not null, IsStarted: false });
        var interaction = row.Interaction!;

        Click(host, row.buttons[2]);
        Assert.True((Cat.Transform.Position - interaction.activationPoint!.Position).Magnitude < 0.01f);

        Click(host, row.buttons[0]);
        Assert.True(interaction.IsStarted);
        // Playing from the console starts the interaction without putting it into its bringing
        // state.
        Assert.False(interaction.IsBringing);
        Click(host, row.buttons[1]);
        host.Step();
        Assert.False(interaction.IsStarted);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Always_playable_restores_a_finished_interaction_at_once()
    {
        var (host, console) = InLocation();
        using var _ = host;
        var list = Show<InteractionsView>(host, console);
        // The handler is called directly, so the restoring mode is on before the interaction is
        // first played.
        list.OnAlwaysPlayableChanged(true);
        var row = list.instances.First(r => r.Interaction is { IsStarted: false });
        var interaction = row.Interaction!;
        Click(host, row.buttons[0]);
        Assert.True(interaction.IsStarted);
        // Ends the interaction by hand instead of waiting for it to play out. The restore is
        // expected within the next frame.
        interaction.OnFinish();
        host.Step();
        Assert.False(interaction.IsStarted);
        // A second play proves that the interaction can really be used again, beyond its started
        // flag having been cleared.
        Click(host, row.buttons[0]);
        Assert.True(interaction.IsStarted, "played again");

        // Off again: a finished interaction stays finished.
        list.OnAlwaysPlayableChanged(false);
        interaction.OnFinish();
        host.Step();
        // IsStarted stays true after finishing, so a finished interaction still counts as started
        // until something restores it.
        Assert.True(interaction.IsStarted, "finished, not restored");
    }

    [Fact]
    public void An_npc_reset_places_it_on_its_first_way_point_and_starts_its_machine_again_and_logging_adds_loggers()
    {
        var (host, console) = InLocation();
        using var _ = host;
        // The NPCs can arrive after the location and its cat, so the page is opened only once the
        // factory holds some. Otherwise instances[0] below could have no row to give.
        host.StepUntil(() => Dependencies.Load<NPCsFactory>()!.Count > 0, "the NPCs", 600);
        var page = Show<NpcsContentView>(host, console);
        var factory = Dependencies.Load<NPCsFactory>()!;
        Assert.Equal(factory.Npcs.Select(n => n.data.templateId), page.instances.Select(r => r.npcId));
        var row = page.instances[0];
        var npc = row.Npc!;
        var root = npc.Root!;
        var location = EngineObject.FindObjectOfType<LocationBuiltinConfig>()!;
        // The expected place is point 0 of the way point group named in the NPC's own data.
        var point = location.GetPoint(npc.data.pointsGroupIndex, 0);
        // An offset of 3 on both x and z is about 4.24 units, well outside the 0.5 tolerance used
        // below, so the position check cannot pass unless the reset moved the NPC.
        root.Transform.Position = point.Position + new Vector3(3f, 0f, 3f);

        row.OnReset();
        // The reset switches the NPC off at once and on again within two frames, so both states
        // are checked, in this order.
        Assert.False(root.ActiveSelf);
        host.Step(2);
        Assert.True(root.ActiveSelf);
        Assert.True((root.Transform.Position - point.Position).Magnitude < 0.5f, "on point 0");
        Assert.NotEmpty(npc.stateMachine.ActiveLayers);

        row.OnLoggingStateChanged(true);
        Assert.All(npc.stateMachine.stateLayers, l => Assert.True(l.GetComponent<StateLayerLogger>()!.Enabled));
        row.OnLoggingStateChanged(false);
        Assert.All(npc.stateMachine.stateLayers, l => Assert.False(l.GetComponent<StateLayerLogger>()!.Enabled));
        // Switching logging off disables the loggers but leaves them in place. After one on and
        // off the first layer's object must hold exactly one.
        Assert.Single(npc.stateMachine.stateLayers[0].GameObject.GetComponents<StateLayerLogger>());
    }

    [Fact]
    public void A_story_lists_the_places_of_its_environment_and_a_step_teleports_the_cat_there()
    {
        var (host, console) = InLocation();
        using var _ = host;
        var story = EngineObject.FindObjectsOfType<SequentialInteraction>().First();
        // The story's own places are set aside: the first child whose name holds "Environment" is the one read.
        foreach (var child in story.Transform.Children)
            if (child.Name.Contains("Environment", StringComparison.Ordinal)) child.Name = "Places";
        var environment = new GameObject("Story Environment");
        environment.Transform.SetParent(story.Transform, false);
        var spot = new GameObject("Kitchen spot");
        spot.Transform.SetParent(environment.Transform, false);
        // The world position is set after parenting, so the parents' transforms cannot shift it.
        // It lies about 2.24 units from the cat, so standing still would fail the check at the
        // end.
        spot.Transform.Position = Cat.Transform.Position + new Vector3(2f, 0f, 1f);

        var list = Show<SisView>(host, console);
        // Rebuilds the rows from the hierarchy as it now stands, with the renamed children and the
        // new environment in place.
        list.Rebuild();
        host.Step();
        var block = list.instances.Single(b => b.interactionId == story.interactionId);
        Assert.Equal(story.Name, block.siText!.Text);
        // The environment has one child, so the story must list one step, named after that child.
        var step = Assert.Single(block.steps);
        Assert.Equal("Kitchen spot", step.stepName!.Text);
        var at = spot.Transform.Position;
        Click(host, step.buttons[0]);
        Assert.True((Cat.Transform.Position - at).Magnitude < 0.01f);
    }

    [Theory]
    [InlineData(ApartmentLocation.Key)]
    [InlineData(GardenHouseLocation.Key)]
    [InlineData(LaundryLocation.Key)]
    public void Every_story_of_a_location_lists_the_places_of_its_steps(string location)
    {
        var (host, console) = InLocation(location);
        using var _ = host;
        var list = Show<SisView>(host, console);
        var stories = EngineObject.FindObjectsOfType<SequentialInteraction>();
        Assert.NotEmpty(stories);
        // Both sides are sorted because only the set of stories matters here, not the order in
        // which they are found or listed.
        Assert.Equal(stories.Select(s => s.interactionId).Order(StringComparer.Ordinal), list.instances.Select(b => b.interactionId).Order(StringComparer.Ordinal));
        // Assert.All passes on an empty list, but the two checks before it have already shown that
        // there are stories and a block for each.
        Assert.All(list.instances, b => Assert.NotEmpty(b.steps));
        var step = list.instances[0].steps[^1];
        Click(host, step.buttons[0]);
        Assert.True((Cat.Transform.Position - step.position).Magnitude < 0.01f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_location_played_from_the_scenes_page_starts_with_its_own_people()
    {
        var host = Host();
        using var _ = host;
        EncryptedPrefs.SetBool(TutorialController.TutorialCompletedKey, true);
        var console = Open(host);
        // Another location is selected first, so a laundry that started with the earlier
        // selection's people would fail the id check at the end.
        GameContent.SelectLocation(GameData.GameConfigService.GetLocationAt(1).id);
        // The button is found by the scene its location index leads to, which keeps the test
        // independent of the laundry's place in the config. Inactive buttons count, as the scenes
        // page has not been shown.
        var laundry = console.GameObject.GetComponentsInChildren<LocationSceneButtonFieldProperty>(includeInactive: true)
            .Single(b => GameData.GameConfigService.GetLocationAt(b.index).sceneName == LaundryLocation.Key);
        laundry.OnApply();
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == LaundryLocation.Key && Dependencies.ExistsUnique<NPCsFactory>() && Dependencies.Load<NPCsFactory>()!.Count > 0, "the laundry's people", 900);
        var page = Show<NpcsContentView>(host, console);
        // Needed before the prefix check, which would pass on an empty list.
        Assert.NotEmpty(page.instances);
        Assert.All(page.instances, r => Assert.StartsWith("npc_laundry", r.npcId, StringComparison.Ordinal));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_teleporter_moves_the_cat_ten_units_along_its_own_axes()
    {
        var (host, console) = InLocation();
        using var _ = host;
        var teleporter = Show<CharacterTeleporter>(host, console);
        var before = Cat.Transform.Position;
        var forward = Cat.Transform.Forward;
        teleporter.Forward();
        Assert.True((Cat.Transform.Position - (before + forward * 10f)).Magnitude < 0.01f);
        // Back cancels the earlier step, before + forward * 10 - forward * 10, so the move up can
        // be measured from the same starting point.
        teleporter.Back();
        teleporter.Up();
        Assert.True((Cat.Transform.Position - (before + Cat.Transform.Up * 10f)).Magnitude < 0.01f);
    }

    [Fact]
    public void Prepare_start_abort_and_finish_drive_the_time_challenge()
    {
        var (host, console) = InLocation();
        using var _ = host;
        var panel = Show<DevelopmentConsole.TimeChallengeController>(host, console);
        // The challenge object is held for the whole test, so every button is judged by its effect
        // on the same instance.
        var challenge = Game.TimeChallenge!;

        // Button 0 prepares the challenge: the game is paused for a countdown, and the challenge
        // runs only when that ends.
        Click(host, panel.buttons[0]);
        Assert.True(TimePause.IsPaused, "the countdown runs over the paused game");
        host.StepUntil(() => challenge.IsRunning, "the countdown ends", 600);
        // The last argument is a tolerance: half a second may have passed since the challenge
        // began with its configured time.
        Assert.Equal(GameData.ConfigAccess.GetTimeChallengeConfig(Game.locationConfig!).timeChallengeSec, challenge.RemainingSeconds, 0.5f);

        Click(host, panel.buttons[2]);
        Assert.False(challenge.IsRunning);

        // Button 1 starts the challenge at once, with no countdown or pause. The time is checked
        // against a fixed 119 to 120 seconds here, not against the location's config.
        Click(host, panel.buttons[1]);
        Assert.True(challenge.IsRunning);
        Assert.InRange(challenge.RemainingSeconds, 119f, 120f);
        Assert.False(TimePause.IsPaused);
        // A missing activator counts as not shown, so the check holds whether it is hidden or
        // absent.
        Assert.False(GameLogic.Session.TimeChallengeActivatorContainer.Find()?.IsShown ?? false);

        var finished = false;
        // The handler is attached before the click, since the event must have been raised by the
        // time the click is checked.
        challenge.Finished += _ => finished = true;
        Click(host, panel.buttons[3]);
        Assert.True(finished);
        Assert.False(challenge.IsRunning);
    }

    [Fact]
    public void The_buy_cat_request_makes_the_lobby_run_the_tutorial()
    {
        var (host, console) = InLocation();
        using var _ = host;
        // Every condition of the tutorial except the request is met here, so the click below has
        // to supply the last one.
        Tutorial.Lobby.BuyCatTutorialStateTests.MeetEveryCondition(request: false);
        var panel = Show<BuyCatTutorial>(host, console);
        Click(host, panel.buttons[1]);
        Assert.True(BuyCatTutorialState.IsRequested);

        host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        // The request has to outlive the scene change. The pattern is also false while no
        // controller exists, so the wait covers the load itself.
        host.StepUntil(() => EngineObject.FindObjectOfType<BuyCatTutorialController>() is { IsRunning: true }, "the lobby runs the tutorial", 600);
    }

    [Fact]
    public void The_internet_checks_show_the_systems_answer_and_the_full_check_sends_no_request_while_reachable()
    {
        var (host, console) = InLocation();
        using var _ = host;
        var internet = Show<InternetContentView>(host, console);
        try
        {
            Application.ForceReachability(NetworkReachability.NotReachable);
            internet.OnCheckSimple();
            Assert.True(internet.failConnectionObject!.ActiveSelf);
            Assert.False(internet.successConnectionObject!.ActiveSelf);

            Application.ForceReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
            internet.OnCheckComplex();
            host.Step();
            Assert.Equal(0, internet.requestsSent);
            Assert.True(internet.successConnectionObject!.ActiveSelf);
            Assert.False(internet.failConnectionObject!.ActiveSelf);
        }
        finally
        {
            // The forced answer is static and would carry over into other tests. Passing null
            // removes it even when an assertion above has failed.
            Application.ForceReachability(null);
        }
    }

    [Theory]
    [InlineData("0", 99999)]
    [InlineData("350", 350)]
    public void Unlocking_a_map_opens_it_and_a_high_score_of_zero_becomes_99999(string shown, int expected)
    {
        var host = Host();
        using var _ = host;
        var console = Open(host);
        var maps = Show<MapsContentView>(host, console);
        var row = maps.instances[2];
        UserDataService.LocationDataAt(2).IsUnlocked = false;
        UserDataService.LocationDataAt(2).HighScore = int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture);
        // The row takes its state from the user data when Init runs, so the lock and the score
        // must be written first.
        row.Init(2);
        Assert.True(row.unlockButton!.ActiveSelf);
        Assert.Equal(shown, row.highscoreInput!.Text);

        // Unlocking writes the flag and, for a score of 0, also writes 99999. A score of 350 is
        // left as it is. Data and input field must agree afterwards.
        Click(host, row.buttons[0]);
        Assert.True(UserDataService.LocationDataAt(2).IsUnlocked);
        Assert.Equal(expected, UserDataService.LocationDataAt(2).HighScore);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), row.highscoreInput.Text);
        Assert.False(row.unlockButton.ActiveSelf);
        Assert.Equal("Location 2", row.mapName!.Text);
    }

    [Fact]
    public void The_hub_and_the_first_location_need_no_unlock_and_a_later_one_opens_by_the_star_before_it()
    {
        var host = Host();
        using var _ = host;
        var console = Open(host);
        var maps = Show<MapsContentView>(host, console);
        Assert.False(maps.instances[0].unlockButton!.ActiveSelf);
        Assert.False(maps.instances[1].unlockButton!.ActiveSelf);
        Assert.True(maps.instances[2].unlockButton!.ActiveSelf);

        // A best score in the apartment that wins its first star opens the next place; the row sees it.
        var apartment = GameData.GameConfigService.GetLocationAt(1);
        // The score is set to exactly the first star's threshold, so reaching it must be enough
        // without going over.
        UserDataService.LocationDataAt(1).HighScore = GameData.ConfigAccess.GetPointsRequiredPerStar(apartment)[0];
        maps.instances[2].Init(2);
        Assert.False(maps.instances[2].unlockButton!.ActiveSelf);
        // The star opens the place without touching the stored flag, so the unlock button has to
        // depend on more than IsUnlocked.
        Assert.False(UserDataService.LocationDataAt(2).IsUnlocked);
    }

    [Fact]
    public void A_high_score_that_is_no_number_changes_nothing_and_says_so()
    {
        var host = Host();
        using var _ = host;
        var console = Open(host);
        var maps = Show<MapsContentView>(host, console);
        // A known score other than zero, so a failed parse that wrote 0 would be noticed.
        UserDataService.LocationDataAt(1).HighScore = 40;
        maps.instances[1].OnHighscoreEntered("lots");
        Assert.Equal(40, UserDataService.LocationDataAt(1).HighScore);
        // The error must quote the rejected text. The same handler then takes a valid number,
        // showing that the refusal left the row usable.
        Assert.Contains(host.Errors, e => e.Contains("\"lots\"", StringComparison.Ordinal));
        maps.instances[1].OnHighscoreEntered("1234");
        Assert.Equal(1234, UserDataService.LocationDataAt(1).HighScore);
    }

    [Fact]
    public void Outside_a_location_the_lists_are_empty_and_nothing_moves_or_fails()
    {
        var host = Host();
        using var _ = host;
        var console = Open(host);
        Assert.Empty(Show<CombosView>(host, console).instances);
        // Read through Part without selecting a tab of its own, as are the story list and the time
        // challenge panel below.
        Assert.Empty(Part<InteractionsView>(console).instances);
        Assert.Empty(Show<NpcsContentView>(host, console).instances);
        Assert.Empty(Part<SisView>(console).instances);
        var teleporter = Show<CharacterTeleporter>(host, console);
        teleporter.Forward();
        teleporter.Up();
        var challenge = Part<DevelopmentConsole.TimeChallengeController>(console);
        foreach (var button in challenge.buttons) Click(host, button);
        // One check at the end covers the teleports without a cat and the challenge buttons
        // without a challenge: none of them may log an error.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_missing_teleport_target_is_named_in_the_log_and_the_cat_stays()
    {
        var (host, console) = InLocation();
        using var _ = host;
        var list = Show<InteractionsView>(host, console);
        var row = list.instances.First(r => r.Interaction is { activationPoint: not null });
        // The target is removed only after the row was chosen, so the row is an ordinary one whose
        // interaction has lost its activation point.
        row.Interaction!.activationPoint = null;
        var before = Cat.Transform.Position;
        Click(host, row.buttons[2]);
        // Compared exactly, without a tolerance, since a refused teleport must not move the cat at
        // all.
        Assert.Equal(before, Cat.Transform.Position);
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("interaction " + row.interactionId, StringComparison.Ordinal));
    }
}

