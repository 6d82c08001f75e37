/*
 * Handles sign-in, token refresh, logout, attaching and merging e-mail accounts, password reset,
 * and reading, renaming and deleting profiles. Each handler checks its arguments first, then works
 * through the store in read units and write units. Slow password work runs between the units, so
 * what an earlier read found is checked again inside the write unit before anything depends on it.
 * The sign-in, refresh and merge handlers end in StartSessionAsync, which needs the profile to be
 * locked already, and AuthAnswer then carries the new tokens to the client.
 */
using System.Text.Json.Nodes;
using Pounce.Backend.Storage;

namespace Pounce.Backend;

public sealed partial class BackendService
{
    /// <summary>
    /// These values are stored with each identity and also sent to the client as authType, so
    /// changing one would cut existing identities off from their profiles.
    /// </summary>
    private const string EmailKind = "email";
    private const string AnonymousKind = "anonymous";

    private string Email(Args args)
    {
        var email = args.String("email", 254).Trim().ToLowerInvariant();
        return EmailPattern().IsMatch(email) ? email : throw BackendException.Bad("\"email\" is not a valid e-mail address.");
    }

    /// <summary>
    /// For passwords being set. Signing in to an existing account without createIfMissing applies
    /// only the upper bound, so raising the minimum does not lock out older, shorter passwords. The
    /// text is not trimmed, so spaces count.
    /// </summary>
    private string NewPassword(Args args, string name = "password")
    {
        var password = args.String(name, Options.Security.MaxPasswordLength);
        return password.Length >= Options.Security.MinPasswordLength
            ? password
            : throw BackendException.Bad($"The password must have at least {Options.Security.MinPasswordLength} characters.");
    }

    private string Installation(Args args) => args.Id("installationId", Options.Limits.MaxIdLength);

    /// <summary>
    /// Null means the country was not sent and "" that it was sent empty. The limit of 8 leaves
    /// room for surrounding blanks, which NormalizeCountry removes.
    /// </summary>
    private static string? Country(Args args, string name = "countryCode")
    {
        var country = args.OptionalString(name, 8);
        return country is null ? null : NormalizeCountry(country);
    }

    /// <summary>
    /// For example " de " becomes "DE", while "D1" and "DEU" are refused. Only the form is checked,
    /// not whether such a country exists.
    /// </summary>
    private static string NormalizeCountry(string country)
    {
        country = country.Trim().ToUpperInvariant();
        return country.Length == 0 || (country.Length == 2 && char.IsAsciiLetterUpper(country[0]) && char.IsAsciiLetterUpper(country[1]))
            ? country
            : throw BackendException.Bad("The country must be a two-letter code or empty.");
    }

    /// <summary>
    /// The raw text may be twice the allowed length so that surrounding blanks do not fail it; the
    /// real limit applies after trimming. With the default of 32, a 40-character text with 10 outer
    /// blanks passes as 30 characters.
    /// </summary>
    private string PlayerName(Args args)
    {
        var name = args.String("name", Options.Limits.MaxNameLength * 2).Trim();
        if (name.Length == 0 || name.Length > Options.Limits.MaxNameLength || name.Any(char.IsControl))
            throw BackendException.Bad($"The name must have 1 to {Options.Limits.MaxNameLength} printable characters.");
        return name;
    }

    /// <summary>Starts the profile's one active session: sessions of other installations end as superseded (their next request gets 40356), an older one of this installation is replaced silently.</summary>
    private async Task<(string Token, string Refresh, SessionRecord Session)> StartSessionAsync(IStoreSession s, string profileId, string installationId, string authType, long now)
    {
        // Earlier sessions are ended before the new one is inserted; the other way round, the new
        // session would be among those of this installation and be ended too.
        await s.EndProfileSessionsAsync(profileId, installationId, EndReasons.Superseded, EndReasons.Replaced);
        await s.PruneSessionsAsync(profileId, EndReasons.Superseded, now);
        var token = Secrets.NewToken();
        var refresh = Secrets.NewToken();
        // Only digests go into the record, so the plain tokens exist just in the returned tuple
        // and cannot be read back later. Times are in milliseconds, and the long factors matter:
        // the default 30 days are 2,592,000,000 ms, more than an int can hold.
        var session = new SessionRecord(Secrets.Digest(token), Secrets.Digest(refresh), profileId, installationId, authType, now,
            now + Options.Security.SessionIdleMinutes * 60_000L, now + Options.Security.RefreshTokenDays * 86_400_000L, null);
        await s.InsertSessionAsync(session);
        return (token, refresh, session);
    }

