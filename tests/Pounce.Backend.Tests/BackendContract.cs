/*
 * Runs a running backend through its game-side client API and checks answers, reason codes and the
 * stored rows. InitializeAsync starts a harness of the subclass's transport kind before a test and
 * DisposeAsync tears it down, so tests can reuse the same email, boards and entity names without
 * seeing each other's data. Test bodies build clients from H, mostly through SignedInAnonymous and
 * EmailAccount, and call Ok or Fails with a lambda that receives the success and failure
 * callbacks. Requests that the typed client cannot form go through H.RawAsync with a token from
 * RawSignIn.
 */
using System.Text.Json.Nodes;
using Pounce.Backend.Client;

namespace Pounce.Backend.Tests;

/// <summary>The backend's behaviour as game-side clients see it. Each transport (and store) runs the same suite through a subclass.</summary>
public abstract partial class BackendContract : IAsyncLifetime
{
    protected abstract TransportKind Kind { get; }
    protected virtual bool Postgres => false;
    /// <summary>
    /// Assigned once StartAsync has finished, so it is still null in a subclass constructor and
    /// while the harness is starting.
    /// </summary>
    protected BackendHarness H { get; private set; } = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test and awaits this first, which gives
    /// the test a harness of its own. Configure is passed as a method group, so a subclass override
    /// is the one that runs.
    /// </summary>
    public async Task InitializeAsync() => H = await BackendHarness.StartAsync(Kind, Postgres, Configure);

    /// <summary>
    /// An override has to work from the options it is given, because H is not yet assigned when the
    /// harness starts. The base version leaves the options as they came.
    /// </summary>
    protected virtual void Configure(BackendOptions options)
    {
    }

    public async Task DisposeAsync() => await H.DisposeAsync();

    private const string Email = "cat.owner@example.com";
    private const string Password = "whiskers1";

    /// <summary>
    /// Hands back a client with a live session on a new anonymous profile. The id is read from the
    /// answer and compared with the one the client stored, so a client that loses or mixes up its
    /// id fails here, before the test's own steps.
    /// </summary>
    private GameClient SignedInAnonymous(out string profileId)
    {
        var client = H.NewClient();
        var answer = client.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        profileId = answer.Data!["profileId"]!.GetValue<string>();
        Assert.Equal(profileId, client.Client.ProfileId);
        return client;
    }

    /// <summary>
    /// The email is attached to the anonymous profile that is already signed in, so profileId stays
    /// the same and the session stays open. The password is the shared constant; tests that need a
    /// mismatch pass another one when they sign in.
    /// </summary>
    private GameClient EmailAccount(string email, out string profileId, string name = "Account")
    {
        var client = SignedInAnonymous(out profileId);
        client.Ok((c, s, f) => c.UpdateUserName(name, s, f));
        client.Ok((c, s, f) => c.AttachEmailIdentity(email, Password, s, f));
        return client;
    }

    /// <summary>
    /// A page without a "leaderboard" array throws here and fails the test, so a missing list
    /// cannot pass as an empty one.
    /// </summary>
    private static JsonArray Rows(Answer answer) => answer.Data!["leaderboard"]!.AsArray();

    /// <summary>
    /// Fits scripts that answer with an array. DeleteUser answers with a bare number, on which
    /// AsArray would throw, so its test reads the "response" node directly.
    /// </summary>
    private static JsonArray ScriptRows(Answer answer) => answer.Data!["response"]!.AsArray();

    // The game-side flow this backend exists for.

