/*
 * Runs the cat test room with the real character controller and checks walking, coat changes,
 * swipes, restoring and the pusher. Load waits until the cat stands on the floor, so each test
 * starts from a settled state. Two tests then move the cat by setting its rigid body's position,
 * which saves walking there, and wait with a frame limit for the effect.
 */
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.Scenes;

public class CatTestRoomSceneTests
{
    private static (TestHost Host, CharacterRootController Cat) Load()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(CatTestRoomScene.Key);
        host.Step(2);
        var cat = GameObject.Find("Cat Test Room")!.GetComponent<CatTestRoom>()!.Cat!;
        host.StepUntil(() => cat.IsGrounded, "the cat landing", 120);
        return (host, cat);
    }

    /// <summary>
    /// Steps once with the key down and once after its release, so a second tap of the same key
    /// counts as a new press.
    /// </summary>
    private static void Tap(TestHost host, KeyCode key)
    {
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        host.Step();
    }

    [Fact]
    public void TheCatSpawnsWalksAndCyclesThroughTheCoats()
    {
        var (host, cat) = Load();
        using var _ = host;
        var spawn = GameObject.Find("Spawn Point")!.Transform.Position;
        Assert.True(Vector3.Distance(spawn, cat.Transform.Position) < 0.1f);

        host.Input.Press(KeyCode.W);
        host.Step(90);
        host.Input.Release(KeyCode.W);
        Assert.True(cat.Transform.Position.Z - spawn.Z > 1.5f, $"the cat walked to {cat.Transform.Position}");
        Assert.True(cat.IsGrounded);

        var coats = new List<(string, string?)> { (cat.Skin!.Name, cat.Skin.CharacterId) };
        // One tap per coat gives one entry more than there are coats, as the first was noted
        // before the loop. With coats A, B, C the list must read A, B, C, A, which proves the
        // wrap-around.
        for (var i = 0; i < CatSkins.Coats.Length; i++)
        {
            Tap(host, KeyCode.C);
            coats.Add((cat.Skin!.Name, cat.Skin.CharacterId));
            // Changing the coat must remove the previous skin, not add a second one beside it.
            Assert.Single(cat.Transform.GetComponentsInChildren<SkinController>());
        }
        Assert.Equal(CatSkins.Coats.Append(CatSkins.Coats[0]).Select(c => (c.SkinId, (string?)c.CharacterId)), coats);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ASwipeHitsAPropAndRestoringPutsTheRoomBack()
    {
        var (host, cat) = Load();
        using var _ = host;
        var crate = GameObject.Find("Crate")!;
        var start = crate.Transform.Position;
        // Puts the cat 0.7 from the crate's centre on its lower Z side, just above the floor, so a
        // hit should push the crate towards greater Z.
        cat.rigidBody!.Position = new Vector3(start.X, 0.05f, start.Z - 0.7f);
        host.StepUntil(() => cat.IsGrounded, "the cat standing before the crate", 120);

        Tap(host, KeyCode.F);
        host.StepUntil(() => crate.GetComponent<TestRoomProp>()!.Hits == 1, "the swipe reaching the crate", 120);
        host.StepUntil(() => crate.Transform.Position.Z > start.Z + 0.05f, "the crate pushed away from the cat", 120);

        Tap(host, KeyCode.R);
        host.Step(5);
        // The crate had moved more than 0.05 along Z, so this limit cannot be met by a crate left
        // where the swipe pushed it.
        Assert.True(Vector3.Distance(start, crate.Transform.Position) < 0.05f, $"the crate is at {crate.Transform.Position}");
        Assert.True(Vector3.Distance(GameObject.Find("Spawn Point")!.Transform.Position, cat.Transform.Position) < 0.1f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ThePusherKnocksBackACatStandingInFrontOfIt()
    {
        var (host, cat) = Load();
        using var _ = host;
        var zone = GameObject.Find("Pusher Zone")!.Transform.Position;
        // Standing in the zone is enough: the test presses no key and waits up to 300 frames for
        // the punch.
        cat.rigidBody!.Position = new Vector3(zone.X, 0.05f, zone.Z);
        host.StepUntil(() => cat.MoveState == CharacterMoveState.Punched, "the punch", 300);
        host.StepUntil(() => cat.Transform.Position.Z > zone.Z + 0.5f, "the cat knocked away from the post", 120);
        Assert.Empty(host.Errors);
    }
}
