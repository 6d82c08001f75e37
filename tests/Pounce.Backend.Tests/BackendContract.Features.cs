/*
 * Feature tests that a concrete subclass of BackendContract runs against its own backend setup.
 * Players are made through game clients whose Ok and Fails helpers run one callback-style call and
 * check the outcome, Fails also against a reason code. The shared harness H supplies the clock
 * that tests move forward, the mails sent, raw requests and direct reads of the store, so a test
 * can compare what the client was told with what was really kept. Small helpers at the top create
 * named players, post scores and flatten leaderboard rows for comparison.
 */
using System.Text.Json.Nodes;
using Pounce.Backend.Client;

namespace Pounce.Backend.Tests;


public abstract partial class BackendContract
{
    /// <summary>
    /// Signs in anonymously and sets the country on the client before the rename request is sent.
    /// This country is separate from the one Post puts in a score's data, so a test with a player
    /// outside "DE" has to pass it to both.
    /// </summary>
    private GameClient Player(string name, out string profileId, string country = "DE")
    {
        var client = SignedInAnonymous(out profileId);
        client.Client.CountryCode = country;
        client.Ok((c, s, f) => c.UpdateUserName(name, s, f));
        return client;
    }

    /// <summary>
    /// The country travels in the score's own JSON data and is not taken from the client, which
    /// lets a test post from a different country than the player's.
    /// </summary>
    private static void Post(GameClient client, string board, long score, string country = "DE") =>
        client.Ok((c, s, f) => c.PostScoreToLeaderboard(board, score, new JsonObject { ["country"] = country }.ToJsonString(), s, f));

    /// <summary>
    /// Keeps the order of the rows, so comparing the result checks sorting as well as values. A row
    /// lacking one of the three fields throws and fails the test.
    /// </summary>
    private static (string Id, long Score, long Rank)[] Read(JsonArray rows) =>
        rows.Select(r => (r!["playerId"]!.GetValue<string>(), r["score"]!.GetValue<long>(), r["rank"]!.GetValue<long>())).ToArray();

    /// <summary>
    /// Six players post, one of them three times, and the same board is then read as pages, as
    /// views around a player and from the low end.
    /// </summary>
    [ContractFact]
    public void Leaderboards_keep_the_best_score_and_rank_pages_and_views_around_the_player()
    {
        var ids = new string[6];
        var clients = new GameClient[6];
        long[] scores = [50, 80, 80, 10, 99, 30];
        for (var i = 0; i < 6; i++)
        {
            clients[i] = Player("P" + i, out ids[i]);
            // Players 1 and 2 both score 80. The second between posts gives them different times,
            // so the tie has a fixed order: the earlier post ranks 2 and the later one 3.
            H.Clock.Advance(TimeSpan.FromSeconds(1));
            Post(clients[i], "Attic", scores[i]);
        }
        // Player 3 stands at 10. The 5 must not lower that and the 60 must raise it, leaving 60
        // and rank 4.
        Post(clients[3], "Attic", 5);
        Post(clients[3], "Attic", 60);

        // Order: 99 (4), 80 (1, earlier), 80 (2), 60 (3), 50 (0), 30 (5).
        var page = Read(Rows(clients[0].Ok((c, s, f) => c.GetGlobalLeaderboardPage("Attic", LeaderboardSort.HighToLow, 0, 9, s, f))));
        Assert.Equal([(ids[4], 99L, 1L), (ids[1], 80L, 2L), (ids[2], 80L, 3L), (ids[3], 60L, 4L), (ids[0], 50L, 5L), (ids[5], 30L, 6L)], page);
        // Page indexes start at 0 and include both ends, so 2 to 3 returns two rows, with ranks 3
        // and 4.
        var second = Read(Rows(clients[0].Ok((c, s, f) => c.GetGlobalLeaderboardPage("Attic", LeaderboardSort.HighToLow, 2, 3, s, f))));
        Assert.Equal([(ids[2], 80L, 3L), (ids[3], 60L, 4L)], second);
        // Two before and one after player 3, who has rank 4, gives ranks 2 to 5.
        var view = Read(Rows(clients[3].Ok((c, s, f) => c.GetGlobalLeaderboardView("Attic", LeaderboardSort.HighToLow, 2, 1, s, f))));
        Assert.Equal([(ids[1], 80L, 2L), (ids[2], 80L, 3L), (ids[3], 60L, 4L), (ids[0], 50L, 5L)], view);
        // The leader has nobody above, so asking for three rows before is cut short instead of
        // failing.
        var top = Read(Rows(clients[4].Ok((c, s, f) => c.GetGlobalLeaderboardView("Attic", LeaderboardSort.HighToLow, 3, 0, s, f))));
        Assert.Equal([(ids[4], 99L, 1L)], top);
        // Ranks follow the requested direction: the 30 that was rank 6 from the top is rank 1 from
        // the bottom.
        var lowFirst = Read(Rows(clients[0].Ok((c, s, f) => c.GetGlobalLeaderboardPage("Attic", LeaderboardSort.LowToHigh, 0, 0, s, f))));
        Assert.Equal([(ids[5], 30L, 1L)], lowFirst);
        Assert.Equal(6, clients[0].Ok((c, s, f) => c.GetGlobalLeaderboardEntryCount("Attic", s, f)).Data!["entryCount"]!.GetValue<long>());

        // A player without an entry and a board nobody posted to both give empty results and a
        // count of 0, not errors.
        var outsider = Player("Nobody", out _);
        Assert.Empty(Rows(outsider.Ok((c, s, f) => c.GetGlobalLeaderboardView("Attic", LeaderboardSort.HighToLow, 2, 2, s, f))));
        Assert.Empty(Rows(outsider.Ok((c, s, f) => c.GetGlobalLeaderboardPage("NeverPosted", LeaderboardSort.HighToLow, 0, 9, s, f))));
        Assert.Equal(0, outsider.Ok((c, s, f) => c.GetGlobalLeaderboardEntryCount("NeverPosted", s, f)).Data!["entryCount"]!.GetValue<long>());
    }

