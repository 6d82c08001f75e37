/*
 * Serves the cloud scripts, named functions that a signed-in client calls through one operation.
 * RunScriptAsync finds the name in the _scripts table that the constructor fills, and hands the
 * script both the call and a second Args made from "scriptData". A script reads its own arguments
 * from that second Args, while the session and the clock come from the call. The two deletion
 * scripts form a sequence: one stores a code's digest and mails the code, the other checks the
 * code and deletes the profile.
 */
using System.Text.Json.Nodes;

namespace Pounce.Backend;

public sealed partial class BackendService
{
    /// <summary>Runs a cloud script by name; the answer is {"response": result, "success": true}. Scripts act on the signed-in profile only.</summary>
    private async Task<JsonNode?> RunScriptAsync(Call call)
    {
        call.RequireSession();
        var name = call.Args.String("scriptName", Options.Limits.MaxIdLength);
        if (!_scripts.TryGetValue(name, out var script))
            throw new BackendException(404, ReasonCodes.NotFound, $"Unknown script \"{name}\".");
        // Without "scriptData" the script gets an empty object, so it applies its own defaults and
        // checks instead of meeting a null.
        var data = call.Args.Has("scriptData") ? call.Args.ObjectOrText("scriptData", Options.Limits.MaxScriptArgumentBytes) : new JsonObject();
        var response = await script(call, new Args(data));
        // "success" means only that the script ran to its end. A wrong deletion code, for example,
        // gives {"response":401,"success":true} inside an envelope whose status is 200.
        return new JsonObject { ["response"] = response, ["success"] = true };
    }

    /// <summary>A script's "profileId" argument may only name the signed-in profile.</summary>
    private void CheckOwnProfile(Call call, Args args)
    {
        var claimed = args.OptionalString("profileId", Options.Limits.MaxIdLength);
        // Leaving "profileId" out is allowed, since the scripts take the profile from the session
        // and not from this argument.
        if (claimed is not null && claimed != call.RequireSession().ProfileId)
            throw new BackendException(403, ReasonCodes.Forbidden, "A script may act only on the signed-in profile.");
    }

    private async Task<JsonNode?> CountryPageScriptAsync(Call call, Args args)
    {
        var boardId = BoardId(args);
        var (start, count) = Range(args, "startIndex", "endIndex");
        var country = Country(args, "country");
        // A request without a country has no country ranking to show.
        return string.IsNullOrEmpty(country) ? new JsonArray() : await PageAsync(boardId, country, Order(args), start, count);
    }

    /// <summary>
    /// Shows the ranking around the signed-in profile. Each side is bounded by MaxPageSize on its
    /// own, so both together may ask for twice that many entries.
    /// </summary>
    private async Task<JsonNode?> CountryViewScriptAsync(Call call, Args args)
    {
        var boardId = BoardId(args);
        var before = args.Int("countBefore", 0, Options.Limits.MaxPageSize);
        var after = args.Int("countAfter", 0, Options.Limits.MaxPageSize);
        var country = Country(args, "country");
        return string.IsNullOrEmpty(country)
            ? new JsonArray()
            : await AroundAsync(call.RequireSession().ProfileId, boardId, country, Order(args), before, after);
    }

    private async Task<JsonNode?> CountrySizeScriptAsync(Call call, Args args)
    {
        var boardId = BoardId(args);
        var country = Country(args, "country");
        return string.IsNullOrEmpty(country) ? 0 : await _store.ReadAsync(s => s.CountEntriesAsync(boardId, country));
    }

