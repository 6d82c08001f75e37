/*
 * Checks by reflection that the listed types still report the expected namespace, so moving one of
 * them to another namespace fails here even though the code would still compile once its using
 * lines were adjusted.
 */
namespace Pounce.Game.Tests.Character;

/// <summary>Registry keys are full type names, so these namespaces are pinned.</summary>
public class CharacterNamespaceTests
{
    [Theory]
    [InlineData(typeof(GameLogic.Character.CameraController), "GameLogic.Character")]
    [InlineData(typeof(GameLogic.Character.DesktopInputController), "GameLogic.Character")]
    [InlineData(typeof(GameLogic.Character.CharacterRootController), "GameLogic.Character")]
    [InlineData(typeof(GameLogic.Restore.RestoreLevelListener), "GameLogic.Restore")]
    [InlineData(typeof(GameLogic.Restore.IRestoreLevelHandler), "GameLogic.Restore")]
    public void LoadBearingTypesKeepTheirNamespaces(Type type, string expected) => Assert.Equal(expected, type.Namespace);
}
