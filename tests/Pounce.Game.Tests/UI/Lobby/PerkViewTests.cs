/*
 * Checks how a perk id and its bonus become the text and icon of a PerkView, and how the static
 * Title and Hex helpers format the title and the accent colour. The view is put together by hand
 * in a bare host, with an icon for a single id, so both the path with an icon and the one without
 * can be tested.
 */
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI.Lobby;

public sealed class PerkViewTests
{
    private static PerkView NewView(TestHost host)
    {
        var go = host.Create("Perk");
        var view = go.AddComponent<PerkView>();
        view.lable = host.Create("Text").AddComponent<Label>();
        view.icon = host.Create("Icon").AddComponent<Image>();
        // Only this id has an icon; any other id, such as "speed", takes the path that switches
        // the icon off.
        view.iconsData = [new PerkIcon { id = "points_from_combos", icon = new Sprite(new Texture2D(2, 2, "star"), new Rect(0, 0, 2, 2), name: "star") }];
        return view;
    }

    [Fact]
    public void A_perk_shows_its_title_in_capitals_and_the_bonus_in_the_accent_colour_with_its_icon()
    {
        using var host = new TestHost();
        var view = NewView(host);
        view.Show("points_from_combos", 15);
        Assert.Equal("POINTS FROM COMBOS <color=#FFEB04>+15%</color>", view.lable!.Text);
        Assert.True(view.IsShown);
        Assert.True(view.icon!.GameObject.ActiveSelf);
        Assert.Same(view.iconsData[0].icon, view.icon.Sprite);

        // Without an icon of its own the line stays and the icon goes; a value of 0 still shows.
        view.Show("speed", 0);
        Assert.Equal("SPEED <color=#FFEB04>+0%</color>", view.lable.Text);
        Assert.False(view.icon.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Empty, blank and null ids all mean no perk, even though the bonus passed is not zero.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void An_item_without_a_perk_hides_the_label(string? id)
    {
        using var host = new TestHost();
        var view = NewView(host);
        view.Show(id, 5);
        Assert.False(view.IsShown);
    }

    /// <summary>
    /// Underscores separate words and empty pieces are dropped, so "__gold__collected_" leaves two
    /// words and "___" leaves none.
    /// </summary>
    [Theory]
    [InlineData("points_from_combos", "Points From Combos")]
    [InlineData("__gold__collected_", "Gold Collected")]
    [InlineData("___", "")]
    [InlineData("points_from_interactions", "Points From Interactions")]
    public void Titles_are_the_ids_words_capitalised_and_spaced(string id, string title)
    {
        using var host = new TestHost();
        Assert.Equal(title, PerkView.Title(id));
    }

    [Fact]
    public void The_accent_colour_is_written_as_six_upper_case_digits()
    {
        Assert.Equal("FFEB04", PerkView.Hex(new Color(1f, 235f / 255f, 4f / 255f, 1f)));
        // Channels are clamped before scaling, so 2 becomes FF, and 0.5 * 255 = 127.5 rounds up to
        // 128, which is 80. Alpha is not written.
        Assert.Equal("00FF80", PerkView.Hex(new Color(0f, 2f, 0.5f, 1f)));
    }
}