    /// <summary>
    /// The one place where the plain session and refresh tokens are put into an answer; the client
    /// must keep them, as the store has only their digests.
    /// </summary>
    private static JsonObject AuthAnswer(ProfileRecord profile, string authType, (string Token, string Refresh, SessionRecord Session) started, bool newUser) => new()
    {
        ["profileId"] = profile.Id,
        ["playerName"] = profile.Name,
        ["countryCode"] = profile.Country,
        ["authType"] = authType,
        ["sessionToken"] = started.Token,
        ["refreshToken"] = started.Refresh,
        ["sessionExpiresAt"] = started.Session.ExpiresAt,
        ["newUser"] = newUser,
    };

    private async Task<JsonNode?> AuthenticateAnonymousAsync(Call call)
    {
        var installation = Installation(call.Args);
        var anonymousId = call.Args.Id("anonymousId", Options.Limits.MaxIdLength);
        // The anonymous id is the only proof asked for in this sign-in, so short ids that could be
        // guessed or collide are refused.
        if (anonymousId.Length < 16)
            throw BackendException.Bad("\"anonymousId\" must have at least 16 characters.");
        var create = call.Args.Bool("createIfMissing", true);
        var country = Country(call.Args);
        // The identity is stored and looked up under the digest, so the id the device signs in
        // with is not written to the store here.
        var key = Secrets.Digest(anonymousId);
        return await _store.WriteAsync(async s =>
        {
            // Looking up and creating happen in the same write unit, so the decision that the id
            // is new and the insert belong together.
            var identity = await s.FindIdentityAsync(AnonymousKind, key);
            var newUser = identity is null;
            ProfileRecord? profile;
            if (identity is null)
            {
                if (!create)
                    throw new BackendException(404, ReasonCodes.NotFound, "No profile has this anonymous id.");
                // A new profile starts without a name and gets "" as country when none was sent.
                profile = new ProfileRecord(Secrets.NewId(), "", country ?? "", call.Now);
                await s.InsertProfileAsync(profile);
                await s.InsertIdentityAsync(new IdentityRecord(AnonymousKind, key, profile.Id, null, call.Now));
            }
            else
            {
                profile = await s.GetProfileAsync(identity.ProfileId) ?? throw ProfileMissing();
                // A missing or empty country leaves the stored one alone; only a different, real
                // code overwrites it.
                if (country is { Length: > 0 } && country != profile.Country)
                {
                    await s.UpdateProfileCountryAsync(profile.Id, country);
                    profile = profile with { Country = country };
                }
            }
            // The lock makes sign-ins to the same profile take turns, so one cannot insert its
            // session between the other's ending of old sessions and its own insert.
            await s.LockProfileAsync(profile.Id);
            return AuthAnswer(profile, AnonymousKind, await StartSessionAsync(s, profile.Id, installation, AnonymousKind, call.Now), newUser);
        });
    }

    private static BackendException ProfileMissing() => new(404, ReasonCodes.ProfileMissing, "The profile of this e-mail address no longer exists.");