    /// <summary>
    /// The best score and the country are kept by different rules: the score only improves, while
    /// name and country follow the newest post even if its score is lower.
    /// </summary>
    [ContractFact]
    public void Country_scripts_rank_within_the_country_of_the_latest_post()
    {
        var de1 = Player("Anna", out var anna);
        var fr = Player("Bruno", out var bruno, "FR");
        var de2 = Player("Clara", out var clara);
        Post(de1, "Hall", 10);
        Post(fr, "Hall", 500, "FR");
        Post(de2, "Hall", 40);
        // This lower score leaves Anna's 10 in place but moves her entry to "AT". The next post
        // brings it back to "DE", so she must show up there again with 10, not 7.
        Post(de1, "Hall", 5, "AT");
        Post(de1, "Hall", 7, "DE");
        // A score of 1 changes nothing on the board except the name shown, which the last
        // assertion reads back.
        de1.Ok((c, s, f) => c.PostScoreToLeaderboard("Hall", 1, "{\"country\":\"DE\",\"nickname\":\"Anna the Great\"}", s, f));

        var page = de1.Ok((c, s, f) => c.RunScript("GetCountryLeaderboardPage",
            "{\"leaderboardId\":\"Hall\",\"startIndex\":0,\"endIndex\":9,\"country\":\"DE\"}", s, f));
        // Bruno's 500 belongs to "FR", so Clara is first here and ranks are counted inside the
        // country.
        Assert.Equal([(clara, 40L, 1L), (anna, 10L, 2L)], Read(ScriptRows(page)));
        Assert.True(page.Data!["success"]!.GetValue<bool>());
        var later = de1.Ok((c, s, f) => c.RunScript("GetCountryLeaderboardPage",
            "{\"leaderboardId\":\"Hall\",\"startIndex\":1,\"endIndex\":1,\"country\":\"DE\"}", s, f));
        // The second row alone still carries rank 2: ranks come from the whole country list, not
        // from the position in the returned page.
        Assert.Equal([(anna, 10L, 2L)], Read(ScriptRows(later)));
        var view = de1.Ok((c, s, f) => c.RunScript("GetCountryLeaderboardView",
            "{\"leaderboardId\":\"Hall\",\"countBefore\":5,\"countAfter\":5,\"country\":\"DE\"}", s, f));
        Assert.Equal([(clara, 40L, 1L), (anna, 10L, 2L)], Read(ScriptRows(view)));
        var frenchView = de1.Ok((c, s, f) => c.RunScript("GetCountryLeaderboardView",
            "{\"leaderboardId\":\"Hall\",\"countBefore\":5,\"countAfter\":5,\"country\":\"FR\"}", s, f));
        // The view is built around the caller, and Anna has no entry in "FR", so it is empty
        // although Bruno has one there.
        Assert.Empty(ScriptRows(frenchView));
        Assert.Equal(2, de1.Ok((c, s, f) => c.RunScript("GetCountryLeaderboardSize", "{\"leaderboardId\":\"Hall\",\"country\":\"DE\"}", s, f))
            .Data!["response"]!.GetValue<long>());
        Assert.Equal(1, fr.Ok((c, s, f) => c.RunScript("GetCountryLeaderboardSize", "{\"leaderboardId\":\"Hall\",\"country\":\"FR\"}", s, f))
            .Data!["response"]!.GetValue<long>());
        // Leaving the country out matches nobody. It does not fall back to the whole board, for
        // the size here or for the page below.
        Assert.Equal(0, fr.Ok((c, s, f) => c.RunScript("GetCountryLeaderboardSize", "{\"leaderboardId\":\"Hall\"}", s, f))
            .Data!["response"]!.GetValue<long>());
        Assert.Empty(ScriptRows(fr.Ok((c, s, f) => c.RunScript("GetCountryLeaderboardPage", "{\"leaderboardId\":\"Hall\",\"startIndex\":0,\"endIndex\":9}", s, f))));
        // With 0 rows before and after, the view holds just the caller's own entry.
        var own = Assert.Single(Rows(de1.Ok((c, s, f) => c.GetGlobalLeaderboardView("Hall", LeaderboardSort.HighToLow, 0, 0, s, f))))!;
        Assert.Equal((10L, "Anna the Great", "DE"), (own["score"]!.GetValue<long>(), own["name"]!.GetValue<string>(), own["country"]!.GetValue<string>()));
    }