    [ContractFact]
    public async Task Two_installations_share_one_account_and_deletion_with_the_code_removes_everything()
    {
        var first = SignedInAnonymous(out var profileId);
        first.Ok((c, s, f) => c.UpdateUserName("Mittens", s, f));
        first.Ok((c, s, f) => c.AttachEmailIdentity(Email, Password, s, f));
        Assert.Equal("email", first.Client.AuthenticationType);
        // Both boards matter later: Kitchen is read back from the second installation, and Global
        // has to be empty once the account is deleted.
        first.Ok((c, s, f) => c.PostScoreToLeaderboard("Kitchen", 420, "{\"country\":\"DE\"}", s, f));
        first.Ok((c, s, f) => c.PostScoreToLeaderboard("Global", 420, "{\"country\":\"DE\"}", s, f));
        first.Ok((c, s, f) => c.UpdateSingletonEntity("UserData", "{\"Progress\":{\"Gold\":5}}", null, -1, s, f));

        var second = H.NewClient();
        // The ids have to differ, because a repeated sign-in from one installation replaces its
        // session quietly and the superseded check below would then not hold.
        Assert.NotEqual(first.Client.InstallationId, second.Client.InstallationId);
        second.Ok((c, s, f) => c.AuthenticateEmailPassword(Email, Password, false, s, f));
        Assert.Equal(profileId, second.Client.ProfileId);
        var profile = second.Ok((c, s, f) => c.GetProfile(s, f));
        Assert.Equal(profileId, profile.Data!["profileId"]!.GetValue<string>());
        Assert.Equal("Mittens", profile.Data["playerName"]!.GetValue<string>());
        // Positions in the request count from 0, so 0 to 9 asks for ten rows, while the rank in a
        // row counts from 1.
        var page = second.Ok((c, s, f) => c.GetGlobalLeaderboardPage("Kitchen", LeaderboardSort.HighToLow, 0, 9, s, f));
        var row = Assert.Single(Rows(page));
        Assert.Equal(profileId, row!["playerId"]!.GetValue<string>());
        Assert.Equal("Mittens", row["name"]!.GetValue<string>());
        Assert.Equal(420, row["score"]!.GetValue<long>());
        Assert.Equal(1, row["rank"]!.GetValue<long>());
        var entity = second.Ok((c, s, f) => c.GetSingletonEntity("UserData", s, f));
        Assert.Equal(5, entity.Data!["data"]!["Progress"]!["Gold"]!.GetValue<int>());

        // The newer sign-in on the other installation ended the first one's session.
        first.Fails(ReasonCodes.SessionSuperseded, (c, s, f) => c.GetGlobalLeaderboardEntryCount("Kitchen", s, f));

        // The code is taken from the captured mail, since that is where the account's owner
        // receives it, and then handed to DeleteUser together with the profile id.
        second.Ok((c, s, f) => c.RunScript("GenerateDeleteAccountCode", $"{{\"profileId\":\"{profileId}\"}}", s, f));
        var code = H.Mail.LastCode(Email, "deletion");
        Assert.Matches("^[0-9]{4}$", code);
        var deleted = second.Ok((c, s, f) => c.RunScript("DeleteUser", $"{{\"profileId\":\"{profileId}\",\"authCode\":\"{code}\"}}", s, f));
        // Comparing the JSON text pins the type as well: a string would come out with its quotes
        // and not match.
        Assert.Equal("200", deleted.Data!["response"]!.ToJsonString());
        // The counts include the "sessions" entry, so the session that asked for the deletion has
        // to be gone too.
        Assert.All(await H.RowsOfAsync(profileId), pair => Assert.Equal(0, pair.Value));

        var third = H.NewClient();
        third.Fails(ReasonCodes.EmailNotRegistered, (c, s, f) => c.AuthenticateEmailPassword(Email, Password, false, s, f));
        // Reading a board needs a session, and the email can no longer give one, so the third
        // installation signs in anonymously first.
        third.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        Assert.Empty(Rows(third.Ok((c, s, f) => c.GetGlobalLeaderboardPage("Global", LeaderboardSort.HighToLow, 0, 9, s, f))));
    }

    // Reason codes of the account screens.

