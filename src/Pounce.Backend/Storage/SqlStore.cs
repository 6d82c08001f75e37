/*
 * Runs units of work against a SQL database. A caller hands ReadAsync or WriteAsync a delegate;
 * the delegate gets a SqlStoreSession bound to one connection, plus one transaction when the unit
 * writes. Derived stores supply the connections, the lock suffix and the outer part of a write,
 * and leave running the delegate and committing to RunInTransactionAsync. The schema text and the
 * list of profile tables are shared with the session, whose queries depend on their names and
 * keys. InitializeAsync has to run before units that touch the tables.
 */
using System.Data.Common;

namespace Pounce.Backend.Storage;

/// <summary>The store over any ADO.NET database that speaks the common SQL used here (SQLite and PostgreSQL). Every value travels as a parameter.</summary>
public abstract class SqlStore : IBackendStore
{
    /// <summary>
    /// Creation is guarded by IF NOT EXISTS, so the script can run at every start, but a table that
    /// already exists is left as it is: a column added here does not reach an older database. The
    /// primary keys are also the ON CONFLICT targets of the session's upserts and must change
    /// together with them. No foreign keys link the tables, so a new table with profile rows must
    /// be added to ProfileTables too, or deleting a profile leaves its rows behind.
    /// </summary>
    internal const string Schema = """
        CREATE TABLE IF NOT EXISTS profiles (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            country TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS identities (
            kind TEXT NOT NULL,
            external_id TEXT NOT NULL,
            profile_id TEXT NOT NULL,
            secret TEXT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (kind, external_id));
        CREATE INDEX IF NOT EXISTS ix_identities_profile ON identities (profile_id);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash TEXT PRIMARY KEY,
            refresh_hash TEXT NOT NULL UNIQUE,
            profile_id TEXT NOT NULL,
            installation_id TEXT NOT NULL,
            auth_type TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL,
            refresh_expires_at BIGINT NOT NULL,
            ended_reason TEXT NULL);
        CREATE INDEX IF NOT EXISTS ix_sessions_profile ON sessions (profile_id);
        CREATE TABLE IF NOT EXISTS entities (
            profile_id TEXT NOT NULL,
            entity_type TEXT NOT NULL,
            entity_id TEXT NOT NULL,
            version BIGINT NOT NULL,
            data TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (profile_id, entity_type));
        CREATE TABLE IF NOT EXISTS global_entities (
            environment TEXT NOT NULL,
            entity_id TEXT NOT NULL,
            entity_type TEXT NOT NULL,
            version BIGINT NOT NULL,
            data TEXT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (environment, entity_id));
        CREATE TABLE IF NOT EXISTS leaderboards (
            id TEXT PRIMARY KEY,
            board_type TEXT NOT NULL,
            rotation_type TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS leaderboard_entries (
            board_id TEXT NOT NULL,
            profile_id TEXT NOT NULL,
            score BIGINT NOT NULL,
            country TEXT NOT NULL,
            achieved_at BIGINT NOT NULL,
            PRIMARY KEY (board_id, profile_id));
        CREATE INDEX IF NOT EXISTS ix_entries_rank ON leaderboard_entries (board_id, score, achieved_at);
        CREATE INDEX IF NOT EXISTS ix_entries_country ON leaderboard_entries (board_id, country, score, achieved_at);
        CREATE INDEX IF NOT EXISTS ix_entries_profile ON leaderboard_entries (profile_id);
        CREATE TABLE IF NOT EXISTS statistics (
            profile_id TEXT NOT NULL,
            name TEXT NOT NULL,
            is_double BIGINT NOT NULL,
            long_value BIGINT NOT NULL,
            double_value DOUBLE PRECISION NOT NULL,
            last_op TEXT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (profile_id, name));
        CREATE TABLE IF NOT EXISTS statistic_batches (
            profile_id TEXT NOT NULL,
            batch_id TEXT NOT NULL,
            response TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (profile_id, batch_id));
        CREATE TABLE IF NOT EXISTS account_codes (
            profile_id TEXT NOT NULL,
            purpose TEXT NOT NULL,
            code_hash TEXT NOT NULL,
            issued_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL,
            attempts BIGINT NOT NULL,
            PRIMARY KEY (profile_id, purpose));
        CREATE TABLE IF NOT EXISTS analytics_events (
            id TEXT PRIMARY KEY,
            profile_id TEXT NULL,
            installation_id TEXT NOT NULL,
            name TEXT NOT NULL,
            event_time BIGINT NOT NULL,
            properties TEXT NOT NULL,
            user_properties TEXT NOT NULL,
            received_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS ix_analytics_profile ON analytics_events (profile_id);
        """;

    /// <summary>Tables holding rows of a profile, with the column that names it.</summary>
    internal static readonly (string Table, string Column)[] ProfileTables =
    [
        ("profiles", "id"),
        ("identities", "profile_id"),
        ("sessions", "profile_id"),
        ("entities", "profile_id"),
        ("leaderboard_entries", "profile_id"),
        ("statistics", "profile_id"),
        ("statistic_batches", "profile_id"),
        ("account_codes", "profile_id"),
        ("analytics_events", "profile_id"),
    ];

    /// <summary>A connection for one unit of work; given back with <see cref="ReturnAsync"/>.</summary>
    private protected abstract ValueTask<StoreConnection> RentAsync();

    /// <summary>Takes back a connection after its unit of work.</summary>
    private protected abstract ValueTask ReturnAsync(StoreConnection connection);

    /// <summary>Appended to the profile lock query ("FOR UPDATE" where rows can be locked).</summary>
    protected internal abstract string LockSuffix { get; }

    public abstract Task InitializeAsync();

    /// <summary>
    /// Runs without a transaction, so two queries of one unit may see different committed states,
    /// and a row lock taken here ends with its own statement. Work that needs a lock or several
    /// writes that succeed together belongs in WriteAsync.
    /// </summary>
    public virtual async Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        var connection = await RentAsync();
        try
        {
            return await work(new SqlStoreSession(connection, null, LockSuffix));
        }
        finally
        {
            // Runs when the work throws as well, or the connection would be lost to its pool. The
            // session must not be used after the delegate's task ends, because the connection may
            // by then serve another unit.
            await ReturnAsync(connection);
        }
    }

    /// <summary>
    /// The delegate may run more than once: the PostgreSQL store repeats it after a unique
    /// violation, deadlock or serialization failure, up to four attempts, and lets the fourth
    /// failure through. It should therefore read what it decides on inside the unit and keep
    /// effects outside the database out of it.
    /// </summary>
    public abstract Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work);

    /// <summary>
    /// The caller begins and disposes the transaction. If the work throws, the commit is skipped
    /// and disposal rolls the changes back.
    /// </summary>
    private protected async Task<T> RunInTransactionAsync<T>(StoreConnection connection, DbTransaction transaction, Func<IStoreSession, Task<T>> work)
    {
        var result = await work(new SqlStoreSession(connection, transaction, LockSuffix));
        // Committing before returning means a result reaches the caller only once its writes are
        // in place; a failed commit surfaces as an exception that WriteAsync can catch.
        await transaction.CommitAsync();
        return result;
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