    /// <summary>
    /// Runs in three stages: a read finds the identity, then the password is hashed for a new
    /// account or checked for an existing one outside any store unit, and a write unit confirms
    /// that nothing changed and starts the session.
    /// </summary>
    private async Task<JsonNode?> AuthenticateEmailAsync(Call call)
    {
        var installation = Installation(call.Args);
        var email = Email(call.Args);
        var create = call.Args.Bool("createIfMissing", false);
        var withinSession = call.Args.Bool("withinSession", false);
        // With createIfMissing the password may become a new account's, and whether the account
        // exists is not known yet, so the minimum length applies in both cases.
        var password = create ? NewPassword(call.Args) : call.Args.String("password", Options.Security.MaxPasswordLength);
        var country = Country(call.Args);
        // Asking for withinSession without being signed in is refused here, before any lookup or
        // hashing.
        var current = withinSession ? call.RequireSession() : null;

        var identity = await _store.ReadAsync(s => s.FindIdentityAsync(EmailKind, email));
        string? newHash = null;
        if (identity is null)
        {
            if (!create)
                throw new BackendException(404, ReasonCodes.EmailNotRegistered, "This e-mail address is not registered.");
            // Hashing is slow on purpose; it runs before the write unit so other writers are not held up.
            newHash = await HashPasswordAsync(password);
        }
        else
        {
            // A missing profile is reported before the password check, so no hashing is spent on
            // an account that cannot be signed in to.
            var owner = await _store.ReadAsync(s => s.GetProfileAsync(identity.ProfileId)) ?? throw ProfileMissing();
            if (!await CheckPasswordAsync(email, password, identity.Secret, call.AddressKey))
                throw new BackendException(403, ReasonCodes.WrongPassword, "Wrong password.");
            // Tested only after the password has matched, so a caller with a wrong password is
            // told just that and not whose address it is.
            if (current is not null && owner.Id != current.ProfileId)
                throw new BackendException(409, ReasonCodes.EmailTakenByOtherProfile, "This e-mail address belongs to another profile than the signed-in one.");
        }

        return await _store.WriteAsync(async s =>
        {
            // Read again because the password work took time outside any unit and another request
            // may have registered, moved or changed this address since.
            var again = await s.FindIdentityAsync(EmailKind, email);
            ProfileRecord profile;
            var newUser = false;
            // A hash exists only when the first read found no identity, so it marks the path that
            // creates an account; on the other path identity is not null.
            if (newHash is not null)
            {
                // Two registrations of one address can both pass the first read; the later one
                // stops here instead of inserting a second identity.
                if (again is not null)
                    throw new BackendException(409, ReasonCodes.DuplicateIdentityType, "This e-mail address was registered meanwhile; sign in instead.");
                profile = new ProfileRecord(Secrets.NewId(), "", country ?? "", call.Now);
                await s.InsertProfileAsync(profile);
                await s.InsertIdentityAsync(new IdentityRecord(EmailKind, email, profile.Id, newHash, call.Now));
                newUser = true;
            }
            else
            {
                // Comparing the stored secret catches a password reset that finished after the
                // check: a sign-in proved with the old password must not open a session after the
                // reset has ended them all.
                if (again is null || again.ProfileId != identity!.ProfileId || again.Secret != identity.Secret)
                    throw new BackendException(409, ReasonCodes.BadRequest, "The account changed meanwhile; sign in again.");
                profile = await s.GetProfileAsync(again.ProfileId) ?? throw ProfileMissing();
                if (country is { Length: > 0 } && country != profile.Country)
                {
                    await s.UpdateProfileCountryAsync(profile.Id, country);
                    profile = profile with { Country = country };
                }
            }
            await s.LockProfileAsync(profile.Id);
            return AuthAnswer(profile, EmailKind, await StartSessionAsync(s, profile.Id, installation, EmailKind, call.Now), newUser);
        });
    }

