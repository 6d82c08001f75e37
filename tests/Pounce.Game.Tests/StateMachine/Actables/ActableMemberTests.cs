/*
 * Checks that an action and a water state naming the same id both act the actable registered first
 * and leave a later one with that id alone. The members are called by hand, without a machine.
 */
using GameLogic;
using Pounce.Engine;
using Pounce.Game.Tests.Session;
using Pounce.Game.Tests.World;

namespace Pounce.Game.Tests.StateMachine.Actables;

public sealed class ActableMemberTests
{
    [Fact]
    public void The_action_and_the_water_state_act_the_first_registered_actable_of_their_id_every_time()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var first = new GameObject("Tap").AddComponent<CountingActable>();
        first.id = "bath_tap";
        // A frame passes before the second tap exists, which settles which of the two is first.
        f.Host.Step();
        var second = new GameObject("Other Tap").AddComponent<CountingActable>();
        second.id = "bath_tap";
        f.Host.Step();

        var action = new GameObject("Open Tap").AddComponent<ActableAction>();
        action.actableId = "bath_tap";
        var state = new GameObject("Run Water").AddComponent<ActivateWaterFlowState>();
        state.waterId = "bath_tap";
        action.Execute();
        state.Enter();
        state.Tick();
        state.Exit();
        state.Enter();

        // Execute and the two entries give one act each, 1 + 2 = 3, so Tick and Exit add none.
        Assert.Equal(3, first.Frames.Count);
        Assert.Empty(second.Frames);
    }
}
