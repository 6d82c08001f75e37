/*
 * Tests the bad-word filter at three levels: a yes or no on a whole name, the normalised text, and
 * the masking done by the loaded word list. The tests that judge or mask words create a host
 * first, while the normalising test runs without one.
 */
using GameView.UI;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI.Validation;

/// <summary>The bad-word test: accents, punctuation and spaces between the letters do not hide a word.</summary>
public sealed class PlayerNameFilterTests
{
    [Theory]
    [InlineData("Whiskers", true)]
    [InlineData("Ginger 42", true)]
    [InlineData("Señor Gato", true)]
    [InlineData("Кошка", true)]
    [InlineData("猫の王", true)]
    [InlineData("FUCK", false)]
    [InlineData("f u c k", false)]
    [InlineData("s.h.i.t cat", false)]
    [InlineData("Fück", false)]
    [InlineData("Nâzï", false)]
    [InlineData("b i t c h e s", false)]
    [InlineData("卍Cat", false)]
    [InlineData("***", false)]
    public void A_name_is_clean_unless_a_listed_word_hides_in_it(string name, bool clean)
    {
        using var host = new TestHost();
        Assert.Equal(clean, PlayerNameFilter.IsClean(name));
    }

    [Fact]
    public void Normalising_strips_accents_and_punctuation_and_keeps_letters_digits_spaces_and_currency()
    {
        // The accent, hyphen and exclamation mark go and the capital is lowered; the hyphen leaves
        // no gap, so "É-cole" closes up to "ecole".
        Assert.Equal("ecole 1 €", PlayerNameFilter.Normalize("É-cole! 1 €"));
        // Punctuation alone leaves an empty text, the case behind the refused "***" row above.
        Assert.Equal(string.Empty, PlayerNameFilter.Normalize("*?!"));
    }

    [Fact]
    public void The_shipped_word_list_loads_and_holds_words_of_several_languages()
    {
        using var host = new TestHost();
        GameContent.Register(host.Content);
        var filter = PlayerNameFilter.Filter;
        Assert.True(filter.Count >= 40);
        Assert.Equal("my *****", filter.ReplaceAll("my merde"));
        // Only the listed letters are masked, one star each, so the ending "ing" survives.
        Assert.Equal("****ing", filter.ReplaceAll("fucking"));
    }
}
