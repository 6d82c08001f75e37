using System.Globalization;

namespace Pounce.Backend;

public sealed partial class BackendService
{
    /// <summary>Hashes a new password in one of the limited hashing turns.</summary>
    private Task<string> HashPasswordAsync(string password) =>
        InHashingTurnAsync(() => Secrets.HashPassword(password, Options.Security.PasswordIterations));

    /// <summary>
    /// Checks a password for the account with this e-mail address, from the request's address. While that address is
    /// backing off after wrong passwords for this account, the check is not even made (42901, with when to try again),
    /// so guessing costs the server nothing; other addresses, the owner's, are not held up. An account guessed at from
    /// many addresses takes its checks in turns: this one may wait a few seconds for its turn first.
    /// </summary>
    private async Task<bool> CheckPasswordAsync(string email, string password, string? stored, string address)
    {
        var account = "email:" + email;
        var wait = _passwordFailures.WaitFor(account, address);
        if (wait > TimeSpan.Zero)
            throw TryAgainIn(wait, "Too many wrong passwords for this account from this address");
        var turn = _passwordFailures.TakeTurn(account, Options.Security);
        if (turn.Refused)
            throw TryAgainIn(turn.RetryAfter, "Too many wrong passwords for this account lately");
        if (turn.Wait > TimeSpan.Zero)
            await _delay(turn.Wait);
        var right = await InHashingTurnAsync(() => Secrets.VerifyPassword(password, stored));
        if (right)
            _passwordFailures.Succeeded(account, address);
        else
            _passwordFailures.Failed(account, address, Options.Security);
        return right;
    }

    /// <summary>A 42901 that says when to try again, in its message and as "retry_after_seconds" (and Retry-After over HTTP).</summary>
    private static BackendException TryAgainIn(TimeSpan wait, string why)
    {
        var seconds = (int)Math.Max(1, Math.Ceiling(wait.TotalSeconds));
        return new BackendException(429, ReasonCodes.RateLimited,
            $"{why}; try again in {seconds.ToString(CultureInfo.InvariantCulture)} seconds.")
        { RetryAfterSeconds = seconds };
    }

    // Hashing is slow on purpose; only a few run at once so sign-ins cannot take every core from the other requests.
    private async Task<T> InHashingTurnAsync<T>(Func<T> work)
    {
        if (!await _hashing.WaitAsync(TimeSpan.FromSeconds(Math.Max(0, Options.Security.PasswordHashWaitSeconds))))
            throw new BackendException(429, ReasonCodes.RateLimited, "The server is busy signing players in; try again in a moment.");
        try
        {
            return await Task.Run(work);
        }
        finally
        {
            _hashing.Release();
        }
    }
}
