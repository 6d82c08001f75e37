/*
 * Checks which object TutorialInitialization loads for a given mode, location and pair of stored
 * answers, and that it lets go of that object afterwards. The tests write the stored state first,
 * load a bare scene, add the component by hand and call Decide, which reads that state, so the
 * order matters. Results are checked both in the dependency registry and on the component's own
 * properties, because the two must agree.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Session;
using GameLogic.Tutorial;
using Pounce.Engine;

namespace Pounce.Game.Tests.Tutorial;

/// <summary>What the location's start-up loads for the tutorial, by mode, location and what is stored.</summary>
public sealed class TutorialInitializationTests
{
    public enum Loaded { Nothing, Tutorial, Reminder }

    /// <summary>
    /// A null in the third or fourth column leaves that key unwritten. The tutorial's own answer is
    /// weighed first: "0" with a finished challenge still gives the tutorial, while "1" gives the
    /// reminder until a challenge has been finished, and then nothing.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Singleplayer, "apartment", null, null, Loaded.Tutorial)]
    [InlineData(GameMode.Singleplayer, "apartment", "1", null, Loaded.Reminder)]
    [InlineData(GameMode.Singleplayer, "apartment", "1", "1", Loaded.Nothing)]
    [InlineData(GameMode.Singleplayer, "apartment", "0", "1", Loaded.Tutorial)]
    // A stored answer that does not read as a number counts as none.
    [InlineData(GameMode.Singleplayer, "apartment", "yes", null, Loaded.Tutorial)]
    [InlineData(GameMode.Multiplayer, "apartment", null, null, Loaded.Nothing)]
    [InlineData(GameMode.Singleplayer, "garden_house", null, null, Loaded.Nothing)]
    [InlineData(GameMode.Singleplayer, "home", null, null, Loaded.Nothing)]
    [InlineData(GameMode.Singleplayer, null, null, null, Loaded.Nothing)]
    public void The_start_up_loads_the_tutorial_the_reminder_or_nothing(GameMode mode, string? location, string? completed, string? everFinished, Loaded expected)
    {
        using var host = GameTestHost.CreateWithGameContent();
        LoadoutStore.SetMode(mode);
        LoadoutStore.SetLocationId(location);
        // Written as raw strings, so that a value such as "yes", which SetBool takes no argument
        // for, can be stored too.
        if (completed is not null) EncryptedPrefs.SetString(TutorialController.TutorialCompletedKey, completed);
        if (everFinished is not null) EncryptedPrefs.SetString(TimeChallengeController.EverCompletedKey, everFinished);
        host.LoadScene(_ => { });
        var step = host.Create("Steps").AddComponent<TutorialInitialization>();

        step.Decide();

        Assert.Equal(expected == Loaded.Tutorial, Dependencies.ExistsUnique<TutorialController>());
        Assert.Equal(expected == Loaded.Reminder, Dependencies.ExistsUnique<TutorialIdleReminder>());
        // At most one of the two may be loaded; for Nothing, all four checks expect false.
        Assert.Equal(expected == Loaded.Tutorial, step.Controller is not null);
        Assert.Equal(expected == Loaded.Reminder, step.IdleReminder is not null);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_tutorial_belongs_to_the_first_playable_location()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // The first check ties the id to the configured location order, the second pins the value
        // that the cases above rely on.
        Assert.Equal(GameConfigService.GetLocationAt(GameConfigService.FirstPlayableLocationIndex).id, TutorialInitialization.TutorialLocationId());
        Assert.Equal("apartment", TutorialInitialization.TutorialLocationId());
    }

    [Fact]
    public void What_was_loaded_is_released_when_it_is_done_or_when_the_scene_closes()
    {
        using var host = GameTestHost.CreateWithGameContent();
        LoadoutStore.SetLocationId("apartment");
        host.LoadScene(_ => { });
        var step = host.Create("Steps").AddComponent<TutorialInitialization>();
        step.Decide();
        var controller = step.Controller!;
        // Completing the tutorial must both destroy the controller and clear the component's
        // reference to it, here within two frames.
        controller.CompleteTutorial();
        host.Step(2);
        Assert.False(controller.IsAlive());
        Assert.Null(step.Controller);

        // Makes the second component choose the reminder, since no finished challenge is stored.
        EncryptedPrefs.SetBool(TutorialController.TutorialCompletedKey, true);
        var again = host.Create("Steps Again").AddComponent<TutorialInitialization>();
        again.Decide();
        var reminder = again.IdleReminder!;
        // Destroying the owner while its reminder is still waiting stands for the scene closing;
        // the reminder must go with it and leave the registry.
        EngineObject.Destroy(again.GameObject);
        host.Step(2);
        Assert.False(reminder.IsAlive());
        Assert.False(Dependencies.ExistsUnique<TutorialIdleReminder>());
    }
}
