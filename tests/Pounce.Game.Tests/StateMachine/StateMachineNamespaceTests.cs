/*
 * Checks by reflection that StateLayerLogger stays in the GameLogic namespace.
 */
using GameLogic;

namespace Pounce.Game.Tests.StateMachine;

public sealed class StateMachineNamespaceTests
{
    [Fact]
    public void The_layer_logger_writes_in_the_GameLogic_category()
        => Assert.Equal("GameLogic", typeof(StateLayerLogger).Namespace);
}