    /// <summary>
    /// Creating a board that exists changes nothing and answers with the stored type: asking for
    /// HIGH_VALUE where the board is LOW_VALUE returns "created" false and LOW_VALUE.
    /// </summary>
    private async Task<JsonNode?> CreateLeaderboardScriptAsync(Call call, Args args)
    {
        var boardId = BoardId(args);
        var type = args.OptionalString("leaderboardType", 32) ?? "HIGH_VALUE";
        if (!BoardTypes.Contains(type))
            throw BackendException.Bad("\"leaderboardType\" must be HIGH_VALUE, LOW_VALUE or LAST_VALUE.");
        var rotation = args.OptionalString("rotationType", 32) ?? "NEVER";
        if (rotation != "NEVER")
            throw BackendException.Bad("Only the rotation type NEVER is supported.");
        return await _store.WriteAsync<JsonNode?>(async s =>
        {
            // Looked up before the limit is tested, so repeating the request for an existing board
            // still works when no more boards may be added.
            var existing = await s.GetLeaderboardAsync(boardId);
            if (existing is not null)
                return new JsonObject { ["leaderboardId"] = boardId, ["created"] = false, ["leaderboardType"] = existing.BoardType };
            // With MaxBoards at 100, the 100th board is accepted (99 counted) and the 101st is
            // refused.
            if (await s.CountLeaderboardsAsync() >= Options.Leaderboards.MaxBoards)
                throw BackendException.Bad("The number of leaderboards has reached its limit.");
            await s.InsertLeaderboardAsync(new Storage.LeaderboardRecord(boardId, type, rotation, call.Now));
            return new JsonObject { ["leaderboardId"] = boardId, ["created"] = true, ["leaderboardType"] = type };
        });
    }

    /// <summary>Mails a four-digit deletion code to the account's address; one code per 180 s, valid for 15 min.</summary>
    private async Task<JsonNode?> GenerateDeleteCodeScriptAsync(Call call, Args args)
    {
        CheckOwnProfile(call, args);
        var profileId = call.RequireSession().ProfileId;
        // The plain code lives only in this variable and the mail; the store receives its digest.
        var code = Secrets.NewDigits(4);
        var email = await _store.WriteAsync(async s =>
        {
            if (!await s.LockProfileAsync(profileId))
                throw ProfileMissing();
            var address = (await s.ListIdentitiesAsync(profileId)).FirstOrDefault(i => i.Kind == EmailKind)?.ExternalId
                          ?? throw BackendException.Bad("This profile has no e-mail address to send a code to.");
            var existing = await s.GetCodeAsync(profileId, CodePurposes.Delete);
            // Both times are in milliseconds. With 180 seconds configured, a request 179,999 ms
            // after the last code is refused and one at 180,000 ms passes.
            if (existing is not null && call.Now - existing.IssuedAt < Options.Security.DeletionCodeResendSeconds * 1000L)
                throw new BackendException(429, ReasonCodes.RateLimited, "A code was sent less than 3 minutes ago.");
            await s.UpsertCodeAsync(new Storage.AccountCodeRecord(profileId, CodePurposes.Delete, Secrets.Digest(code), call.Now,
                call.Now + Options.Security.DeletionCodeMinutes * 60_000L, 0));
            return address;
        });
        // Sent after the write unit has ended, so the code is already stored when the mail goes
        // out. If sending fails, the stored code still holds back a new one until the resend time
        // has passed.
        await SendMailAsync(email, "Pounce account deletion code",
            $"Your Pounce account deletion code is {code}. It is valid for {Options.Security.DeletionCodeMinutes} minutes.\r\nIf you did not ask to delete your account, ignore this mail.");
        return 200;
    }

    /// <summary>Checks the mailed code and deletes the signed-in profile. Response 200 = deleted, 401 = wrong code, 410 = no valid code (none, expired or used up).</summary>
    private async Task<JsonNode?> DeleteUserScriptAsync(Call call, Args args)
    {
        CheckOwnProfile(call, args);
        var profileId = call.RequireSession().ProfileId;
        // A missing code becomes empty text and goes through the same check as a typed one, rather
        // than being refused as a bad request.
        var code = args.OptionalString("authCode", 16) ?? "";
        return await _store.WriteAsync<JsonNode?>(async s =>
        {
            if (!await s.LockProfileAsync(profileId))
                throw ProfileMissing();
            // The check and the deletion share one write unit. Its outcomes are returned, not
            // thrown, so a wrong code also lets the unit end normally.
            var result = await CheckCodeAsync(s, profileId, CodePurposes.Delete, code, Options.Security.DeletionCodeMaxAttempts, call.Now);
            switch (result)
            {
                case CodeCheck.Valid:
                    await s.DeleteProfileAsync(profileId);
                    return 200;
                case CodeCheck.Wrong:
                    return 401;
                default:
                    return 410;
            }
        });
    }
}