    /// <summary>
    /// Trades a refresh token for a new pair of tokens. Each refresh token works once, since its
    /// session is ended in the same write unit that starts the next one.
    /// </summary>
    private async Task<JsonNode?> RefreshAsync(Call call)
    {
        var installation = Installation(call.Args);
        var refresh = call.Args.String("refreshToken", 128);
        var hash = Secrets.Digest(refresh);
        return await _store.WriteAsync(async s =>
        {
            var old = await s.FindSessionByRefreshAsync(hash) ?? throw NotSignedIn("Unknown refresh token.");
            // Tested before the general refusal so that the client can tell a sign-in on another
            // device (40356) from a token that is merely used up or expired.
            if (old.EndedReason == EndReasons.Superseded)
                throw new BackendException(403, ReasonCodes.SessionSuperseded, "Session ended: the profile signed in on another device.");
            // The token is bound to the installation it was issued to, and it is already expired
            // at the exact millisecond of RefreshExpiresAt.
            if (old.EndedReason is not null || old.RefreshExpiresAt <= call.Now || old.InstallationId != installation)
                throw NotSignedIn("The refresh token is no longer valid; sign in again.");
            var profile = await s.GetProfileAsync(old.ProfileId) ?? throw ProfileMissing();
            await s.LockProfileAsync(profile.Id);
            // Ended under its own reason before the new session starts; presenting the old refresh
            // token again then fails the EndedReason test above.
            await s.EndSessionAsync(old.TokenHash, EndReasons.Refreshed);
            return AuthAnswer(profile, old.AuthType, await StartSessionAsync(s, profile.Id, installation, old.AuthType, call.Now), false);
        });
    }

    private async Task<JsonNode?> LogoutAsync(Call call)
    {
        var session = call.RequireSession();
        // Ends only the session that made the request. The returned 0 carries no meaning; the
        // store's write unit just needs a result.
        await _store.WriteAsync(async s => { await s.EndSessionAsync(session.TokenHash, EndReasons.Logout); return 0; });
        return new JsonObject();
    }

    /// <summary>
    /// Adds an e-mail identity to the signed-in profile. No new session is started and no tokens
    /// are returned, so the client goes on with the ones it has.
    /// </summary>
    private async Task<JsonNode?> AttachEmailAsync(Call call)
    {
        var session = call.RequireSession();
        var email = Email(call.Args);
        var password = NewPassword(call.Args);
        // The two conflicts carry different codes because the client must act differently: 40211
        // means the profile already has an address, 40212 that the address has another owner and
        // MergeEmailAsync is the way to join them.
        async Task Check(IStoreSession s)
        {
            if ((await s.ListIdentitiesAsync(session.ProfileId)).Any(i => i.Kind == EmailKind))
                throw new BackendException(409, ReasonCodes.DuplicateIdentityType, "This profile already has an e-mail address.");
            if (await s.FindIdentityAsync(EmailKind, email) is not null)
                throw new BackendException(409, ReasonCodes.MergeRequired, "This e-mail address belongs to another profile.");
        }
        // A first pass without a lock, so that a request bound to fail does not cost a slow
        // password hash.
        await _store.ReadAsync(async s => { await Check(s); return 0; });
        var hash = await HashPasswordAsync(password);
        return await _store.WriteAsync(async s =>
        {
            var profile = await s.GetProfileAsync(session.ProfileId) ?? throw ProfileMissing();
            await s.LockProfileAsync(profile.Id);
            // Repeated under the lock, because the address may have been taken, or another one
            // attached to this profile, while the hash was computed.
            await Check(s);
            await s.InsertIdentityAsync(new IdentityRecord(EmailKind, email, profile.Id, hash, call.Now));
            return new JsonObject { ["profileId"] = profile.Id, ["playerName"] = profile.Name, ["countryCode"] = profile.Country, ["authType"] = EmailKind };
        });
    }

