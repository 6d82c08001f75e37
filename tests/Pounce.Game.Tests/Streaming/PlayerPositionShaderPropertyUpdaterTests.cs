/*
 * Checks the shader global that carries the character's position. Each test sets up a cat and an
 * updater, steps the host so that the updater runs, and reads the value back through Published.
 * That value lives in global shader state and not in the updater, so it can outlast the character.
 */
using Pounce.Engine;
using Pounce.Testing;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Tests.Streaming;

public sealed class PlayerPositionShaderPropertyUpdaterTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Vector4 Published => Shader.GetGlobalVector(PlayerPositionShaderPropertyUpdater.PlayerPositionProperty);

    /// <summary>
    /// Each axis is position plus facing times offset. At yaw 45 the facing is (0.707, 0, 0.707),
    /// so an offset of 2 adds 1.414 to x and z: 10 becomes 11.414 and 5 becomes 6.414. At yaw 90
    /// only x moves, at yaw 0 only z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 90f, 10f, 1f, 5f)]
    [InlineData(2f, 0f, 2f, 90f, 12f, 1f, 5f)]
    [InlineData(2f, 0f, 2f, 45f, 11.414f, 1f, 6.414f)]
    [InlineData(2f, 0f, 2f, 0f, 10f, 1f, 7f)]
    public void The_cats_position_is_pushed_along_its_facing_axis_by_axis(float ox, float oy, float oz, float yaw, float x, float y, float z)
    {
        var cat = new GameObject("Cat");
        cat.Transform.Position = new Vector3(10f, 1f, 5f);
        cat.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        var updater = new GameObject("Player Position").AddComponent<PlayerPositionShaderPropertyUpdater>();
        updater.CharacterTransform = cat.Transform;
        updater.positionOffset = new Vector3(ox, oy, oz);
        _host.Step(1);

        var v = Published;
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(z, v.Z, 3);
        Assert.Equal(0f, v.W);
    }

    [Fact]
    public void Looking_steeply_down_keeps_the_height_when_the_offset_has_no_y()
    {
        var cat = new GameObject("Cat");
        cat.Transform.Position = new Vector3(10f, 1f, 5f);
        // Pitched down by 80 degrees, the facing has a y of about -0.98. Multiplied by the
        // offset's y of 0 it adds nothing, so the height stays 1.
        cat.Transform.Rotation = Quaternion.Euler(80f, 90f, 0f);
        var updater = new GameObject("Player Position").AddComponent<PlayerPositionShaderPropertyUpdater>();
        updater.CharacterTransform = cat.Transform;
        updater.positionOffset = new Vector3(2f, 0f, 2f);
        _host.Step(1);
        Assert.Equal(1f, Published.Y, 4);
    }

    [Fact]
    public void Without_a_character_the_last_value_stays()
    {
        var cat = new GameObject("Cat");
        cat.Transform.Position = new Vector3(3f, 0f, 4f);
        var updater = new GameObject("Player Position").AddComponent<PlayerPositionShaderPropertyUpdater>();
        updater.CharacterTransform = cat.Transform;
        _host.Step(1);
        // The updater still holds a reference to the destroyed cat's transform, so this is tested
        // apart from the plain null below.
        EngineObject.Destroy(cat);
        _host.Step(2);
        Assert.Equal(new Vector4(3f, 0f, 4f, 0f), Published);
        updater.CharacterTransform = null;
        _host.Step(1);
        Assert.Equal(new Vector4(3f, 0f, 4f, 0f), Published);
    }
}