    [ContractFact]
    public void Unregistered_email_gives_40206_on_sign_in_and_merge()
    {
        // The within-session sign-in and the merge need an open session. The plain sign-in is
        // tried from a new client that has none.
        var client = SignedInAnonymous(out _);
        client.Fails(ReasonCodes.EmailNotRegistered, (c, s, f) => c.AuthenticateEmailPasswordWithinSession("nobody@example.com", Password, false, s, f));
        client.Fails(ReasonCodes.EmailNotRegistered, (c, s, f) => c.MergeEmailIdentity("nobody@example.com", Password, s, f));
        H.NewClient().Fails(ReasonCodes.EmailNotRegistered, (c, s, f) => c.AuthenticateEmailPassword("nobody@example.com", Password, false, s, f));
    }

    [ContractFact]
    public void Sign_in_to_another_profiles_email_gives_40207_and_the_merge_keeps_both_profiles_data()
    {
        // Each side holds the better score on one board: Kitchen is 100 against the device's 300,
        // Garden 900 against 10. A merge that simply kept one side's scores would fail on one of
        // them.
        var account = EmailAccount(Email, out var accountId, "Tom");
        account.Ok((c, s, f) => c.PostScoreToLeaderboard("Kitchen", 100, "{\"country\":\"DE\"}", s, f));
        account.Ok((c, s, f) => c.PostScoreToLeaderboard("Garden", 900, "{\"country\":\"DE\"}", s, f));
        account.Ok((c, s, f) => c.UpdateSingletonEntity("UserData", "{\"owner\":\"account\"}", null, -1, s, f));
        account.Ok((c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#3\",\"firstVersion\":\"MIN#500\",\"lastVersion\":\"SET#7\",\"travelledDistance\":\"INC#1.5\",\"goldSpent\":\"DEC#4\"}", s, f));

        var device = SignedInAnonymous(out var anonymousId);
        device.Ok((c, s, f) => c.PostScoreToLeaderboard("Kitchen", 300, "{\"country\":\"DE\"}", s, f));
        device.Ok((c, s, f) => c.PostScoreToLeaderboard("Garden", 10, "{\"country\":\"DE\"}", s, f));
        device.Ok((c, s, f) => c.UpdateSingletonEntity("UserData", "{\"owner\":\"device\"}", null, -1, s, f));
        device.Ok((c, s, f) => c.UpdateSingletonEntity("Wardrobe", "{\"hats\":2}", null, -1, s, f));
        // Puts the device's SET#9 one second after the account's SET#7, so the two do not share a
        // timestamp when the merge settles lastVersion.
        H.Clock.Advance(TimeSpan.FromSeconds(1));
        device.Ok((c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#2\",\"firstVersion\":\"MIN#400\",\"lastVersion\":\"SET#9\",\"travelledDistance\":\"INC#2.25\",\"goldSpent\":\"DEC#6\"}", s, f));

        // The refusal has to leave the device's session open, because the merge on the next line
        // runs in it.
        device.Fails(ReasonCodes.EmailTakenByOtherProfile, (c, s, f) => c.AuthenticateEmailPasswordWithinSession(Email, Password, false, s, f));
        device.Ok((c, s, f) => c.MergeEmailIdentity(Email, Password, s, f));
        // After the merge the client itself has moved to the account's profile, so the reads below
        // return the account's data.
        Assert.Equal(accountId, device.Client.ProfileId);

        var kitchen = device.Ok((c, s, f) => c.GetGlobalLeaderboardPage("Kitchen", LeaderboardSort.HighToLow, 0, 9, s, f));
        Assert.Equal(300, Assert.Single(Rows(kitchen))!["score"]!.GetValue<long>());
        var garden = device.Ok((c, s, f) => c.GetGlobalLeaderboardPage("Garden", LeaderboardSort.HighToLow, 0, 9, s, f));
        Assert.Equal(900, Assert.Single(Rows(garden))!["score"]!.GetValue<long>());
        // Both profiles hold a UserData entity and the account's copy wins. Wardrobe exists on the
        // device alone and is carried over.
        Assert.Equal("account", device.Ok((c, s, f) => c.GetSingletonEntity("UserData", s, f)).Data!["data"]!["owner"]!.GetValue<string>());
        Assert.Equal(2, device.Ok((c, s, f) => c.GetSingletonEntity("Wardrobe", s, f)).Data!["data"]!["hats"]!.GetValue<int>());
        var stats = device.Ok((c, s, f) => c.ReadAllPlayerStatistics(s, f)).Data!["statistics"]!;
        // Counters add up and the rest follow their operation: 3 + 2 = 5, the lower of 500 and
        // 400, the later SET of 9, 1.5 + 2.25 = 3.75, and -4 - 6 = -10. The fractions are exact in
        // binary, so 3.75 can be compared without a tolerance.
        Assert.Equal(5, stats["sessionCount"]!.GetValue<long>());
        Assert.Equal(400, stats["firstVersion"]!.GetValue<long>());
        Assert.Equal(9, stats["lastVersion"]!.GetValue<long>());
        Assert.Equal(3.75, stats["travelledDistance"]!.GetValue<double>());
        Assert.Equal(-10, stats["goldSpent"]!.GetValue<long>());

        // The emptied anonymous profile is gone, and this device's anonymous id now leads to the account.
        var rows = H.RowsOfAsync(anonymousId).GetAwaiter().GetResult();
        Assert.All(rows, pair => Assert.Equal(0, pair.Value));
        // Copies the device's stored identity into a new client, keeping the anonymous id. With
        // createIfMissing false the sign-in cannot succeed by making a new profile, so success
        // shows that the id was relinked to the account.
        var again = H.NewClient(new MemoryClientIdentityStore(device.Identity.Load() with { InstallationId = device.Client.InstallationId }));
        again.Ok((c, s, f) => c.AuthenticateAnonymous(s, f, createIfMissing: false));
        Assert.Equal(accountId, again.Client.ProfileId);
    }

    [ContractFact]
    public async Task Email_whose_profile_is_missing_gives_40208()
    {
        EmailAccount(Email, out var profileId);
        // Removes the profile row but leaves the email identity pointing at it. That is what
        // separates this answer from the one for an email that was never registered.
        await H.DropProfileRowOnlyAsync(profileId);
        H.NewClient().Fails(ReasonCodes.ProfileMissing, (c, s, f) => c.AuthenticateEmailPassword(Email, Password, false, s, f));
        SignedInAnonymous(out _).Fails(ReasonCodes.ProfileMissing, (c, s, f) => c.MergeEmailIdentity(Email, Password, s, f));
    }

    [ContractFact]
    public void Second_email_on_one_profile_gives_40211()
    {
        var client = EmailAccount(Email, out _);
        client.Fails(ReasonCodes.DuplicateIdentityType, (c, s, f) => c.AttachEmailIdentity("other@example.com", Password, s, f));
        // Attaching the very same email again is refused as well, so a caller cannot repeat the
        // attach call as if it had no effect.
        client.Fails(ReasonCodes.DuplicateIdentityType, (c, s, f) => c.AttachEmailIdentity(Email, Password, s, f));
    }

    [ContractFact]
    public void Attaching_an_email_of_another_profile_gives_40212_whatever_the_password()
    {
        EmailAccount(Email, out _);
        var other = SignedInAnonymous(out var otherId);
        other.Fails(ReasonCodes.MergeRequired, (c, s, f) => c.AttachEmailIdentity(Email, Password, s, f));
        // The upper-case spelling has to find the same identity, so emails match regardless of
        // case. A wrong password gets the same answer as the right one, so the reply does not
        // reveal whether the password fits.
        other.Fails(ReasonCodes.MergeRequired, (c, s, f) => c.AttachEmailIdentity(Email.ToUpperInvariant(), "different-pass", s, f));
        Assert.Equal("anonymous", other.Ok((c, s, f) => c.GetProfile(s, f)).Data!["identities"]![0]!["type"]!.GetValue<string>());
        Assert.Equal(otherId, other.Client.ProfileId);
    }

    [ContractFact]
    public void Wrong_password_gives_40307_on_sign_in_and_merge()
    {
        EmailAccount(Email, out _);
        H.NewClient().Fails(ReasonCodes.WrongPassword, (c, s, f) => c.AuthenticateEmailPassword(Email, "not-the-one", false, s, f));
        var device = SignedInAnonymous(out _);
        device.Fails(ReasonCodes.WrongPassword, (c, s, f) => c.AuthenticateEmailPasswordWithinSession(Email, "not-the-one", false, s, f));
        // Getting the password error here also shows that the failed sign-in above did not end the
        // device's session.
        device.Fails(ReasonCodes.WrongPassword, (c, s, f) => c.MergeEmailIdentity(Email, "not-the-one", s, f));
    }

    [ContractFact]
    public void A_newer_sign_in_elsewhere_ends_the_older_session_with_40356_on_any_request_while_the_same_installation_replaces_quietly()
    {
        var first = EmailAccount(Email, out _);
        // Signs in again from the same installation. The old session is replaced, the client takes
        // the new one, and the next request goes through with no superseded error.
        first.Ok((c, s, f) => c.AuthenticateEmailPassword(Email, Password, false, s, f));
        first.Ok((c, s, f) => c.GetProfile(s, f));

        var second = H.NewClient();
        second.Ok((c, s, f) => c.AuthenticateEmailPassword(Email, Password, false, s, f));
        first.Fails(ReasonCodes.SessionSuperseded, (c, s, f) => c.UpdateSingletonEntity("UserData", "{}", null, -1, s, f));
        // On this error the client drops its own signed-in state, so the game can see that it must
        // sign in again.
        Assert.False(first.Client.IsAuthenticated);
        // Starts a client from the first one's stored identity, as a restarted game would. Its
        // stored credentials must not bring back a session that a newer sign-in has ended.
        var stale = H.NewClient(new MemoryClientIdentityStore(first.Identity.Load()));
        stale.Fails(ReasonCodes.SessionSuperseded, (c, s, f) => c.Reconnect(s, f));
        // The refused reconnect must not have disturbed the newer session.
        second.Ok((c, s, f) => c.GetProfile(s, f));
    }

    [ContractFact]
    public async Task Refused_requests_give_clear_errors_and_change_nothing()
    {
        var client = SignedInAnonymous(out var profileId);
        // Gives the profile one known value, so that the refused batches below can be shown to
        // have added nothing to it.
        client.Ok((c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#1\"}", s, f));
        var before = WithoutSessions(await H.RowsOfAsync(profileId));

        client.Fails(ReasonCodes.NotFound, (c, s, f) => c.RunScript("DropAllTables", "{}", s, f));
        // The first operation in the batch is valid and the second is not. The batch has to be
        // refused as a whole; if it were applied step by step, sessionCount would be 2 at the end
        // instead of 1.
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#1\",\"activeTime\":\"ADD#5\"}", s, f));
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#1\",\"activeTime\":\"INC#x\"}", s, f));
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.PostScoreToLeaderboard("Kitchen", -5, null, s, f));
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.PostScoreToLeaderboard("Kitchen'; DROP TABLE profiles;--", 5, null, s, f));
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.PostScoreToLeaderboard("", 5, null, s, f));
        // The extra data is valid JSON, but the country value itself contains a quote character.
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.PostScoreToLeaderboard("Kitchen", 5, "{\"country\":\"D\\\"E\"}", s, f));
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.UpdateUserName(new string('n', 200), s, f));
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.UpdateSingletonEntity("UserData", "not json", null, -1, s, f));
        // The range is reversed, starting at 5 and ending at 2; the next call asks for more rows
        // than one page may hold.
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.GetGlobalLeaderboardPage("Kitchen", LeaderboardSort.HighToLow, 5, 2, s, f));
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.GetGlobalLeaderboardPage("Kitchen", LeaderboardSort.HighToLow, 0, 10_000, s, f));

        // Broken JSON and unknown operations cannot be sent through the typed client, so the rest
        // goes over the raw route. This sign-in replaces the client's session, which is why the
        // client signs in again before the final reads.
        var token = RawSignIn(client);
        var malformed = await H.RawAsync(BackendOperations.PostScore, "{\"leaderboardId\":\"Kitchen\",", token);
        Assert.Equal((400, ReasonCodes.BadRequest), (malformed.Status, Reason(malformed)));
        var notObject = await H.RawAsync(BackendOperations.PostScore, "[1,2]", token);
        Assert.Equal(ReasonCodes.BadRequest, Reason(notObject));
        // The filler alone is as long as the whole request may be, so the JSON around it pushes
        // the body over the limit.
        var huge = await H.RawAsync(BackendOperations.UpdateSingletonEntity,
            $"{{\"entityType\":\"UserData\",\"data\":{{\"x\":\"{new string('a', H.Options.Limits.MaxRequestBytes)}\"}}}}", token);
        Assert.Equal((413, ReasonCodes.TooLarge), (huge.Status, Reason(huge)));
        // The data object is its filler plus the 8 characters of {"x":""}, which makes it 8 bytes
        // larger than MaxEntityBytes.
        var bigEntity = await H.RawAsync(BackendOperations.UpdateSingletonEntity,
            $"{{\"entityType\":\"UserData\",\"data\":{{\"x\":\"{new string('a', H.Options.Limits.MaxEntityBytes)}\"}}}}", token);
        Assert.Equal((413, ReasonCodes.TooLarge), (bigEntity.Status, Reason(bigEntity)));
        var unknown = await H.RawAsync("leaderboard/drop", "{}", token);
        Assert.Equal((404, ReasonCodes.NotFound), (unknown.Status, Reason(unknown)));
        var noSession = await H.RawAsync(BackendOperations.GetProfile, "{}", null);
        Assert.Equal((401, ReasonCodes.NotAuthenticated), (noSession.Status, Reason(noSession)));
        var forged = await H.RawAsync(BackendOperations.GetProfile, "{}", "forged-token");
        Assert.Equal(ReasonCodes.NotAuthenticated, Reason(forged));

        // These are row counts, which would not show a changed value, so the statistic itself is
        // read back below.
        Assert.Equal(before, WithoutSessions(await H.RowsOfAsync(profileId)));
        client.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        Assert.Equal(1, client.Ok((c, s, f) => c.ReadAllPlayerStatistics(s, f)).Data!["statistics"]!["sessionCount"]!.GetValue<long>());
        Assert.Equal(0, client.Ok((c, s, f) => c.GetGlobalLeaderboardEntryCount("Kitchen", s, f)).Data!["entryCount"]!.GetValue<long>());
    }

    /// <summary>
    /// Sign-ins during the test alter the session rows, so they are left out of the
    /// before-and-after comparison.
    /// </summary>
    private static Dictionary<string, long> WithoutSessions(IReadOnlyDictionary<string, long> rows) =>
        rows.Where(p => p.Key != "sessions").ToDictionary(p => p.Key, p => p.Value);

    private static int Reason(BackendResponse response) => JsonNode.Parse(response.Json)!["reason_code"]!.GetValue<int>();

    /// <summary>Signs the client's own profile in through the raw route (the client never hands out its token); this replaces the client's session.</summary>
    private string RawSignIn(GameClient client)
    {
        // Sending both stored ids leads to the client's existing profile, so the raw requests act
        // on the same rows that the test counts.
        var body = new JsonObject { ["installationId"] = client.Client.InstallationId, ["anonymousId"] = client.Client.AnonymousId };
        var answer = H.RawAsync(BackendOperations.AuthAnonymous, body.ToJsonString()).GetAwaiter().GetResult();
        return JsonNode.Parse(answer.Json)!["data"]!["sessionToken"]!.GetValue<string>();
    }
}