    /// <summary>
    /// A board's type decides which score counts as best, so a LOW_VALUE board keeps the smallest
    /// one.
    /// </summary>
    [ContractFact]
    public void Custom_leaderboards_follow_their_type_and_creation_is_idempotent()
    {
        var a = Player("A", out var aId);
        var b = Player("B", out var bId);
        const string request = "{\"leaderboardId\":\"testing\",\"leaderboardType\":\"LOW_VALUE\",\"rotationType\":\"NEVER\",\"rotationResetTime\":1735682400000,\"retainedCount\":2,\"customData\":null}";
        Assert.True(a.Ok((c, s, f) => c.RunScript("CreateCustomLeaderboard", request, s, f)).Data!["response"]!["created"]!.GetValue<bool>());
        // Creating the same board again, even by another player, succeeds and reports that nothing
        // was created, so callers need not check first.
        Assert.False(b.Ok((c, s, f) => c.RunScript("CreateCustomLeaderboard", request, s, f)).Data!["response"]!["created"]!.GetValue<bool>());
        Post(a, "testing", 30);
        // On a LOW_VALUE board 50 is worse than 30, so A keeps 30 and stays ahead of B's 40.
        Post(a, "testing", 50);
        Post(b, "testing", 40);
        var page = Read(Rows(a.Ok((c, s, f) => c.GetGlobalLeaderboardPage("testing", LeaderboardSort.LowToHigh, 0, 9, s, f))));
        Assert.Equal([(aId, 30L, 1L), (bId, 40L, 2L)], page);
        // A request for weekly rotation is refused as a bad request.
        a.Fails(ReasonCodes.BadRequest, (c, s, f) => c.RunScript("CreateCustomLeaderboard",
            "{\"leaderboardId\":\"weekly\",\"leaderboardType\":\"HIGH_VALUE\",\"rotationType\":\"WEEKLY\"}", s, f));
    }

    /// <summary>
    /// Follows three codes in turn: one used up by wrong attempts, one left to expire, and one that
    /// deletes the account. A code's outcome is read from the script's "response" value, because
    /// the call itself succeeds even when the code is rejected.
    /// </summary>
    [ContractFact]
    public async Task Deletion_code_is_bound_to_the_session_expires_and_allows_five_attempts()
    {
        var owner = EmailAccount(Email, out var ownerId);
        var other = EmailAccount("other@example.com", out var otherId);

        other.Fails(ReasonCodes.Forbidden, (c, s, f) => c.RunScript("GenerateDeleteAccountCode", $"{{\"profileId\":\"{ownerId}\"}}", s, f));
        owner.Ok((c, s, f) => c.RunScript("GenerateDeleteAccountCode", $"{{\"profileId\":\"{ownerId}\"}}", s, f));
        var code = H.Mail.LastCode(Email, "deletion");
        // Even the right code is refused when it comes from another profile's session, and this
        // call does not use up one of the owner's five attempts below.
        other.Fails(ReasonCodes.Forbidden, (c, s, f) => c.RunScript("DeleteUser", $"{{\"profileId\":\"{ownerId}\",\"authCode\":\"{code}\"}}", s, f));
        // Written as a difference: the other account must still have exactly one profile row.
        Assert.Equal(0, (await H.RowsOfAsync(otherId))["profiles"] - 1);

        // Too early for another code.
        owner.Fails(ReasonCodes.RateLimited, (c, s, f) => c.RunScript("GenerateDeleteAccountCode", "{}", s, f));
        // Picks a value that is sure to differ from the mailed code.
        var wrong = code == "0000" ? "1111" : "0000";
        for (var i = 0; i < 5; i++)
            Assert.Equal("401", owner.Ok((c, s, f) => c.RunScript("DeleteUser", $"{{\"profileId\":\"{ownerId}\",\"authCode\":\"{wrong}\"}}", s, f)).Data!["response"]!.ToJsonString());
        // After five wrong attempts the right code no longer works and answers 410 instead of 200.
        // The profile row must still be there.
        Assert.Equal("410", owner.Ok((c, s, f) => c.RunScript("DeleteUser", $"{{\"authCode\":\"{code}\"}}", s, f)).Data!["response"]!.ToJsonString());
        Assert.Equal(1, (await H.RowsOfAsync(ownerId))["profiles"]);

        // 181 seconds is past the wait that refused the second request above, so a new code is
        // mailed.
        H.Clock.Advance(TimeSpan.FromSeconds(181));
        owner.Ok((c, s, f) => c.RunScript("GenerateDeleteAccountCode", "{}", s, f));
        var expiring = H.Mail.LastCode(Email, "deletion");
        // 16 minutes outlast the code, so it answers 410 though it is correct and has not been
        // tried.
        H.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal("410", owner.Ok((c, s, f) => c.RunScript("DeleteUser", $"{{\"authCode\":\"{expiring}\"}}", s, f)).Data!["response"]!.ToJsonString());

        owner.Ok((c, s, f) => c.RunScript("GenerateDeleteAccountCode", "{}", s, f));
        var fresh = H.Mail.LastCode(Email, "deletion");
        // A new code starts with its own attempts: one wrong try answers 401 and the right code
        // still deletes the account afterwards.
        Assert.Equal("401", owner.Ok((c, s, f) => c.RunScript("DeleteUser", $"{{\"authCode\":\"{wrong}\"}}", s, f)).Data!["response"]!.ToJsonString());
        Assert.Equal("200", owner.Ok((c, s, f) => c.RunScript("DeleteUser", $"{{\"authCode\":\"{fresh}\"}}", s, f)).Data!["response"]!.ToJsonString());
        // Every row count for the owner must be zero, while the other account keeps its profile.
        Assert.All(await H.RowsOfAsync(ownerId), pair => Assert.Equal(0, pair.Value));
        Assert.Equal(1, (await H.RowsOfAsync(otherId))["profiles"]);
    }

