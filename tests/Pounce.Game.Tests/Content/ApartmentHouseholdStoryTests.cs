/*
 * Plays two household stories from start to end in the loaded apartment, moving the cat and props
 * by hand and letting the game's own triggers, dog states and dialogs advance the steps. Start
 * brings the scene to a playable state, Place moves the cat, and StepUntil waits for a named step,
 * a dog state or a dialog. A step counts only after the one before it, so the order of the moves
 * is part of the test. Further tests cover the bark, a restore in the middle of a dialog, and the
 * translations of the texts.
 */
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content;

/// <summary>"The hungry dog" and "The balcony key", played in the apartment with the cat placed where a player would take it.</summary>
public sealed class ApartmentHouseholdStoryTests
{
    /// <summary>
    /// Waits for the cat and then for the start-up pipeline, since the helpers below take their
    /// objects from Dependencies and assert them non-null. The caller disposes the host.
    /// </summary>
    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        host.StepUntil(() => Dependencies.Load<InitializationPipeline>() is { IsComplete: true }, "the apartment's start-up", 300);
        return host;
    }

    /// <summary>
    /// Sets both the body and the transform, so that neither overwrites the other with an old pose
    /// at the next step. With frames at 0 nothing is simulated and the caller decides what happens
    /// next.
    /// </summary>
    private static void Place(TestHost host, Vector3 position, float yaw, int frames = 3)
    {
        var cat = CharacterRootController.Local!;
        cat.rigidBody!.Position = position;
        cat.Transform.Position = position;
        cat.rigidBody.Rotation = Quaternion.Euler(0f, yaw, 0f);
        cat.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        host.Step(frames);
    }

    /// <summary>
    /// This and the helpers below look their object up at each use, so none of them holds on to an
    /// instance from an earlier host.
    /// </summary>
    private static GameController Controller => Dependencies.Load<GameController>()!;

    private static SequentialInteraction Story(string id) => Dependencies.Load<SequentialInteractionInitialization>()!.FindInteraction(id)!;

    private static SpawnedNpc Dog => Dependencies.Load<NPCsFactory>()!.GetNpc(HouseholdNpcs.DogId)!;

    private static string DogState => Dog.stateMachine.stateLayers[0].CurrentState.Name;

    private static OkDialogView DialogView => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;

    /// <summary>
    /// Searches inactive objects too, as many story props start hidden. Single makes a missing or
    /// repeated name of that component type fail at once.
    /// </summary>
    private static T Named<T>(string name) where T : Component => EngineObject.FindObjectsOfType<T>(true).Single(c => c.Name == name);

    /// <summary>Wakes the dog and feeds it: from the first step to the steak lying in the open fridge.</summary>
    private static void WakeAndFeed(TestHost host, SequentialInteraction story)
    {
        Assert.Equal(ApartmentStories.WakeStep, story.CurrentStep?.Name);
        Assert.Equal("Sleep", DogState);
        // Puts the cat about 1.28 from the middle of the bed on the floor plane, turned roughly
        // towards it; being there is enough to wake the dog.
        Place(host, ApartmentStories.DogBed + new Vector3(-1.0f, 0.05f, -0.8f), 60f);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.BringFoodStep, "the dog woke up", 200);
        Assert.Equal("Go To Bowl", DogState);
        // The hungry dialog holds the game a moment, then the bring dialog asks for the kibble.
        host.StepUntil(() => TimePause.IsPaused, "the hungry dialog", 400);
        // The view shows its text in capitals, so the expected text is converted in the same way.
        Assert.Equal(ApartmentStories.HungryDialog.ToUpperInvariant(), DialogView.Text);
        // Nobody closes the dialog: its own time runs out while the host keeps stepping, even
        // though the game is paused.
        host.StepUntil(() => !TimePause.IsPaused, "the hungry dialog's time", 400);
        host.StepUntil(() => DialogView.IsShown && DialogView.Text == ApartmentStories.BringDialog.ToUpperInvariant(), "the bring dialog", 600);
    }

    [Fact]
    public void The_hungry_dog_eats_follows_the_steak_chases_the_toy_and_goes_back_to_bed_and_its_rewards_land_once()
    {
        using var host = Start();
        var story = Story(ApartmentStories.HungryDogId);
        var ended = 0;
        // Counting instead of setting a flag lets the wait at the end tell one ending from
        // several.
        story.Ended += () => ended++;
        WakeAndFeed(host, story);

        // The kibble box shoved into the bowl is caught there, and the dog goes to it and eats.
        var bowl = Named<ObjectsPointAttractor>(HouseholdDog.BowlItem);
        Assert.True(bowl.Enabled);
        var box = Named<Rigidbody>("Kibble Box");
        // The box starts 0.25 above the bowl. The attractor then catches it, makes it kinematic
        // and switches itself off, which is what the next two checks look at.
        box.Position = ApartmentStories.DogBowl + new Vector3(0f, 0.25f, 0f);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.DogEatsStep, "the food in the bowl", 60);
        Assert.False(bowl.Enabled);
        Assert.True(box.IsKinematic);
        host.StepUntil(() => DogState == "Eat", "the dog eating", 400);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.FetchSteakStep, "the meal", 400);
        // This reward belongs to a step in the middle and is recorded before the story ends; two
        // more are checked after the ending.
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(ApartmentStories.DogFedRewardId)));

        // The fridge stands open with the steak; the cat takes it, and the dog follows the cat to the front door.
        var steak = Named<TriggerPickupable>("Steak");
        host.StepUntil(() => steak.GameObject.ActiveInHierarchy, "the steak in the open fridge", 10);
        Assert.True(Named<Transform>("Open Fridge").GameObject.ActiveSelf);
        Place(host, ApartmentStories.SteakSpot + new Vector3(-0.35f, -0.25f, 0f), 90f);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.LureStep, "the steak taken", 60);
        host.StepUntil(() => DogState == "Follow Steak", "the dog after the steak", 60);
        // The cat is moved ahead to the hallway at once, while the dog has to walk there by
        // itself, hence the much longer limit.
        Place(host, ApartmentStories.Hallway + new Vector3(0.3f, 0.05f, -0.4f), 0f);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.SteakStep, "the dog lured to the hallway", 1500);
        // The plate and the served steak are shown when the dog arrives; only the steak disappears
        // again once eaten.
        Assert.True(Named<Transform>("Hallway Plate").GameObject.ActiveSelf);
        Assert.True(Named<Transform>("Served Steak").GameObject.ActiveSelf);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.PetStep, "the steak eaten", 400);
        Assert.False(Named<Transform>("Served Steak").GameObject.ActiveSelf);

        // A nudge, then a sock in the laundry basket bounces off as a toy and the dog runs after it.
        Place(host, Dog.Root!.Transform.Position + new Vector3(0.4f, 0.05f, 0f), -90f, frames: 1);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.TossToyStep, "the nudge", 60);
        Place(host, new Vector3(-4.5f, 0.05f, 1.5f), 0f);
        var sock = Named<Rigidbody>("Sock 0");
        // Remembered because the toy gets a new parent while it bounces, and a restart has to put
        // it back under this one.
        var home = sock.Transform.Parent;
        sock.Position = ApartmentPlay.BasketCenter + new Vector3(0f, 0.3f, 0f);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.PlayTimeStep, "the sock in the basket", 60);
        var wrapper = sock.Transform.Parent!;
        Assert.NotSame(home, wrapper);
        // Instantiated objects may carry a (Clone) suffix, so it is removed before the names are
        // compared.
        Assert.Equal("Bouncing Toy", wrapper.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim());
        host.StepUntil(() => DogState == "Chase Toy", "the chase", 30);
        var start = sock.Transform.Position;
        host.Step(60);
        Assert.True((sock.Transform.Position - start).Magnitude > 0.5f, "the toy bounces away");

        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.BedStep, "the play", 600);
        // The basket works again once the play is over, so a later throw can be caught.
        Assert.True(Named<ObjectsPointAttractor>("Basket Zone").Enabled);
        host.StepUntil(() => ended == 1, "the dog back in bed", 1500);
        Assert.Equal("Sleep", DogState);
        // The state name alone would not show where the dog sleeps, so its distance to the bed is
        // checked as well.
        Assert.True(Vector3.Distance(Dog.Root!.Transform.Position, ApartmentStories.DogBed) < 1f);
        Assert.True(EncryptedPrefs.GetBool(story.CompletionKey));
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(ApartmentStories.HungryDogId)));
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(ApartmentStories.DogLuredRewardId)));

        // A restart puts the sock back under its own parent where it lay and the story begins again.
        Controller.RestoreLevel();
        host.Step(3);
        // The sock must leave the wrapper before the wrapper is destroyed, or it would be
        // destroyed along with it.
        Assert.Same(home, sock.Transform.Parent);
        Assert.False(wrapper.IsAlive());
        Assert.Equal(ApartmentStories.WakeStep, story.CurrentStep?.Name);
    }

    [Fact]
    public void The_dog_barks_from_its_own_body_when_it_wakes_hungry_and_not_while_it_sleeps()
    {
        using var host = Start();
        // The silent backend records the clips it is asked to play, so sound can be checked
        // without an audio device.
        var device = (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;
        host.Step(60);
        Assert.DoesNotContain(device.Plays, p => p.Clip == "bark");
        Place(host, ApartmentStories.DogBed + new Vector3(-1.0f, 0.05f, -0.8f), 60f);
        host.StepUntil(() => DogState == "Go To Bowl", "the dog woke up", 200);
        host.Step(2);
        // Exactly one bark is expected shortly after waking, so a clip restarted on each step
        // would fail here.
        Assert.Single(device.Plays, p => p.Clip == "bark");
        var voice = Dog.view!.GetComponentInChildren<AudioSource>()!;
        // A blend of 1 makes the source fully positional, so the bark is heard from where the dog
        // is.
        Assert.Equal(1f, voice.SpatialBlend);
    }

    [Fact]
    public void The_balcony_key_is_found_in_the_closet_after_a_look_at_the_empty_case_and_opens_the_balcony_door()
    {
        using var host = Start();
        var story = Story(ApartmentStories.BalconyKeyId);
        var ended = 0;
        story.Ended += () => ended++;
        Assert.Equal(ApartmentStories.BookshelfStep, story.CurrentStep?.Name);
        var closet = Controller.Interactables.Single(i => i.id == ApartmentStories.StorageClosetId);
        // The closet stays off until the story reaches its step; otherwise the key could be found
        // before the case was looked at.
        Assert.False(closet.Enabled);

        // At the bookshelf, facing the case on top: its lid lifts; the story goes on after its wait either way.
        Place(host, new Vector3(-5.0f, 0.05f, -0.4f), -90f);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.LookCaseStep, "the bookshelf", 60);
        Place(host, new Vector3(-6.4f, 0.05f, -1.9f), -90f);
        host.StepUntil(() => Named<Transform>("Open Lid").GameObject.ActiveSelf, "the case opening", 60);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.OpenClosetStep, "the case's wait", 400);
        Assert.True(closet.Enabled);
        // Finishes the interaction directly instead of playing it. The next step is current
        // without any stepping in between, so the story advances within this call.
        closet.OnFinish();
        Assert.Equal(ApartmentStories.GrabKeyStep, story.CurrentStep?.Name);
        var key = Named<TriggerPickupable>("Balcony Key");
        Assert.True(key.GameObject.ActiveInHierarchy);
        host.StepUntil(() => DialogView.IsShown && DialogView.Text == ApartmentStories.KeyDialog.ToUpperInvariant(), "the key dialog", 30);

        // Places the cat 0.3 in front of the key on the z axis and turns it by 180 degrees to face
        // it.
        Place(host, key.Transform.Position + new Vector3(0f, -0.4f, 0.3f), 180f);
        host.StepUntil(() => story.CurrentStep?.Name == ApartmentStories.ReachDoorStep, "the key taken", 60);
        host.StepUntil(() => !DialogView.IsShown, "the key dialog ended with its step", 120);
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(ApartmentStories.KeyFoundRewardId)));
        Assert.False(Named<Transform>("Open Door").GameObject.ActiveSelf);

        Place(host, ApartmentStories.BalconyDoor + new Vector3(-0.5f, 0.05f, 0f), 90f);
        // Waits only for the story to leave this step, since the dialog mentioned below can delay
        // what follows.
        host.StepUntil(() => story.CurrentStep?.Name != ApartmentStories.ReachDoorStep, "the balcony door", 60);
        // Walking into the kitchen also brings up the morning's welcome, which holds the game for a moment.
        host.StepUntil(() => ended == 1, "the balcony door opening", 900);
        Assert.True(Named<Transform>("Open Door").GameObject.ActiveSelf);
        Assert.False(Named<Transform>("Shut Door").GameObject.ActiveSelf);
        Assert.True(EncryptedPrefs.GetBool(story.CompletionKey));
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(ApartmentStories.BalconyKeyId)));

        Controller.RestoreLevel();
        host.Step(3);
        Assert.False(Named<Transform>("Open Door").GameObject.ActiveSelf);
        // The restore hides the key again, so a second run has to go through the closet to get it.
        Assert.False(key.GameObject.ActiveSelf);
        Assert.Equal(ApartmentStories.BookshelfStep, story.CurrentStep?.Name);
    }

    [Fact]
    public void A_restore_while_a_story_holds_a_pausing_dialog_takes_the_dialog_down_and_lifts_the_pause()
    {
        using var host = Start();
        var story = Story(ApartmentStories.HungryDogId);
        Place(host, ApartmentStories.DogBed + new Vector3(-1.0f, 0.05f, -0.8f), 60f);
        host.StepUntil(() => TimePause.IsPaused, "the hungry dialog", 600);
        Assert.Equal(ApartmentStories.BringFoodStep, story.CurrentStep?.Name);

        // No frame may pass here, so that the restore meets the game while it is still paused. The
        // spawn position also keeps the cat away from the dog, which would otherwise wake again.
        Place(host, ApartmentLocation.SpawnPosition, -90f, frames: 0);
        Controller.RestoreLevel();
        // The pause and the time scale are back as soon as RestoreLevel returns, while the view
        // needs some more steps to close.
        Assert.False(TimePause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        host.StepUntil(() => !DialogView.IsShown, "the dialog down", 120);
        // Steps on long enough for a delayed dialog that survived the restore to show itself.
        host.Step(400);
        // The bring dialog that was still due never comes: the story waits for the dog to wake again.
        Assert.False(DialogView.IsShown);
        Assert.Equal(ApartmentStories.WakeStep, story.CurrentStep?.Name);
    }

    /// <summary>The cells of one CSV line; a quoted cell may hold commas and doubled quotes.</summary>
    private static List<string> Cells(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            // Tested before the single quote, because inside quotes a doubled quote is text. For
            // example a,"b,""c""" gives the two cells a and b,"c".
            if (quoted && c == '"' && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; }
            else if (c == '"') quoted = !quoted;
            else if (c == ',' && !quoted) { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(c);
        }
        // The last cell has no comma after it and is added here; an empty line therefore gives one
        // empty cell.
        cells.Add(cell.ToString());
        return cells;
    }

    [Fact]
    public void Every_step_name_dialog_and_message_of_both_stories_is_translated_into_all_fifteen_languages()
    {
        using var host = Start();
        // The file is split into lines before the cells are read, so a quoted cell can't span
        // lines. The first cell is the key, and ToDictionary throws when a key occurs twice.
        var rows = File.ReadAllLines(Path.Combine(host.Content.Root, "Localization.csv")).Select(Cells).ToDictionary(r => r[0], r => r);
        // A set, because the same text may be reached through several of the sources below.
        var keys = new HashSet<string>(ApartmentStories.HouseholdTexts);
        foreach (var id in new[] { ApartmentStories.HungryDogId, ApartmentStories.BalconyKeyId })
        {
            var story = Story(id);
            keys.Add(story.Name);
            foreach (var step in story.stepSequence) keys.Add(step.Name);
        }
        // Takes the texts from the steps in the loaded scene, inactive ones included, so a newly
        // added dialog is checked without being listed here.
        foreach (var dialog in EngineObject.FindObjectsOfType<ShowDialogStep>(true)) keys.Add(dialog.dialogText);
        foreach (var message in EngineObject.FindObjectsOfType<ShowMessageStep>(true)) keys.Add(message.message);
        foreach (var key in keys)
        {
            Assert.True(rows.TryGetValue(key, out var row), key);
            // The key and fifteen languages make 16 cells. An unquoted comma in a translation
            // would raise the count and fail here.
            Assert.Equal(16, row!.Count);
            Assert.All(row, cell => Assert.False(string.IsNullOrWhiteSpace(cell), key));
        }
    }
}
