/*
 * Checks the client's side of accounts against scripted answers, without a real backend: what a
 * reset forgets, which texts backend errors turn into, how addresses are masked, that one client
 * serves the whole run, and that a new nickname is sent on. The reset tests share SignedInGame,
 * which fills the local stores first so that emptiness afterwards means something. The other tests
 * call BackendAccess directly or build their own scripted game.
 */
using Analytics;
using CloudServices;
using DataModule;
using GameData;
using Pounce.Backend.Client;

namespace Pounce.Game.Tests.Services.Backend;

public sealed class AccountResetTests
{
    /// <summary>
    /// Puts a non-default value into each store that the reset tests look at: credentials, the
    /// saved profile, the nickname and the analytics identity. The caller owns the returned game
    /// and has to dispose it.
    /// </summary>
    private static BackendGame SignedInGame()
    {
        var game = BackendGame.Scripted((_, _) => null, profileId: "profile-1");
        CredentialsStore.Save("cat@example.com", "whiskers1");
        UserDataService.Data.Progress!.Currency = new CurrencyData(5, 50);
        UserDataService.SaveLocal();
        LoadoutStore.SetNickname("Tom");
        // Initialising with the profile id makes it the analytics user id, which the test expects
        // to survive when the flag is false.
        AnalyticsProviderFactory.Current.Init("", false, "profile-1");
        return game;
    }

    /// <summary>
    /// The flag decides only about the analytics identity; the checks before the branch have to
    /// hold for both values.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetForgetsTheLocalAccount(bool clearAnalyticsIdentity)
    {
        using var game = SignedInGame();
        var analytics = AnalyticsServiceClient.Instance;
        // Read before the reset, as the old id is needed to tell whether a new one was made.
        var device = analytics.DeviceId;

        AccountService.Reset(clearAnalyticsIdentity);

        Assert.False(CredentialsStore.Exists());
        Assert.Null(CredentialsStore.Load());
        Assert.False(UserDataService.HasSaved());
        // The nickname is not left empty: "Tom" gives way to a generated name with this prefix.
        Assert.StartsWith("Player_", LoadoutStore.Nickname, StringComparison.Ordinal);
        Assert.Equal(PlayerLoadout.EmptyEquipment, LoadoutStore.Hat);
        Assert.Empty(game.Client.ProfileId);
        Assert.Empty(game.Client.AnonymousId);
        Assert.Empty(game.Client.AuthenticationType);
        Assert.False(BackendAccess.IsCurrentProfile("profile-1"));
        if (clearAnalyticsIdentity)
        {
            Assert.NotEqual(device, analytics.DeviceId);
            Assert.Null(analytics.UserId);
        }
        else
        {
            Assert.Equal(device, analytics.DeviceId);
            Assert.Equal("profile-1", analytics.UserId);
        }
    }

    /// <summary>
    /// The second reset finds nothing left to clear and must not fail or bring anything back. The
    /// two generated nicknames are not compared with each other; only their form is checked.
    /// </summary>
    [Fact]
    public void TwoResetsLeaveTheSameStateAsOne()
    {
        using var game = SignedInGame();
        AccountService.Reset(true);
        var first = LoadoutStore.Nickname;
        AccountService.Reset(true);
        Assert.False(CredentialsStore.Exists());
        Assert.False(UserDataService.HasSaved());
        Assert.Empty(game.Client.ProfileId);
        Assert.StartsWith("Player_", LoadoutStore.Nickname, StringComparison.Ordinal);
        Assert.Matches("^Player_[0-9]{5}$", first);
    }
}