    /// <summary>
    /// Moves the signed-in profile into the e-mail account's profile: both profiles' data is kept (the account's entity wins
    /// for a type both have, leaderboards keep the better entry, counters combine by their last operation), the device's
    /// anonymous identity follows, and the emptied profile is removed.
    /// </summary>
    private async Task<JsonNode?> MergeEmailAsync(Call call)
    {
        var session = call.RequireSession();
        var email = Email(call.Args);
        var password = call.Args.String("password", Options.Security.MaxPasswordLength);
        var identity = await _store.ReadAsync(s => s.FindIdentityAsync(EmailKind, email))
                       ?? throw new BackendException(404, ReasonCodes.EmailNotRegistered, "This e-mail address is not registered.");
        if (await _store.ReadAsync(s => s.GetProfileAsync(identity.ProfileId)) is null)
            throw ProfileMissing();
        // The caller must prove ownership of both sides: the session stands for the source profile
        // and this password for the target account.
        if (!await CheckPasswordAsync(email, password, identity.Secret, call.AddressKey))
            throw new BackendException(403, ReasonCodes.WrongPassword, "Wrong password.");

        return await _store.WriteAsync(async s =>
        {
            var target = await s.GetProfileAsync(identity.ProfileId) ?? throw ProfileMissing();
            var sourceId = session.ProfileId;
            // When the session already belongs to the account there is nothing to move, and the
            // call acts as a plain sign-in that issues new tokens.
            if (target.Id != sourceId)
            {
                // Locks are taken in id order so two merges of the same pair cannot deadlock.
                foreach (var id in new[] { sourceId, target.Id }.Order(StringComparer.Ordinal))
                    await s.LockProfileAsync(id);
                // Checked after the locks are held: another merge or a deletion may have removed
                // the source while this one waited. The sign-in to the target still goes ahead.
                if (await s.GetProfileAsync(sourceId) is not null)
                {
                    // The data is copied before identities move and the source may be deleted,
                    // since it is read from the source profile.
                    await MergeProfileDataAsync(s, sourceId, target.Id, call.Now);
                    var remaining = new List<IdentityRecord>();
                    foreach (var i in await s.ListIdentitiesAsync(sourceId))
                    {
                        if (i.Kind == AnonymousKind)
                            await s.MoveIdentityAsync(i.Kind, i.ExternalId, target.Id);
                        else
                            remaining.Add(i);
                    }
                    // A source that has its own e-mail identity is kept so that this address can
                    // still sign in; its data was copied, not removed, and only its sessions end.
                    // A source with nothing but anonymous identities is deleted.
                    if (remaining.Count == 0)
                        await s.DeleteProfileAsync(sourceId);
                    else
                        await s.EndAllProfileSessionsAsync(sourceId, EndReasons.Merged);
                }
            }
            else
            {
                await s.LockProfileAsync(target.Id);
            }
            // The session starts on the target but for the installation that asked, so the same
            // device continues as the merged account.
            return AuthAnswer(target, EmailKind, await StartSessionAsync(s, target.Id, session.InstallationId, EmailKind, call.Now), false);
        });
    }

    /// <summary>
    /// Copies entities, leaderboard entries and statistics from source to target and leaves the
    /// source rows in place. The caller must hold the locks of both profiles.
    /// </summary>
    private static async Task MergeProfileDataAsync(IStoreSession s, string sourceId, string targetId, long now)
    {
        // Collected up front so that an entity type the target already has is skipped and the
        // account's version stays.
        var targetEntities = (await s.ListEntitiesAsync(targetId)).Select(e => e.EntityType).ToHashSet(StringComparer.Ordinal);
        foreach (var e in await s.ListEntitiesAsync(sourceId))
        {
            if (!targetEntities.Contains(e.EntityType))
                await s.UpsertEntityAsync(e with { ProfileId = targetId, UpdatedAt = now });
        }
        foreach (var entry in await s.ListProfileEntriesAsync(sourceId))
        {
            var board = await s.GetLeaderboardAsync(entry.BoardId);
            var mine = await s.GetEntryAsync(entry.BoardId, targetId);
            // The source score is posted like a new one, with its board's type and its original
            // time, so the board's own rule decides which entry stays. The target's country is
            // preferred when it already has an entry. Entries whose board no longer exists are
            // skipped.
            if (board is not null)
                await s.PostScoreAsync(board.Id, board.BoardType, targetId, entry.Score, mine?.Country ?? entry.Country, entry.AchievedAt);
        }
        var targetStats = (await s.ListStatisticsAsync(targetId)).ToDictionary(x => x.Name, StringComparer.Ordinal);
        foreach (var stat in await s.ListStatisticsAsync(sourceId))
        {
            // A counter only the source has is taken over unchanged; one that both have is
            // combined, with the target's value as the first operand.
            var merged = targetStats.TryGetValue(stat.Name, out var existing) ? Statistics.Combine(existing, stat) : stat;
            // The time never falls behind the source's: a merged value stamped 100 with a source
            // stamped 250 is stored with 250.
            await s.UpsertStatisticAsync(merged with { ProfileId = targetId, UpdatedAt = Math.Max(merged.UpdatedAt, stat.UpdatedAt) });
        }
    }