    /// <summary>
    /// The anonymous profile first gets rows of several kinds, so that the zero counts after
    /// deletion prove that each kind is removed.
    /// </summary>
    [ContractFact]
    public async Task Anonymous_profiles_delete_directly_but_email_accounts_need_the_mailed_code()
    {
        // Another installation's event has to survive, which shows that the deletion is limited to
        // one player's data.
        var bystander = H.NewClient();
        bystander.Ok((c, s, f) => c.SendAnalyticsEvents("[{\"name\":\"Other:Device\"}]", s, f));
        var anonymous = H.NewClient();
        // Sent before sign-in, when there is no profile to attach it to. It must still disappear
        // with the profile.
        anonymous.Ok((c, s, f) => c.SendAnalyticsEvents("[{\"name\":\"Gameflow:GameLaunched\"}]", s, f));
        anonymous.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        var anonymousId = anonymous.Client.ProfileId;
        anonymous.Ok((c, s, f) => c.SendAnalyticsEvents("[{\"name\":\"FTUE:GameLoaded\"}]", s, f));
        Post(anonymous, "Kitchen", 5);
        anonymous.Ok((c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#1\"}", s, f, batchId: "b1"));
        anonymous.Ok((c, s, f) => c.UpdateSingletonEntity("UserData", "{}", null, -1, s, f));
        anonymous.Ok((c, s, f) => c.DeleteUser(s, f));
        Assert.All(await H.RowsOfAsync(anonymousId), pair => Assert.Equal(0, pair.Value));
        // Just the bystander's event is left, so both of the deleted player's events are gone,
        // including the one from before sign-in.
        Assert.Equal(["Other:Device"], (await H.Service.Store.ReadAsync(s => s.ListAnalyticsEventsAsync(10))).Select(e => e.Name));
        // The client forgets the deleted profile's id as well.
        Assert.Equal("", anonymous.Client.ProfileId);

        var account = EmailAccount(Email, out var accountId);
        // Direct deletion is closed to an account with an email address, and the refusal leaves
        // its profile row in place.
        account.Fails(ReasonCodes.Forbidden, (c, s, f) => c.DeleteUser(s, f));
        Assert.Equal(1, (await H.RowsOfAsync(accountId))["profiles"]);
    }

    /// <summary>
    /// The order of the confirm calls matters: a wrong code and a password that is too short must
    /// both leave the mailed code usable, and a successful reset must use it up.
    /// </summary>
    [ContractFact]
    public void Password_reset_mails_a_code_that_sets_a_new_password_and_ends_sessions()
    {
        var account = EmailAccount(Email, out var profileId);
        var anyone = H.NewClient();
        // An unknown address gets the same successful answer as a known one. The missing mail is
        // the one difference, and the caller does not see it.
        anyone.Ok((c, s, f) => c.ResetEmailPassword("unknown@example.com", s, f));
        Assert.DoesNotContain(H.Mail.Sent, m => m.To == "unknown@example.com");
        anyone.Ok((c, s, f) => c.ResetEmailPassword(Email, s, f));
        var code = H.Mail.LastCode(Email, "password");
        anyone.Fails(ReasonCodes.InvalidCode, (c, s, f) => c.ConfirmPasswordReset(Email, "00000000" == code ? "11111111" : "00000000", "newsecret", s, f));
        // The password is refused as a bad request without spending the code, which the next call
        // uses successfully.
        anyone.Fails(ReasonCodes.BadRequest, (c, s, f) => c.ConfirmPasswordReset(Email, code, "short", s, f));
        anyone.Ok((c, s, f) => c.ConfirmPasswordReset(Email, code, "newsecret", s, f));
        // The code worked once just above, so using it again is an invalid code even with an
        // acceptable password.
        anyone.Fails(ReasonCodes.InvalidCode, (c, s, f) => c.ConfirmPasswordReset(Email, code, "another1", s, f));

        // This session was open before the reset and must no longer be accepted.
        account.Fails(ReasonCodes.NotAuthenticated, (c, s, f) => c.GetProfile(s, f));
        anyone.Fails(ReasonCodes.WrongPassword, (c, s, f) => c.AuthenticateEmailPassword(Email, Password, false, s, f));
        // The address is matched without regard to case, and the new password leads to the same
        // profile.
        anyone.Ok((c, s, f) => c.AuthenticateEmailPassword(Email.ToUpperInvariant(), "newsecret", false, s, f));
        Assert.Equal(profileId, anyone.Client.ProfileId);
    }

    /// <summary>
    /// Each value is an operation and a number joined by "#". The expected totals below come from
    /// applying the batches in order, with a repeated batch id applied once.
    /// </summary>
    [ContractFact]
    public void Statistics_batches_apply_together_and_a_retried_batch_counts_once()
    {
        var client = Player("Stats", out _);
        const string batch = "{\"sessionCount\":\"INC#2\",\"travelledDistance\":\"INC#1.5\",\"firstVersion\":\"MIN#638303756830544450\",\"lastVersion\":\"SET#638303756830544450\",\"gameplayStarted\":\"MIN#0\",\"goldSpent\":\"DEC#0\"}";
        client.Ok((c, s, f) => c.ProcessStatistics(batch, s, f, batchId: "push-1"));
        // Same batch id, so the retry answers with the current totals: sessionCount is 2, not 4.
        var retried = client.Ok((c, s, f) => c.ProcessStatistics(batch, s, f, batchId: "push-1"));
        Assert.Equal(2, retried.Data!["statistics"]!["sessionCount"]!.GetValue<long>());
        // Zero does not win a MIN: firstVersion keeps its large value despite MIN#0, and
        // gameplayStarted, first sent as MIN#0, becomes 42. The increments give 2 + 1 = 3 sessions
        // and 1.5 + 0.25 = 1.75 distance.
        client.Ok((c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#1\",\"travelledDistance\":\"INC#0.25\",\"firstVersion\":\"MIN#0\",\"gameplayStarted\":\"MIN#42\",\"highest\":\"MAX#7\"}", s, f, batchId: "push-2"));
        // MAX#3 leaves highest at 7, and DEC#4 takes goldSpent from 0 to -4, so counters may go
        // below zero. No batch id is needed.
        client.Ok((c, s, f) => c.ProcessStatistics("{\"highest\":\"MAX#3\",\"goldSpent\":\"DEC#4\"}", s, f));

        var stats = client.Ok((c, s, f) => c.ReadAllPlayerStatistics(s, f)).Data!["statistics"]!;
        Assert.Equal(3, stats["sessionCount"]!.GetValue<long>());
        Assert.Equal(1.75, stats["travelledDistance"]!.GetValue<double>());
        Assert.Equal(638303756830544450, stats["firstVersion"]!.GetValue<long>());
        Assert.Equal(638303756830544450, stats["lastVersion"]!.GetValue<long>());
        Assert.Equal(42, stats["gameplayStarted"]!.GetValue<long>());
        Assert.Equal(7, stats["highest"]!.GetValue<long>());
        Assert.Equal(-4, stats["goldSpent"]!.GetValue<long>());

        // With big at the largest long, adding 1 would overflow. The batch is refused as a whole,
        // so the sessionCount increment listed before it does not count either and stays at 3.
        client.Ok((c, s, f) => c.ProcessStatistics($"{{\"big\":\"SET#{long.MaxValue}\"}}", s, f));
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#1\",\"big\":\"INC#1\"}", s, f));
        Assert.Equal(3, client.Ok((c, s, f) => c.ReadAllPlayerStatistics(s, f)).Data!["statistics"]!["sessionCount"]!.GetValue<long>());

        client.Ok((c, s, f) => c.ResetAllPlayerStatistics(s, f));
        // A reset removes the counters altogether instead of setting them to zero.
        Assert.Empty(client.Ok((c, s, f) => c.ReadAllPlayerStatistics(s, f)).Data!["statistics"]!.AsObject());
    }

    /// <summary>
    /// Bounds are checked per counter, but a single value outside them refuses everything in the
    /// batch.
    /// </summary>
    [ContractFact]
    public void A_batch_outside_the_bounds_is_refused_whole_with_its_reason()
    {
        var client = Player("Bounds", out _);
        // Ten million is the largest goldReceived increment accepted; the first case below goes
        // one over it.
        client.Ok((c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#1\",\"goldReceived\":\"INC#10000000\"}", s, f, batchId: "within"));
        (string Batch, string Counter)[] outside =
        [
            ("{\"goldReceived\":\"INC#10000001\",\"sessionCount\":\"INC#1\"}", "goldReceived"),
            ("{\"sessionCount\":\"INC#1\",\"pointsReceived\":\"INC#1000000001\"}", "pointsReceived"),
            ("{\"sessionCount\":\"INC#1\",\"lastVersion\":\"SET#-1\"}", "lastVersion"),
            ("{\"firstVersion\":\"MIN#-5\",\"sessionCount\":\"INC#1\"}", "firstVersion"),
        ];
        foreach (var (batch, counter) in outside)
        {
            // Each case has its own batch id, so none of them can be taken for a retry of another.
            var refused = client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.ProcessStatistics(batch, s, f, batchId: "outside-" + counter));
            Assert.Contains(counter, refused.Json, StringComparison.Ordinal);
        }

        // Nothing of a refused batch counted.
        var stats = client.Ok((c, s, f) => c.ReadAllPlayerStatistics(s, f)).Data!["statistics"]!;
        Assert.Equal(1, stats["sessionCount"]!.GetValue<long>());
        Assert.Equal(10_000_000, stats["goldReceived"]!.GetValue<long>());
        // A counter that was refused the first time it was sent must not exist at all, not even as
        // zero.
        Assert.Null(stats["pointsReceived"]);
        Assert.Null(stats["lastVersion"]);
        Assert.Null(stats["firstVersion"]);
    }

    /// <summary>
    /// An update names the version it expects to replace: 0 for an entity that does not exist yet,
    /// the current number for an existing one, or -1 to skip the check. Each successful write
    /// raises the version by one.
    /// </summary>
    [ContractFact]
    public void Singleton_entities_are_per_profile_with_optimistic_versions()
    {
        var a = Player("A", out _);
        var b = Player("B", out _);
        // A missing entity is a successful answer with null data, not an error.
        Assert.Null(a.Ok((c, s, f) => c.GetSingletonEntity("UserData", s, f)).Data);
        // Nothing is stored yet, so expecting version 3 is a conflict.
        a.Fails(ReasonCodes.VersionConflict, (c, s, f) => c.UpdateSingletonEntity("UserData", "{\"v\":0}", null, 3, s, f));
        var first = a.Ok((c, s, f) => c.UpdateSingletonEntity("UserData", "{\"v\":1}", null, 0, s, f));
        Assert.Equal(1, first.Data!["version"]!.GetValue<long>());
        a.Ok((c, s, f) => c.UpdateSingletonEntity("UserData", "{\"v\":2}", null, 1, s, f));
        // Version 1 was replaced by the write just before, so this stale update is refused and "v"
        // stays at 2.
        a.Fails(ReasonCodes.VersionConflict, (c, s, f) => c.UpdateSingletonEntity("UserData", "{\"v\":9}", null, 1, s, f));
        var any = a.Ok((c, s, f) => c.UpdateSingletonEntity("UserData", "{\"v\":3}", null, -1, s, f));
        Assert.Equal(3, any.Data!["version"]!.GetValue<long>());
        var read = a.Ok((c, s, f) => c.GetSingletonEntity("UserData", s, f));
        Assert.Equal("UserData", read.Data!["entityType"]!.GetValue<string>());
        Assert.Equal(3, read.Data["data"]!["v"]!.GetValue<int>());
        // B reads the same entity type and still finds nothing, as A's writes belong to A's
        // profile alone.
        Assert.Null(b.Ok((c, s, f) => c.GetSingletonEntity("UserData", s, f)).Data);
    }

    /// <summary>
    /// Covers publishing through the service and reading through a client, which here gets the
    /// Development entities.
    /// </summary>
    [ContractFact]
    public async Task Global_entities_are_read_per_environment_with_where_order_and_limit()
    {
        await H.Service.PublishGlobalEntityAsync("Development", "GlobalConfig", "config-b", "{\"address\":\"b\",\"startGold\":20}");
        await H.Service.PublishGlobalEntityAsync("Development", "GlobalConfig", "config-a", "{\"address\":\"a\",\"startGold\":10}");
        // A decoy: address "0" would sort first if the type filter were ignored. In the same way,
        // the Staging entity with startGold 99 would appear if environments were mixed.
        await H.Service.PublishGlobalEntityAsync("Development", "Other", "other", "{\"address\":\"0\"}");
        await H.Service.PublishGlobalEntityAsync("Staging", "GlobalConfig", "config-s", "{\"address\":\"a\",\"startGold\":99}");
        // Publishing again under the same id replaces the entity and raises its version to 2, so
        // no second "a" turns up in the lists below.
        var republished = await H.Service.PublishGlobalEntityAsync("Development", "GlobalConfig", "config-a", "{\"address\":\"a\",\"startGold\":11}");
        Assert.Equal(2, republished.Version);
        // "Live" is not an accepted environment name, so publishing throws.
        await Assert.ThrowsAsync<BackendException>(() => H.Service.PublishGlobalEntityAsync("Live", "GlobalConfig", null, "{}"));

        var client = Player("Config", out _);
        // Ascending by address with a limit of 1 picks "a", with the republished startGold of 11.
        var list = client.Ok((c, s, f) => c.GetGlobalEntityList("{\"entityType\":\"GlobalConfig\"}", "{\"data.address\":1}", 1, s, f)).Data!["entityList"]!.AsArray();
        var entity = Assert.Single(list)!;
        Assert.Equal("GlobalConfig", entity["entityType"]!.GetValue<string>());
        Assert.Equal(11, entity["data"]!["startGold"]!.GetValue<int>());
        // An order value of -1 sorts descending, which gives "b" before "a".
        var all = client.Ok((c, s, f) => c.GetGlobalEntityList("{\"entityType\":\"GlobalConfig\"}", "{\"data.address\":-1}", 10, s, f)).Data!["entityList"]!.AsArray();
        Assert.Equal(["b", "a"], all.Select(e => e!["data"]!["address"]!.GetValue<string>()));
        Assert.Empty(client.Ok((c, s, f) => c.GetGlobalEntityList("{\"entityType\":\"Missing\"}", null, 1, s, f)).Data!["entityList"]!.AsArray());
        // Filtering on owner_id is refused outright instead of being ignored, which would return
        // more than was asked for.
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.GetGlobalEntityList("{\"owner_id\":\"x\"}", null, 1, s, f));
        H.NewClient().Fails(ReasonCodes.NotAuthenticated, (c, s, f) => c.GetGlobalEntityList(null, null, 1, s, f));
    }

    /// <summary>
    /// Shows three ways a session ends or continues: logout also ends the stored means to
    /// reconnect, idling ends the session but allows a reconnect, and regular calls keep it alive.
    /// </summary>
    [ContractFact]
    public void Logout_refresh_and_expiry_govern_the_session()
    {
        var client = Player("Session", out var profileId);
        // Taken before the logout, so the restarted client below holds what a device would have
        // remembered while signed in.
        var remembered = client.Identity.Load();
        client.Ok((c, s, f) => c.Logout(s, f));
        client.Fails(ReasonCodes.NotAuthenticated, (c, s, f) => c.GetProfile(s, f));
        var restarted = H.NewClient(new MemoryClientIdentityStore(remembered));
        // Reconnecting with the remembered identity fails because the logout ended it. A full
        // anonymous sign-in still works and finds the same profile.
        restarted.Fails(ReasonCodes.NotAuthenticated, (c, s, f) => c.Reconnect(s, f));
        restarted.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        Assert.Equal(profileId, restarted.Client.ProfileId);

        // 25 idle hours expire the session. Reconnect then succeeds without a new sign-in, unlike
        // after the logout.
        H.Clock.Advance(TimeSpan.FromHours(25));
        restarted.Fails(ReasonCodes.NotAuthenticated, (c, s, f) => c.GetProfile(s, f));
        restarted.Ok((c, s, f) => c.Reconnect(s, f));
        restarted.Ok((c, s, f) => c.GetProfile(s, f));
        // Two gaps of 20 hours add up to 40, more than the 25 that ended the session before. It
        // survives because the call in between restarts the idle time.
        H.Clock.Advance(TimeSpan.FromHours(20));
        restarted.Ok((c, s, f) => c.GetProfile(s, f));
        H.Clock.Advance(TimeSpan.FromHours(20));
        restarted.Ok((c, s, f) => c.GetProfile(s, f));
    }

    /// <summary>
    /// Posting has to renew the session by itself, and an expired session must leave the board
    /// untouched.
    /// </summary>
    [ContractFact]
    public async Task A_score_post_checks_and_slides_its_session_in_the_same_write()
    {
        var client = Player("Poster", out var profileId);
        var answer = client.Ok((c, s, f) => c.PostScoreToLeaderboard("Hall", 300, "{\"country\":\"DE\"}", s, f));
        Assert.Equal(300, answer.Data!["score"]!.GetValue<long>());
        // A lower score keeps the best one, and the answer says which score the board kept.
        answer = client.Ok((c, s, f) => c.PostScoreToLeaderboard("Hall", 120, "{\"country\":\"DE\"}", s, f));
        Assert.Equal(300, answer.Data!["score"]!.GetValue<long>());

        // Posting alone keeps a session alive past its first idle limit.
        for (var i = 0; i < 3; i++)
        {
            // Three gaps of 20 hours make 60 in all with nothing but posts between them. The
            // scores 400, 401 and 402 each improve the best one.
            H.Clock.Advance(TimeSpan.FromHours(20));
            client.Ok((c, s, f) => c.PostScoreToLeaderboard("Hall", 400 + i, "{\"country\":\"DE\"}", s, f));
        }
        // Left idle, it expires, and a post then writes nothing.
        H.Clock.Advance(TimeSpan.FromHours(25));
        client.Fails(ReasonCodes.NotAuthenticated, (c, s, f) => c.PostScoreToLeaderboard("Hall", 9000, "{\"country\":\"DE\"}", s, f));
        var entries = await H.Service.Store.ReadAsync(s => s.ListProfileEntriesAsync(profileId));
        // The best score is still 402, so the refused 9000 was not written.
        Assert.Equal(402, Assert.Single(entries).Score);

        // An unknown session is refused before a bad request is looked at.
        var token = Guid.NewGuid().ToString("N");
        var raw = await H.RawAsync(BackendOperations.PostScore, "{\"leaderboardId\":\"bad/id\",\"score\":1}", token);
        Assert.Equal(401, raw.Status);
    }

    [ContractFact]
    public async Task Analytics_events_are_stored_before_and_after_sign_in()
    {
        var client = H.NewClient();
        client.Ok((c, s, f) => c.SendAnalyticsEvents("[{\"name\":\"Gameflow:GameLaunched\",\"properties\":{\"Build\":\"1\"}}]", s, f));
        client.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        client.Ok((c, s, f) => c.SendAnalyticsEvents("[{\"name\":\"FTUE:GameLoaded\",\"userProperties\":{\"Language\":\"en\"}}]", s, f));
        // An event without a name is refused, and the count of 2 below shows that it was not
        // stored.
        client.Fails(ReasonCodes.BadRequest, (c, s, f) => c.SendAnalyticsEvents("[{\"properties\":{}}]", s, f));
        var stored = await H.Service.Store.ReadAsync(s => s.ListAnalyticsEventsAsync(10));
        Assert.Equal(2, stored.Count);
        // After sign-in an event carries the profile id. The earlier one has none and is tied to
        // the player by its installation id alone.
        Assert.Contains(stored, e => e.Name == "FTUE:GameLoaded" && e.ProfileId == client.Client.ProfileId && e.UserProperties.Contains("Language"));
        Assert.Contains(stored, e => e.Name == "Gameflow:GameLaunched" && e.ProfileId is null && e.InstallationId == client.Client.InstallationId);
    }

    /// <summary>
    /// Makes one failed and one successful email sign-in so that the logs have had every chance to
    /// pick up the secrets.
    /// </summary>
    [ContractFact]
    public void Client_logs_carry_no_tokens_or_passwords()
    {
        var client = EmailAccount(Email, out _);
        client.Fails(ReasonCodes.WrongPassword, (c, s, f) => c.AuthenticateEmailPassword(Email, "SecretWrong9", false, s, f));
        client.Ok((c, s, f) => c.AuthenticateEmailPassword(Email, Password, false, s, f));
        var refresh = client.Identity.Load().RefreshToken;
        Assert.NotEmpty(refresh);
        // Checked first because Assert.All passes on an empty list, which would make the search
        // for secrets prove nothing.
        Assert.NotEmpty(client.Log);
        Assert.All(client.Log, line =>
        {
            Assert.DoesNotContain(Password, line);
            Assert.DoesNotContain("SecretWrong9", line);
            Assert.DoesNotContain(refresh, line);
        });
        Assert.All(H.ServiceLog, line => Assert.DoesNotContain(Password, line));
    }
}

public abstract partial class BackendContract
{
    /// <summary>
    /// Each request carries the attacker's token but names the victim in the body. Ordinary
    /// operations ignore that id and act on the token's own profile, so they succeed harmlessly,
    /// while DeleteUser compares it and refuses.
    /// </summary>
    [ContractFact]
    public async Task Another_profiles_data_cannot_be_reached_with_ones_own_token()
    {
        var victim = Player("Victim", out var victimId);
        Post(victim, "Kitchen", 70);
        victim.Ok((c, s, f) => c.UpdateSingletonEntity("UserData", "{\"gold\":100}", null, -1, s, f));
        victim.Ok((c, s, f) => c.ProcessStatistics("{\"sessionCount\":\"INC#4\"}", s, f));
        // Row counts without sessions, so that session changes cannot disturb the comparison at
        // the end.
        var before = WithoutSessions(await H.RowsOfAsync(victimId));

        var attacker = Player("Attacker", out var attackerId);
        attacker.Ok((c, s, f) => c.Request(BackendOperations.PostScore,
            new JsonObject { ["leaderboardId"] = "Kitchen", ["score"] = 1, ["profileId"] = victimId }, s, f));
        attacker.Ok((c, s, f) => c.Request(BackendOperations.UpdateSingletonEntity,
            new JsonObject { ["entityType"] = "UserData", ["data"] = new JsonObject { ["gold"] = 0 }, ["profileId"] = victimId }, s, f));
        attacker.Ok((c, s, f) => c.Request(BackendOperations.ProcessStatistics,
            new JsonObject { ["statistics"] = new JsonObject { ["sessionCount"] = "SET#0" }, ["profileId"] = victimId }, s, f));
        Assert.Null(attacker.Ok((c, s, f) => c.Request(BackendOperations.GetSingletonEntity,
            new JsonObject { ["entityType"] = "Other", ["profileId"] = victimId }, s, f)).Data);
        attacker.Fails(ReasonCodes.Forbidden, (c, s, f) => c.RunScript("DeleteUser", $"{{\"profileId\":\"{victimId}\",\"authCode\":\"0000\"}}", s, f));
        // The answer holds the attacker's own profile although the victim's was asked for.
        Assert.Equal(attackerId, attacker.Ok((c, s, f) => c.Request(BackendOperations.GetProfile, new JsonObject { ["profileId"] = victimId }, s, f))
            .Data!["profileId"]!.GetValue<string>());

        Assert.Equal(before, WithoutSessions(await H.RowsOfAsync(victimId)));
        // Row counts alone would miss an overwrite, so the values are read too: gold is 100 and
        // not 0, sessionCount is 4 and not 0, and the score is 70 and not 1.
        Assert.Equal(100, victim.Ok((c, s, f) => c.GetSingletonEntity("UserData", s, f)).Data!["data"]!["gold"]!.GetValue<int>());
        Assert.Equal(4, victim.Ok((c, s, f) => c.ReadAllPlayerStatistics(s, f)).Data!["statistics"]!["sessionCount"]!.GetValue<long>());
        var view = Read(Rows(victim.Ok((c, s, f) => c.GetGlobalLeaderboardView("Kitchen", LeaderboardSort.HighToLow, 0, 0, s, f))));
        Assert.Equal([(victimId, 70L, 1L)], view);
    }

    /// <summary>
    /// Sends 60 requests with one token at once and checks that no update is lost and no retry
    /// counts twice.
    /// </summary>
    [ContractFact]
    public async Task Concurrent_batches_and_posts_of_one_profile_all_count()
    {
        var client = Player("Busy", out var profileId);
        var token = RawSignIn(client);
        // i % 20 uses each batch id twice over 40 requests, so 20 distinct batches count:
        // sessionCount ends at 20 and best at 19.
        var batches = Enumerable.Range(0, 40).Select(i => H.RawAsync(BackendOperations.ProcessStatistics,
            new JsonObject { ["batchId"] = "b" + (i % 20), ["statistics"] = new JsonObject { ["sessionCount"] = "INC#1", ["best"] = $"MAX#{i % 20}" } }.ToJsonString(), token));
        var posts = Enumerable.Range(0, 20).Select(i => H.RawAsync(BackendOperations.PostScore,
            new JsonObject { ["leaderboardId"] = "Race", ["score"] = i * 10 }.ToJsonString(), token));
        // Both sequences are lazy, so the requests are created here as WhenAll walks them, each
        // started without waiting for the one before.
        var answers = await Task.WhenAll(batches.Concat(posts));
        Assert.All(answers, a => Assert.True(a.IsSuccess, a.Json));
        var stats = await H.RawAsync(BackendOperations.GetStatistics, "{}", token);
        var values = JsonNode.Parse(stats.Json)!["data"]!["statistics"]!;
        Assert.Equal(20, values["sessionCount"]!.GetValue<long>());
        Assert.Equal(19, values["best"]!.GetValue<long>());
        var entry = await H.Service.Store.ReadAsync(s => s.GetEntryAsync("Race", profileId));
        // Scores run from 0 to 190 in steps of 10 and may arrive in any order, yet the highest
        // must remain.
        Assert.Equal(190, entry!.Score);
    }
}

public abstract partial class BackendContract
{
    /// <summary>
    /// Signing in again must not pile up session rows, but the row a different installation has
    /// replaced is kept so its client can be told why it was signed out.
    /// </summary>
    [ContractFact]
    public async Task Old_sessions_are_pruned_but_a_superseded_one_still_answers_40356()
    {
        var client = Player("Again", out var profileId);
        for (var i = 0; i < 5; i++)
            client.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        // Six sign-ins from one installation leave a single session row.
        Assert.Equal(1, (await H.RowsOfAsync(profileId))["sessions"]);

        // The same account with another installation id stands in for a second device.
        var elsewhere = H.NewClient(new MemoryClientIdentityStore(client.Identity.Load() with { InstallationId = "other-installation" }));
        elsewhere.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        elsewhere.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        // Two rows remain: the new installation's latest session and the superseded one. Without
        // the latter, the first client could not be answered with SessionSuperseded.
        Assert.Equal(2, (await H.RowsOfAsync(profileId))["sessions"]);
        client.Fails(ReasonCodes.SessionSuperseded, (c, s, f) => c.GetProfile(s, f));
    }
}
