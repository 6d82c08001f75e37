using GameView.UI;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI.Validation;

/// <summary>The player's typed texts: lengths in UTF-16 units of the text as typed, then blank, then the name filter.</summary>
public sealed class InputValidatorTests
{
    public static TheoryData<string, string, string?> Cases() => new()
    {
        // check, text, message (null = valid)
        { "password", "12345", "Password should be at least 6 characters length." },
        { "password", "123456", null },
        { "password", new string('p', 20), null },
        { "password", new string('p', 21), "Password should be less than 20 characters length.." },
        { "player", string.Empty, "Name should be at least 1 characters length." },
        { "player", "C", null },
        { "player", new string('c', 20), null },
        { "player", new string('c', 21), "Name should be less than 20 characters length." },
        // Twenty-one spaces are too long before they are blank.
        { "player", new string(' ', 21), "Name should be less than 20 characters length." },
        { "player", "   ", "Player name can not be empty." },
        { "player", "Shitzu", "Invalid player name." },
        { "player", "?!#", "Invalid player name." },
        { "player", "Mittens", null },
        // A surrogate pair counts as two units: ten emoji are twenty units and pass the length test.
        { "player", string.Concat(Enumerable.Repeat("\U0001F431", 10)) + "a", "Name should be less than 20 characters length." },
        { "room", "ab", "Room name should be at least 3 characters length." },
        { "room", "  ", "Room name should be at least 3 characters length." },
        { "room", "   ", "Room name can not be empty." },
        { "room", "abc", null },
        { "room", new string('r', 20), null },
        { "room", new string('r', 21), "Room name should be less than 20 characters length." },
        { "email", "cat@pounce.games", null },
        { "email", " cat@pounce.games ", null },
        { "email", string.Empty, "Email adress is incorrect." },
        { "email", "cat", "Email adress is incorrect." },
        { "email", "Cat <cat@pounce.games>", "Email adress is incorrect." },
        { "email", "cat@pounce.games, dog@pounce.games", "Email adress is incorrect." },
        // Angle brackets would open tags where the address is shown in rich text.
        { "email", "c<b>at@pounce.games", "Email adress is incorrect." },
        { "email", "cat@pounce.games>", "Email adress is incorrect." },
        { "email", "<cat@pounce.games>", "Email adress is incorrect." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_check_answers_with_its_message_and_number(string check, string text, string? expected)
    {
        using var host = new TestHost();
        string? message;
        var valid = check switch
        {
            "password" => InputValidator.ValidatePassword(text, out message),
            "player" => InputValidator.ValidatePlayerName(text, out message),
            "room" => InputValidator.ValidateRoomName(text, out message),
            _ => InputValidator.ValidateEmail(text, out message),
        };
        Assert.Equal(expected is null, valid);
        Assert.Equal(expected, message);
    }
}
