using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Pounce.Backend.Storage;

/// <summary>
/// The embedded store: one SQLite file, written by one process. Writers take turns on one connection;
/// readers run beside them (WAL) on connections kept open, each set up once and keeping its prepared statements.
/// </summary>
public sealed class SqliteBackendStore : SqlStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly ConcurrentBag<StoreConnection> _readers = new();
    private readonly int _maxIdleReaders = Math.Max(4, Environment.ProcessorCount * 2);
    private StoreConnection? _writeConnection;
    private int _idleReaders;
    private bool _disposed;

    public SqliteBackendStore(string path)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store keeps its own connections open; the driver's pool would only hold closed copies.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    protected internal override string LockSuffix => "";

    private async Task<SqliteConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        try
        {
            await using var pragma = connection.CreateCommand();
            // Once per connection, not per unit of work.
            pragma.CommandText = "PRAGMA synchronous = NORMAL;";
            await pragma.ExecuteNonQueryAsync();
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
        return connection;
    }

    private protected override async ValueTask<StoreConnection> RentAsync()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_readers.TryTake(out var idle))
        {
            Interlocked.Decrement(ref _idleReaders);
            return idle;
        }
        return new StoreConnection(await OpenAsync(), keepsCommands: true);
    }

    private protected override async ValueTask ReturnAsync(StoreConnection connection)
    {
        connection.Release();
        if (!_disposed && connection.Connection.State == System.Data.ConnectionState.Open)
        {
            if (Interlocked.Increment(ref _idleReaders) <= _maxIdleReaders)
            {
                _readers.Add(connection);
                // Disposal may have drained the bag meanwhile: make sure nothing stays open behind it.
                if (_disposed) await DrainReadersAsync();
                return;
            }
            Interlocked.Decrement(ref _idleReaders);
        }
        await connection.DisposeAsync();
    }

    public override async Task InitializeAsync()
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        await using var connection = await OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL;" + Schema;
        await command.ExecuteNonQueryAsync();
    }

    public override async Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        await _writer.WaitAsync();
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var connection = _writeConnection ??= new StoreConnection(await OpenAsync(), keepsCommands: true);
            try
            {
                await using var transaction = (SqliteTransaction)await connection.Connection.BeginTransactionAsync();
                return await RunInTransactionAsync(connection, transaction, work);
            }
            finally
            {
                connection.Release();
                if (connection.Connection.State != System.Data.ConnectionState.Open)
                {
                    _writeConnection = null;
                    await connection.DisposeAsync();
                }
            }
        }
        finally
        {
            _writer.Release();
        }
    }

    private async Task DrainReadersAsync()
    {
        while (_readers.TryTake(out var idle))
        {
            Interlocked.Decrement(ref _idleReaders);
            await idle.DisposeAsync();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        await _writer.WaitAsync();
        try
        {
            if (_writeConnection is not null) await _writeConnection.DisposeAsync();
            _writeConnection = null;
        }
        finally
        {
            _writer.Release();
        }
        await DrainReadersAsync();
        // Handles opened by anything else on the file (tools, tests) are let go as well.
        SqliteConnection.ClearAllPools();
    }
}
