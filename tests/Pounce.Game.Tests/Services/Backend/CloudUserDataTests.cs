/*
 * Exercises how the profile travels between a device and its cloud copy, through sign-up, device
 * change, failed reads, damaged records and oversized pushes. A test starts a run with `Game` or
 * `NewDevice`, changes `UserDataService.Data`, calls `Save`, `Pull` or `Push`, lets
 * `WaitForTransfers` run the game until the traffic ends, and then compares the backend's entity
 * with the stored local record. Profile, transfer flags and preferences are reached through static
 * classes, so `Game` ends the previous run before it starts another. The abstract class holds the
 * tests, and the two sealed classes at the end run them against their own backend kind.
 */
using CommonUtils;
using DataModule;
using GameView.UI;
using Newtonsoft.Json.Linq;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>The profile's cloud copy against a real backend: saves push it, a new device pulls it, and nothing pushes a default record over it.</summary>
public abstract class CloudUserDataTests : IDisposable
{
    private const string Email = "whiskers@example.com";
    private const string Password = "correct-horse-7";

    protected abstract BackendKind Kind { get; }

    /// <summary>
    /// Stays null until `Backend` is first read, so a test that brings its own backend does not
    /// start this one.
    /// </summary>
    private TestBackend? _backend;
    private BackendGame? _game;

    private TestBackend Backend => _backend ??= TestBackend.Start(Kind);

