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

    // Write units waiting for the writer. One caller at a time drains the queue, running the waiting units one
    // after another in a single transaction, each in its own savepoint: a unit that fails is undone alone, and
    // nobody hears of success before the shared commit. SQLite takes one writer at a time anyway, and the commit
    // is most of the cost of a small unit, so under load many units share one.
    private sealed class PendingWrite(Func<IStoreSession, Task<object?>> work)
    {
        public readonly Func<IStoreSession, Task<object?>> Work = work;
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public object? Result;
        public Exception? Failure;
    }

    private readonly Queue<PendingWrite> _pending = new();
    private bool _draining;

    /// <summary>Units that shared one commit with at least one other, since the store opened.</summary>
    public long SharedCommits { get; private set; }

    /// <summary>The most write units waiting for a turn are taken into one transaction.</summary>
    public int MaxUnitsPerCommit { get; set; } = 64;

    public override async Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var unit = new PendingWrite(async s => await work(s));
        bool drain;
        lock (_pending)
        {
            _pending.Enqueue(unit);
            drain = !_draining;
            _draining = true;
        }
        if (drain) await DrainAsync();
        return (T)(await unit.Done.Task)!;
    }

    // Runs one batch; a caller drains for others only once, and units that arrived meanwhile get a fresh drainer.
    private async Task DrainAsync()
    {
        var batch = new List<PendingWrite>();
        lock (_pending)
        {
            while (_pending.Count > 0 && batch.Count < Math.Max(1, MaxUnitsPerCommit)) batch.Add(_pending.Dequeue());
        }
        if (batch.Count > 0)
        {
            await _writer.WaitAsync();
            try
            {
                await RunBatchAsync(batch);
            }
            finally
            {
                _writer.Release();
            }
            foreach (var unit in batch)
            {
                if (unit.Failure is { } failure) unit.Done.TrySetException(failure);
                else unit.Done.TrySetResult(unit.Result);
            }
        }
        lock (_pending)
        {
            if (_pending.Count == 0)
            {
                _draining = false;
                return;
            }
        }
        _ = Task.Run(DrainAsync);
    }

    private async Task RunBatchAsync(List<PendingWrite> batch)
    {
        StoreConnection? connection = null;
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            connection = _writeConnection ??= new StoreConnection(await OpenAsync(), keepsCommands: true);
            await using var transaction = (SqliteTransaction)await connection.Connection.BeginTransactionAsync();
            var session = new SqlStoreSession(connection, transaction, LockSuffix);
            var single = batch.Count == 1;
            foreach (var unit in batch)
            {
                if (single)
                {
                    // Alone in its transaction: a failure undoes the whole of it.
                    try
                    {
                        unit.Result = await unit.Work(session);
                    }
                    catch (Exception e)
                    {
                        unit.Failure = e;
                    }
                    continue;
                }
                await Run(connection, transaction, "SAVEPOINT unit");
                try
                {
                    unit.Result = await unit.Work(session);
                    await Run(connection, transaction, "RELEASE unit");
                }
                catch (Exception e)
                {
                    unit.Failure = e;
                    await Run(connection, transaction, "ROLLBACK TO unit");
                    await Run(connection, transaction, "RELEASE unit");
                }
            }
            if (single && batch[0].Failure is not null) return; // rolled back as the transaction is disposed
            await transaction.CommitAsync();
            if (!single) SharedCommits += batch.Count;
        }
        catch (Exception e)
        {
            // The transaction could not start or commit: no unit of the batch took effect.
            foreach (var unit in batch) unit.Failure ??= e;
            foreach (var unit in batch) unit.Result = null;
        }
        finally
        {
            if (connection is not null)
            {
                connection.Release();
                if (connection.Connection.State != System.Data.ConnectionState.Open)
                {
                    _writeConnection = null;
                    await connection.DisposeAsync();
                }
            }
        }
    }

    // The savepoint statements are kept prepared on the writer like any other.
    private static async Task Run(StoreConnection connection, SqliteTransaction transaction, string sql) =>
        await connection.Command(sql, transaction, []).ExecuteNonQueryAsync();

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
