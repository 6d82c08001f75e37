/*
 * Plays the apartment scene in a test host to check when the HUD offers an interaction and which
 * icon and key cap it shows. Start waits until the cat can be moved, StepUp and WalkAway then
 * place it by hand, and a few frames are stepped so that reach and HUD are updated before the
 * assertions. Whether a MobileInputController exists decides between the prompt and the touch
 * button.
 */
using DependencyInjection;
using GameLogic.Character;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

/// <summary>The HUD's action prompt in the apartment, played with the keys (no touch controls).</summary>
public sealed class ActionPromptTests
{
    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // A skin and a body that is no longer kinematic mark the cat as ready; placing it earlier
        // would act on an unfinished spawn. The wait is capped at 300 frames.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        host.Step(2);
        return host;
    }

    private static ActionPromptView Prompt() => Dependencies.Load<HUDViewContainer>()!.view!.actionPrompt!;

    /// <summary>
    /// Single throws unless exactly one interactable has this id, so a missing or doubled machine
    /// stops the test here.
    /// </summary>
    private static Interactable WashingMachine() => EngineObject.FindObjectsOfType<Interactable>().Single(i => i.id == ApartmentLocation.WashingMachineId);

    /// <summary>Stands the cat in reach of the machine, facing it.</summary>
    private static void StepUp(TestHost host, Interactable machine)
    {
        InteractionDemoDriver.Place(machine.id);
        host.Step(3);
        var cat = CharacterRootController.Local!;
        var point = machine.activationPoint!.Position;
        // Goes 60% of the way to the activation point at the cat's own height: from 1 m away it
        // ends 0.4 m away.
        var near = Vector3.Lerp(cat.Transform.Position, new Vector3(point.X, cat.Transform.Position.Y, point.Z), 0.6f);
        // Body and transform are set together, so that physics and scene agree on the place before
        // the next frame.
        cat.rigidBody!.Position = near;
        cat.Transform.Position = near;
        host.Step(3);
    }

    private static void WalkAway(TestHost host, Vector3 spawn)
    {
        var cat = CharacterRootController.Local!;
        cat.rigidBody!.Position = spawn;
        cat.Transform.Position = spawn;
        host.Step(3);
    }

    [Fact]
    public void The_prompt_shows_the_machines_icon_and_the_action_key_in_reach_and_hides_while_it_spins_and_after_walking_away()
    {
        using var host = Start();
        var prompt = Prompt();
        var machine = WashingMachine();
        // Taken before StepUp moves the cat, as the place to walk back to, out of the machine's
        // reach.
        var spawn = CharacterRootController.Local!.Transform.Position;
        Assert.False(Dependencies.ExistsUnique<MobileInputController>());
        Assert.False(prompt.IsShown);

        StepUp(host, machine);
        Assert.True(machine.IsAvailable);
        Assert.True(prompt.GameObject.ActiveInHierarchy);
        Assert.Same(machine.interactionButtonSprite, prompt.iconImage!.Sprite);
        Assert.Equal("E", prompt.keyLabel!.Text);

        // A rebinding shows on the key cap.
        Dependencies.Load<DesktopInputController>()!.action = KeyCode.R;
        host.Step(2);
        Assert.Equal("R", prompt.keyLabel.Text);

        machine.Begin(false);
        host.StepUntil(() => machine.IsPlaying, "it plays", 60 * 5);
        // Gives the prompt 60 frames to go away after the spin has begun.
        host.Step(60);
        Assert.False(prompt.IsShown);
        // Holding the cat for the spin puts no touch controls on the keyboard's screen.
        Assert.False(Dependencies.ExistsUnique<MobileInputController>());
        // The spin must be over before walking away; otherwise the hidden prompt could be due to
        // the spin and not to the distance.
        host.StepUntil(() => !machine.IsPlaying, "the finish", 60 * 20);

        WalkAway(host, spawn);
        Assert.False(machine.IsAvailable);
        Assert.False(prompt.IsShown);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void With_the_touch_controls_the_action_button_offers_the_machine_and_the_prompt_stays_hidden()
    {
        using var host = Start();
        // This Load creates the touch controls: after the same Start, the keyboard test finds
        // none.
        var touch = Dependencies.Load<MobileInputController>()!;
        var machine = WashingMachine();
        StepUp(host, machine);
        Assert.True(machine.IsAvailable);
        Assert.Same(machine.interactionButtonSprite, touch.actionImage!.Sprite);
        // The machine is available, so the prompt is hidden because of the touch controls and not
        // for want of something to offer.
        Assert.False(Prompt().IsShown);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Covers keys whose cap differs from the enum name (Alpha1 reads 1, LeftShift reads Shift,
    /// Return reads Enter) and keys whose name is used as it is.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.E, "E")]
    [InlineData(KeyCode.Alpha1, "1")]
    [InlineData(KeyCode.LeftShift, "Shift")]
    [InlineData(KeyCode.Return, "Enter")]
    [InlineData(KeyCode.Tab, "Tab")]
    public void A_key_cap_reads_the_key(KeyCode key, string cap) => Assert.Equal(cap, ActionPromptView.KeyName(key));
}