    /// <summary>
    /// Stores a fresh code and mails it, or quietly does nothing when the address is unknown or a
    /// code was issued too recently.
    /// </summary>
    private async Task<JsonNode?> RequestPasswordResetAsync(Call call)
    {
        var email = Email(call.Args);
        var code = Secrets.NewDigits(8);
        // The unit only reports whether a mail is due; sending happens after it has ended, so a
        // slow mail server does not hold up other writers.
        var send = await _store.WriteAsync(async s =>
        {
            var identity = await s.FindIdentityAsync(EmailKind, email);
            if (identity is null || await s.GetProfileAsync(identity.ProfileId) is null)
                return false;
            var existing = await s.GetCodeAsync(identity.ProfileId, CodePurposes.Reset);
            // With the default of 60 seconds, a request 59,999 ms after the last code is ignored
            // and one at 60,000 ms gets a new code.
            if (existing is not null && call.Now - existing.IssuedAt < Options.Security.ResetCodeResendSeconds * 1000L)
                return false;
            // Only the digest of the code is kept. The new record starts with 0 attempts and takes
            // the place of the earlier code, which then no longer works.
            await s.UpsertCodeAsync(new AccountCodeRecord(identity.ProfileId, CodePurposes.Reset, Secrets.Digest(code), call.Now,
                call.Now + Options.Security.ResetCodeMinutes * 60_000L, 0));
            return true;
        });
        // The answer is the same whether or not the address is registered, so it reveals nothing about accounts.
        if (send)
            await SendMailAsync(email, "Pounce password reset",
                $"Your Pounce password reset code is {code}. It is valid for {Options.Security.ResetCodeMinutes} minutes.\r\nIf you did not ask for it, ignore this mail.");
        return new JsonObject();
    }

    /// <summary>
    /// Works in two write units with the slow hash between them: the first uses up the code, the
    /// second sets the password.
    /// </summary>
    private async Task<JsonNode?> ConfirmPasswordResetAsync(Call call)
    {
        var email = Email(call.Args);
        var code = call.Args.String("code", 16);
        var password = NewPassword(call.Args, "newPassword");
        // A failed check is returned as null and thrown only after the unit has ended normally, so
        // the attempt counted by CheckCodeAsync is kept. An unknown address gets the same answer
        // as a wrong code.
        var profileId = await _store.WriteAsync(async s =>
        {
            var identity = await s.FindIdentityAsync(EmailKind, email);
            if (identity is null)
                return null;
            return await CheckCodeAsync(s, identity.ProfileId, CodePurposes.Reset, code, Options.Security.ResetCodeMaxAttempts, call.Now) == CodeCheck.Valid
                ? identity.ProfileId
                : null;
        }) ?? throw new BackendException(400, ReasonCodes.InvalidCode, "The reset code is wrong or has expired.");
        // The code is already spent at this point, so a second request with the same code cannot
        // get this far.
        var hash = await HashPasswordAsync(password);
        await _store.WriteAsync(async s =>
        {
            // The new secret and the end of all sessions share one unit, so nobody stays signed in
            // from before the reset once the new password holds.
            await s.UpdateIdentitySecretAsync(EmailKind, email, hash);
            await s.EndAllProfileSessionsAsync(profileId, EndReasons.PasswordReset);
            return 0;
        });
        return new JsonObject();
    }

    /// <summary>
    /// Part of the key under which a code is stored, so a reset code cannot be used to delete a
    /// profile, nor the reverse.
    /// </summary>
    private static class CodePurposes
    {
        public const string Reset = "reset";
        public const string Delete = "delete";
    }

    /// <summary>
    /// Missing covers both no code and an expired one, Locked a stored code whose attempts are used
    /// up. Callers that give the user one message for every failure need only compare with Valid.
    /// </summary>
    private enum CodeCheck
    {
        Valid,
        Wrong,
        Missing,
        Locked,
    }

