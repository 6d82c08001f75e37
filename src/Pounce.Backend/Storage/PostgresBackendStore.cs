using System.Data;
using System.Data.Common;
using System.Text.RegularExpressions;
using Npgsql;

namespace Pounce.Backend.Storage;

/// <summary>The shared store for deployments with several server processes: PostgreSQL, with row locks where writers of one profile meet.</summary>
public sealed partial class PostgresBackendStore : SqlStore
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly string _schema;

    /// <param name="maxPoolSize">Connections this process may hold; several processes share the server's connection slots (100 by default).</param>
    public PostgresBackendStore(string connectionString, string schema = "public", int maxPoolSize = 40)
    {
        if (!SchemaName().IsMatch(schema))
            throw new ArgumentException("The schema name must be a plain lower-case identifier.", nameof(schema));
        _schema = schema;
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema };
        if (maxPoolSize > 0)
            builder.MaxPoolSize = maxPoolSize;
        // The server keeps the plan of each statement a connection sends repeatedly, unless told otherwise.
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 64;
            builder.AutoPrepareMinUsages = 2;
        }
        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    [GeneratedRegex("^[a-z_][a-z0-9_]{0,62}$")]
    private static partial Regex SchemaName();

    protected internal override string LockSuffix => "FOR UPDATE";

    // The data source pools the connections; a returned one goes back to that pool.
    private protected override async ValueTask<StoreConnection> RentAsync() => new(await _dataSource.OpenConnectionAsync(), keepsCommands: false);

    private protected override ValueTask ReturnAsync(StoreConnection connection) => connection.DisposeAsync();

    public override async Task InitializeAsync()
    {
        await using var connection = await _dataSource.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        // The schema name was checked against a plain identifier pattern above; identifiers cannot be parameters.
        command.CommandText = $"CREATE SCHEMA IF NOT EXISTS \"{_schema}\";" + Schema;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>Drops the schema with everything in it (used by tests that made their own schema).</summary>
    public async Task DropSchemaAsync()
    {
        await using var connection = await _dataSource.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = $"DROP SCHEMA IF EXISTS \"{_schema}\" CASCADE;";
        await command.ExecuteNonQueryAsync();
    }

    public override async Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await RentAsync();
                await using var transaction = await connection.Connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);
                return await RunInTransactionAsync(connection, transaction, work);
            }
            catch (PostgresException e) when (attempt < 4 && e.SqlState is PostgresErrorCodes.UniqueViolation
                                                  or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                // Another process won a race for the same row; the unit reads afresh and decides again.
            }
        }
    }

    public override async ValueTask DisposeAsync() => await _dataSource.DisposeAsync();
}
