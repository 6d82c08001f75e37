/*
 * Loads the cat gallery scene with the game's content and plays it through simulated key presses.
 * The test first checks the skins and the climbing pose, then moves the selection and switches the
 * view, comparing the camera with the chosen cat.
 */
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Sandbox;

namespace Pounce.Game.Tests.Scenes;

public class CatGallerySceneTests
{
    [Fact]
    public void EveryPoseStandsOnItsOwnAndTheKeysMoveTheView()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(CatGalleryScene.Key);
        host.Step(30);
        var gallery = GameObject.Find("Cat Gallery")!.GetComponent<CatGallery>()!;
        Assert.Equal(CatGallery.Poses.Length, gallery.Skins.Count);
        // The first skins, as many as there are coats, must cover every coat once; comparing sets
        // leaves their order free.
        Assert.Equal(CatSkins.Coats.Select(c => c.SkinId).ToHashSet(), gallery.Skins.Select(s => s.Name).Take(CatSkins.Coats.Length).ToHashSet());
        // The climber hangs head up against its board.
        var climber = gallery.Skins[Array.IndexOf(CatGallery.Poses, CatGallery.Pose.Climb)];
        Assert.True(Vector3.Dot(climber.Transform.Find(CatSkins.Bones.Body)!.Forward, Vector3.Up) > 0.8f);

        var camera = gallery.view!;
        var before = camera.Position;
        // Press and release get a step apiece, so the gallery sees the key go down and come up in
        // separate frames.
        host.Input.Press(KeyCode.RightArrow);
        host.Step();
        host.Input.Release(KeyCode.RightArrow);
        host.Step();
        Assert.Equal(1, gallery.Selected);
        Assert.True(camera.Position.X - before.X > CatGalleryScene.Spacing * 0.9f, $"the view moved from {before} to {camera.Position}");
        host.Input.Press(KeyCode.V);
        host.Step();
        host.Input.Release(KeyCode.V);
        host.Step();
        Assert.Equal(CatGallery.View.Behind, gallery.CurrentView);
        // Looking from behind: the camera stands behind the cat and looks the way it faces.
        var cat = gallery.Skins[1].Transform;
        // Facing the same way as the cat while standing at a smaller Z means the camera is at its
        // back.
        Assert.True(camera.Position.Z < cat.Position.Z - 1f && Vector3.Dot(camera.Forward, cat.Forward) > 0.7f);
        Assert.Empty(host.Errors);
    }
}
