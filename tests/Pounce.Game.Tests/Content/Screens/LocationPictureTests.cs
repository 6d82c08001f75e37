/*
 * Checks that the locations' preview paintings differ visibly from one another and that the lobby
 * screens show location art. The first test paints one preview for each entry of
 * LocationSceneKeys, reads it back through Pixels and compares the results pair by pair. The
 * second opens the lobby and identifies the pictures by their names.
 */
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Menus;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Content.Screens;

/// <summary>Each location has its own painting, and the map, its popup and the new-level dialog show it.</summary>
public sealed class LocationPictureTests
{
    private static Color[] Pixels(Texture2D t)
    {
        var pixels = new Color[t.Width * t.Height];
        // Row by row order gives a position the same index in each copy, so Zip later pairs
        // matching pixels.
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++) pixels[y * t.Width + x] = t.GetPixel(x, y);
        return pixels;
    }

    [Fact]
    public void Every_location_has_a_painting_of_its_own()
    {
        using var host = Host();
        var count = LocationContent.LocationSceneKeys.Length;
        var paintings = Enumerable.Range(0, count).Select(i => Pixels(MenuArt.Preview(i, 64, 36))).ToArray();
        for (var a = 0; a < count; a++)
            for (var b = a + 1; b < count; b++)
            {
                var differing = paintings[a].Zip(paintings[b]).Count(p => MathF.Abs(p.First.R - p.Second.R) + MathF.Abs(p.First.G - p.Second.G) + MathF.Abs(p.First.B - p.Second.B) > 0.1f);
                // With 64 by 36 there are 2304 pixels, so at least 769 must differ.
                Assert.True(differing > paintings[a].Length / 3, $"locations {a} and {b} look alike");
            }
    }

    [Fact]
    public void The_map_buttons_the_popup_and_the_new_level_dialog_show_the_locations_paintings()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        var map = Map();
        Assert.All(map.mapButtons, b => Assert.StartsWith("Location Icon ", b!.Icon!.Name, StringComparison.Ordinal));
        var popup = DependencyInjection.Dependencies.Load<LocationViewContainer>()!.view!;
        // The popup holds one picture fewer than there are scene keys.
        Assert.Equal(LocationContent.LocationSceneKeys.Length - 1, popup.locations.Length);
        Assert.All(popup.locations, t => Assert.StartsWith("Location Preview ", t!.Name, StringComparison.Ordinal));
        var unlock = DependencyInjection.Dependencies.Load<NewLevelUnlockViewContainer>()!.view!;
        // Compares the sequences, so the order must match too.
        Assert.Equal(popup.locations.Select(t => t!.Name), unlock.locations.Select(t => t!.Name));
    }
}