    /// <summary>Checks a mailed code inside a write unit: a wrong code counts an attempt, the last allowed attempt removes the code, a valid one is used up.</summary>
    private static async Task<CodeCheck> CheckCodeAsync(IStoreSession s, string profileId, string purpose, string code, int maxAttempts, long now)
    {
        var record = await s.GetCodeAsync(profileId, purpose);
        // A code is expired from the exact millisecond of ExpiresAt on, and its record is removed
        // when that is noticed.
        if (record is null || record.ExpiresAt <= now)
        {
            if (record is not null)
                await s.DeleteCodeAsync(profileId, purpose);
            return CodeCheck.Missing;
        }
        // The last allowed wrong attempt already deletes the record, so this is met only when a
        // stored count reaches the limit some other way, such as after the setting was lowered.
        if (record.Attempts >= maxAttempts)
            return CodeCheck.Locked;
        if (Secrets.DigestEquals(code, record.CodeHash))
        {
            await s.DeleteCodeAsync(profileId, purpose);
            return CodeCheck.Valid;
        }
        // With a limit of 5, wrong codes one to four are stored as counts 1 to 4; the fifth
        // reaches the limit and deletes the record, so even the right code then gives Missing.
        var attempts = record.Attempts + 1;
        if (attempts >= maxAttempts)
            await s.DeleteCodeAsync(profileId, purpose);
        else
            await s.UpsertCodeAsync(record with { Attempts = attempts });
        return CodeCheck.Wrong;
    }

    /// <summary>
    /// Any delivery failure is logged with its details and reaches the client only as a general
    /// 502.
    /// </summary>
    private async Task SendMailAsync(string to, string subject, string body)
    {
        try
        {
            await _mail.SendAsync(to, subject, body);
        }
        catch (Exception e)
        {
            _log($"Mail delivery failed: {e.GetType().Name}: {e.Message}");
            throw new BackendException(502, ReasonCodes.ServerError, "The mail could not be sent.");
        }
    }

    private async Task<JsonNode?> GetProfileAsync(Call call)
    {
        var session = call.RequireSession();
        return await _store.ReadAsync(async s =>
        {
            var profile = await s.GetProfileAsync(session.ProfileId) ?? throw ProfileMissing();
            var identities = new JsonArray();
            // Only e-mail identities show their external id, which is the address; for an
            // anonymous one it is a digest that would mean nothing to the client.
            foreach (var i in await s.ListIdentitiesAsync(profile.Id))
                identities.Add(i.Kind == EmailKind ? new JsonObject { ["type"] = EmailKind, ["email"] = i.ExternalId } : new JsonObject { ["type"] = i.Kind });
            return new JsonObject
            {
                ["profileId"] = profile.Id,
                ["playerName"] = profile.Name,
                ["countryCode"] = profile.Country,
                ["createdAt"] = profile.CreatedAt,
                ["authType"] = session.AuthType,
                ["identities"] = identities,
            };
        });
    }

    /// <summary>
    /// The answer carries the name as stored, after trimming, so the client can show exactly that.
    /// </summary>
    private async Task<JsonNode?> UpdateNameAsync(Call call)
    {
        var session = call.RequireSession();
        var name = PlayerName(call.Args);
        await _store.WriteAsync(async s => { await s.UpdateProfileNameAsync(session.ProfileId, name); return 0; });
        return new JsonObject { ["playerName"] = name };
    }

    private async Task<JsonNode?> DeleteProfileAsync(Call call)
    {
        var session = call.RequireSession();
        await _store.WriteAsync(async s =>
        {
            // Locked before the identities are read: AttachEmailAsync takes the same lock, so an
            // address cannot be attached between the check below and the deletion.
            await s.LockProfileAsync(session.ProfileId);
            // A stolen token alone must not delete an e-mail account: those go through the mailed code.
            if ((await s.ListIdentitiesAsync(session.ProfileId)).Any(i => i.Kind == EmailKind))
                throw new BackendException(403, ReasonCodes.Forbidden, "A profile with an e-mail address is deleted with the code sent by e-mail.");
            await s.DeleteProfileAsync(session.ProfileId);
            return 0;
        });
        return new JsonObject();
    }
}