/// <summary>The backend's error texts as the account screens show them.</summary>
public sealed class BackendErrorTextTests
{
    /// <summary>
    /// The backend message is "no such thing" in all rows, so a result of "ERROR: no such thing"
    /// shows that the code has no text of its own, as with 40209 and 50001. Only 40307 differs
    /// between the screens: a wrong password when signing in, a taken address when creating an
    /// account.
    /// </summary>
    [Theory]
    [InlineData(40206, "Given email address has not been registered.", "Given email address has not been registered.")]
    [InlineData(40207, "Email is already taken!", "Email is already taken!")]
    [InlineData(40208, "Given email address has not been registered.", "Given email address has not been registered.")]
    [InlineData(40209, "ERROR: no such thing", "ERROR: no such thing")]
    [InlineData(40211, "Email is already taken!", "Email is already taken!")]
    [InlineData(40212, "Email is already taken!", "Email is already taken!")]
    [InlineData(40307, "Wrong password.", "Email is already taken!")]
    [InlineData(50001, "ERROR: no such thing", "ERROR: no such thing")]
    public void EachReasonCodeHasItsText(int reason, string signIn, string create)
    {
        var json = "{\"status\":400,\"reason_code\":" + reason + ",\"status_message\":\"no such thing\",\"severity\":\"ERROR\"}";
        Assert.Equal(signIn, BackendAccess.GetAccountErrorText(reason, json));
        Assert.Equal(create, BackendAccess.GetCreateAccountErrorText(reason, json));
    }

    /// <summary>
    /// Input without the fields, or that is not JSON at all, must not throw: severity and message
    /// count as empty, which leaves just the separator ": ".
    /// </summary>
    [Theory]
    [InlineData("{}", ": ")]
    [InlineData("not json", ": ")]
    [InlineData("", ": ")]
    [InlineData("{\"severity\":\"WARN\",\"status_message\":\"slow down\",\"status\":429,\"reason_code\":42901}", "WARN: slow down")]
    public void TheGeneralTextIsSeverityAndMessage(string json, string expected)
    {
        Assert.Equal(expected, BackendAccess.GetErrorText(json));
        // Only the last row carries a status and a reason code, so the parsed numbers are checked
        // for that one alone.
        if (json.StartsWith("{\"severity", StringComparison.Ordinal))
        {
            var error = BackendAccess.ParseError(json);
            Assert.Equal((429, 42901), (error.Status, error.ReasonCode));
        }
    }

    [Theory]
    [InlineData(Environments.Environment.Development, "cat@example.com")]
    [InlineData(Environments.Environment.Staging, "c***@example.com")]
    [InlineData(Environments.Environment.Production, "c***@example.com")]
    public void TheAddressIsMaskedOutsideDevelopment(Environments.Environment environment, string shown)
    {
        Assert.Equal(shown, BackendAccess.MaskEmail("cat@example.com", environment));
        Assert.Equal("***", BackendAccess.MaskEmail("no-at-sign", Environments.Environment.Production));
    }

    [Fact]
    public void GetClientHandsOutOneClientForTheWholeRun()
    {
        using var game = BackendGame.Scripted((_, _) => null);
        var first = BackendAccess.GetClient();
        Assert.Same(first, BackendAccess.GetClient());
        Assert.Same(game.Client, first);
        // Loading the boot scene again must not create a second client, since the signed-in
        // session belongs to the first.
        game.Host.Runtime.Scenes.LoadScene(BootScene.Key);
        game.Host.Step(2);
        Assert.Same(first, BackendAccess.GetClient());
        Assert.IsType<BackendClient>(first);
    }
}

public sealed class NicknameToBackendTests
{
    [Fact]
    public void ANewNicknameFromTheMultiplayerMenuGoesToTheBackend()
    {
        // Only the name update gets a scripted answer; null for other operations supplies none.
        using var game = BackendGame.Scripted((op, _) => op == Pounce.Backend.BackendOperations.UpdateName ? Answers.Data("{\"playerName\":\"Tiger\"}") : null);
        var view = game.Host.Create("Mode").AddComponent<GameView.UI.MultiplayerModeView>();
        view.OnNicknameEdited("Tiger");
        // The request may go out some steps after the edit, so the test waits for it before
        // reading its body.
        game.Until(() => game.Transport.Count(Pounce.Backend.BackendOperations.UpdateName) == 1, "the name update");
        Assert.Equal("Tiger", game.Transport.Bodies(Pounce.Backend.BackendOperations.UpdateName).Single()["name"]!.GetValue<string>());
        // The local nickname has to change too, not just the one sent to the backend.
        Assert.Equal("Tiger", LoadoutStore.Nickname);
    }
}