    /// <summary>
    /// The game goes first because its client talks to the backend. Both may be null, as when a
    /// test has already ended its run itself.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        _backend?.Dispose();
    }

    /// <summary>A new run (the one before is ended): its own preferences and identity unless given.</summary>
    private BackendGame Game(IPreferencesStore? preferences = null, IClientIdentityStore? identity = null, TestBackend? backend = null)
    {
        _game?.Dispose();
        _game = new BackendGame(backend ?? Backend, identity: identity, preferences: preferences);
        return _game;
    }

    /// <summary>
    /// Reads the entity straight from the backend's store, past the game's client and its
    /// transport, so the check neither depends on a pull nor adds to the counted requests. Null
    /// means that the profile has no cloud copy.
    /// </summary>
    private static JToken? Entity(TestBackend backend, string profileId)
    {
        var entity = backend.Service.Store.ReadAsync(s => s.GetEntityAsync(profileId, nameof(UserData))).GetAwaiter().GetResult();
        return entity is null ? null : JsonSerialization.Parse(entity.Data);
    }

    /// <summary>
    /// Parses the raw stored text, not `UserDataService.Data`, so a change in memory that was never
    /// saved does not show up here.
    /// </summary>
    private static JToken Local() => JsonSerialization.Parse(EncryptedPrefs.GetRaw<UserData>());

    /// <summary>
    /// Dirty has to be waited for as well: a save made during a push leaves the flag set, and a
    /// further push follows. A failed transfer also ends the wait, so callers must check the
    /// outcome themselves.
    /// </summary>
    private static void WaitForTransfers(BackendGame game) =>
        game.Until(() => !UserDataStorage.IsPushing && !UserDataStorage.IsPulling && !UserDataStorage.IsCloudDirty, "the cloud transfers end");

    /// <summary>The account is made on a first device, which saves <paramref name="gold"/> to its cloud copy; returns its profile id.</summary>
    private string AccountWithGold(int gold)
    {
        var game = Game();
        var signedIn = game.Call(game.Client, (c, s, f) => c.AuthenticateEmailPassword(Email, Password, true, s, f));
        Assert.True(signedIn.Ok, signedIn.Json);
        UserDataService.Data.Progress!.Currency!.Gold = gold;
        UserDataService.Save();
        WaitForTransfers(game);
        // Proves that the cloud copy exists before a test builds on it; otherwise a later pull
        // could pass or fail for the wrong reason.
        Assert.Equal(gold, (int)Entity(Backend, game.Client.ProfileId)!["Progress"]!["Currency"]!["Gold"]!);
        return game.Client.ProfileId;
    }

    /// <summary>A second device with the account's saved sign-in and no profile of its own, signed in.</summary>
    private BackendGame NewDevice(IPreferencesStore? preferences = null, IClientIdentityStore? identity = null)
    {
        var game = Game(preferences, identity);
        // Comes after `Game`, which has just switched to the new run's preferences, and before
        // `SignIn`, which needs the saved account.
        CredentialsStore.Save(Email, Password);
        game.SignIn();
        Assert.True(game.Client.IsAuthenticated);
        return game;
    }

    [Fact]
    public void EarningGoldAndSavingMakesTheCloudCopyEqualTheLocalRecord()
    {
        var game = Game();
        game.SignIn();
        var wallet = CurrencyView.Find()!;
        // The test never calls `Save`; the wallet's own change has to lead to the push.
        wallet.AddGold(500, false);
        WaitForTransfers(game);

        var entity = Entity(Backend, game.Client.ProfileId);
        Assert.NotNull(entity);
        Assert.True(JToken.DeepEquals(Local(), entity), "the cloud copy is the stored record");
        Assert.Equal(UserDataService.Data.Progress!.Currency!.Gold, (int)entity!["Progress"]!["Currency"]!["Gold"]!);
        // The log shows the answer, not the record inside it.
        Assert.Contains(game.Messages, m => m.Contains("Cloud Success", StringComparison.Ordinal) && m.Contains("characters)", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Messages, m => m.Contains("\"Currency\"", StringComparison.Ordinal));
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void ANewDeviceSignedInToTheAccountPullsItsProgress()
    {
        AccountWithGold(777);
        var game = NewDevice();
        // No local record and a pending copy are the state of a fresh device; the pull below must
        // turn both flags round.
        Assert.False(UserDataService.HasSaved());
        Assert.True(UserDataStorage.IsCloudCopyPending);

        UserDataStorage.Pull();
        Assert.True(UserDataStorage.IsPulling);
        WaitForTransfers(game);

        Assert.True(UserDataService.HasSaved());
        Assert.False(UserDataStorage.IsCloudCopyPending);
        Assert.Equal(777, UserDataService.Data.Progress!.Currency!.Gold);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void AFailedPullPushesNoDefaultRecordOverTheCloudCopyAndTheNextStartFetchesIt()
    {
        var profile = AccountWithGold(777);
        var preferences = new MemoryPreferencesStore();
        var identity = new MemoryClientIdentityStore();
        var game = NewDevice(preferences, identity);
        // Answers the read of the entity with a 503, so the device cannot learn what the cloud
        // holds.
        game.Transport.Answer = (operation, _) => operation == BackendOperations.GetSingletonEntity ? Answers.Error(503, ReasonCodes.ServerError) : null;

        UserDataStorage.Pull();
        WaitForTransfers(game);
        Assert.True(UserDataStorage.IsCloudCopyPending);

        // Playing on meanwhile: the saves stay on the device and each one asks for the copy again.
        UserDataService.Data.Progress!.Currency!.Gold = 3;
        UserDataService.Save();
        // Waiting after each save lets its fetch end before the next one starts, which keeps the
        // count below exact.
        WaitForTransfers(game);
        UserDataService.Save();
        WaitForTransfers(game);
        Assert.Equal(0, game.Transport.Count(BackendOperations.UpdateSingletonEntity));
        // One fetch from the explicit `Pull` and one from each of the two saves make three, with
        // no update sent.
        Assert.Equal(3, game.Transport.Count(BackendOperations.GetSingletonEntity));
        // The flag is in the preferences as well as in memory, which is how the next run still
        // knows that it must not push.
        Assert.True(EncryptedPrefs.GetBool(UserDataStorage.CloudCopyPendingKey));
        Assert.Equal(777, (int)Entity(Backend, profile)!["Progress"]!["Currency"]!["Gold"]!);

        // The next start has a local record, so it pushes; the record is still waiting for the copy, so it fetches instead.
        game = NewDevice(preferences, identity);
        Assert.True(UserDataService.HasSaved());
        Assert.True(UserDataStorage.IsCloudCopyPending);
        UserDataStorage.Push();
        WaitForTransfers(game);
        Assert.Equal(0, game.Transport.Count(BackendOperations.UpdateSingletonEntity));
        Assert.False(UserDataStorage.IsCloudCopyPending);
        // The cloud's 777 replaces the local 3: while the copy is pending, the local record gives
        // way.
        Assert.Equal(777, UserDataService.Data.Progress!.Currency!.Gold);

        // From now on saves go up as usual.
        UserDataService.Data.Progress!.Currency!.Gold = 800;
        UserDataService.Save();
        WaitForTransfers(game);
        Assert.True(JToken.DeepEquals(Local(), Entity(Backend, profile)));
    }

    [Fact]
    public void AnAccountWithoutACloudCopyIsAnswerEnoughAndTheFirstSaveMakesIt()
    {
        // The account is created without a save, so the backend knows the profile but holds no
        // entity for it.
        var profile = Game().CreateAccount(Email, Password);
        var game = NewDevice();
        UserDataStorage.Pull();
        WaitForTransfers(game);
        // A missing entity settles the question just as a found one does. If the flag stayed set,
        // the save below would fetch again instead of making the copy.
        Assert.False(UserDataStorage.IsCloudCopyPending);
        Assert.False(UserDataService.HasSaved());

        UserDataService.Data.Progress!.Currency!.Gold = 12;
        UserDataService.Save();
        WaitForTransfers(game);
        Assert.True(JToken.DeepEquals(Local(), Entity(Backend, profile)));
    }

    [Fact]
    public void AnEntityOfAnotherTypeIsIgnored()
    {
        var game = NewDeviceWithAnswer("""{"status":200,"data":{"entityType":"GameSettingsData","data":{"Music":false,"Sound":false}}}""");
        // Music is stored as on while the answer says off, so applying the foreign entity would
        // change the raw text compared below.
        GameSettings.SetMusic(true);
        var settings = EncryptedPrefs.GetRaw<GameSettingsData>();

        UserDataStorage.Pull();
        WaitForTransfers(game);

        Assert.Equal(settings, EncryptedPrefs.GetRaw<GameSettingsData>());
        Assert.False(UserDataService.HasSaved());
        Assert.Contains(game.Host.Warnings(), w => w.Contains("\"GameSettingsData\" was ignored", StringComparison.Ordinal));
    }

    /// <summary>
    /// The script is set after the sign-in and covers the entity read alone, with a 200 status, so
    /// the content of the answer decides what happens.
    /// </summary>
    private BackendGame NewDeviceWithAnswer(string entityAnswer)
    {
        Game().CreateAccount(Email, Password);
        var game = NewDevice();
        game.Transport.Answer = (operation, _) => operation == BackendOperations.GetSingletonEntity ? new BackendResponse(200, entityAnswer) : null;
        return game;
    }

    [Fact]
    public void AStoredProfileThatDoesNotParseIsKeptAsideAndTheCloudCopyPulled()
    {
        var profile = AccountWithGold(640);
        // The run has to end before `TestHost` opens the other preferences, and the field is
        // cleared so that `Game` does not dispose it a second time.
        _game!.Dispose();
        _game = null;
        var preferences = new MemoryPreferencesStore();
        // The text is valid JSON, but Gold is a word where a number belongs. The host closes right
        // after the write, which frees the preferences for the new device.
        using (var broken = new TestHost(new EngineSettings { Preferences = preferences }))
            EncryptedPrefs.SetRaw<UserData>("""{"Progress":{"Currency":{"Gold":"lots"}}}""");

        var game = NewDevice(preferences);
        // True although the record is unreadable: this looks at whether one is stored, not at
        // whether it parses.
        Assert.True(UserDataService.HasSaved());
        // As the start-up does with a local record: push it. It does not read as a profile, so it is set aside and the copy fetched.
        UserDataStorage.Push();
        WaitForTransfers(game);

        Assert.Equal(0, game.Transport.Count(BackendOperations.UpdateSingletonEntity));
        Assert.True(EncryptedPrefs.HasKey("UserData" + EncryptedPrefs.CorruptSuffix));
        Assert.Equal(640, UserDataService.Data.Progress!.Currency!.Gold);
        Assert.Equal(640, (int)Entity(Backend, profile)!["Progress"]!["Currency"]!["Gold"]!);
    }

    [Fact]
    public void AProfileAboveTheBackendsSizeLimitIsAFailureAndOverwritesNothing()
    {
        // Declared with `using`, so it is disposed when the method returns, earlier than the
        // class's own `Dispose`.
        using var small = TestBackend.Start(Kind, o => o.Limits.MaxEntityBytes = 4096);
        var game = Game(backend: small);
        game.SignIn();
        UserDataService.Data.Progress!.Currency!.Gold = 5;
        UserDataService.Save();
        WaitForTransfers(game);
        var before = Entity(small, game.Client.ProfileId);
        Assert.NotNull(before);

        // The names alone take 400 × 12 characters plus 1,090 digits, 5,890 in all, which is past
        // the limit of 4,096 bytes before quotes and commas.
        UserDataService.Data.Progress!.PickedUpCollectibles.AddRange(Enumerable.Range(0, 400).Select(i => "collectible_" + i));
        UserDataService.Save();
        WaitForTransfers(game);

        Assert.True(JToken.DeepEquals(before, Entity(small, game.Client.ProfileId)), "the cloud copy is unchanged");
        Assert.Contains(game.Host.Errors, e => e.Contains("reasonCode: " + ReasonCodes.TooLarge, StringComparison.Ordinal));
        Assert.Contains(game.Host.Errors, e => e.Contains("larger than the backend takes; the cloud copy was not changed", StringComparison.Ordinal));
        // The refused push costs the device nothing: the local record keeps the 400 entries.
        Assert.Equal(400, EncryptedPrefs.Get<UserData>()!.Progress!.PickedUpCollectibles.Count);
        // The game must end before `small` does, and the cleared field keeps `Dispose` from ending
        // it again.
        game.Dispose();
        _game = null;
    }

    [Fact]
    public void TwentySavesDuringOnePushGiveOnePushInFlightAndTheLastStatePushedAtTheEnd()
    {
        var game = Game();
        game.SignIn();
        // The first save starts a push that carries gold 1. The other 19 find it in flight and
        // only mark the record dirty, so one further push with gold 20 covers them.
        for (var gold = 1; gold <= 20; gold++)
        {
            UserDataService.Data.Progress!.Currency!.Gold = gold;
            UserDataService.Save();
        }
        Assert.True(UserDataStorage.IsPushing);
        Assert.True(UserDataStorage.IsCloudDirty);
        WaitForTransfers(game);

        var pushes = game.Transport.Bodies(BackendOperations.UpdateSingletonEntity).ToList();
        Assert.Equal(2, pushes.Count);
        Assert.Equal(1, (int)pushes[0]["data"]!["Progress"]!["Currency"]!["Gold"]!);
        Assert.Equal(20, (int)pushes[1]["data"]!["Progress"]!["Currency"]!["Gold"]!);
        Assert.Equal(20, (int)Entity(Backend, game.Client.ProfileId)!["Progress"]!["Currency"]!["Gold"]!);
    }

    [Fact]
    public void AProfileWithEveryCarriedSectionComesBackOnAnotherDeviceByteForByte()
    {
        var first = Game();
        Assert.True(first.Call(first.Client, (c, s, f) => c.AuthenticateEmailPassword(Email, Password, true, s, f)).Ok);
        // Umlaut, angle bracket and quotation marks are characters that JSON writers may escape in
        // different ways, which a byte-for-byte comparison brings to light.
        UserDataService.Data.Profile!.Name = "Mäuschen <3> \"Tom\"";
        UserDataService.Data.Analytics = JsonSerialization.Deserialize<AnalyticsData>(AnalyticsDocumentFixture.Full);
        global::Analytics.AnalyticsUserProperties.SetUserProperty("Status:Quality", "High", false, false);
        global::Analytics.AnalyticsUserProperties.SetUserProperty("Statistic:gameplayTime", 95, true, false);
        UserDataService.Save();
        WaitForTransfers(first);
        var saved = EncryptedPrefs.GetRaw<UserData>();
        Assert.Contains(AnalyticsDocumentFixture.Full, saved, StringComparison.Ordinal);

        var second = NewDevice();
        UserDataStorage.Pull();
        WaitForTransfers(second);
        // As the start-up does after the pull: the record is loaded, then saved with the next change.
        UserDataService.Reload();
        // Writes the record again from the loaded objects. Without this step the comparison would
        // cover the pulled text but not the reading and writing of its sections.
        UserDataService.SaveLocal();
        Assert.Equal(saved, EncryptedPrefs.GetRaw<UserData>());
    }
}

/// <summary>
/// The test runner skips the abstract class and runs the inherited tests here, with `Kind` read
/// when `Backend` is first used.
/// </summary>
public sealed class EmbeddedCloudUserDataTests : CloudUserDataTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

public sealed class ServerCloudUserDataTests : CloudUserDataTests
{
    protected override BackendKind Kind => BackendKind.Server;
}
