using System.Data.Common;

namespace Pounce.Backend.Storage;

/// <summary>
/// An open connection of the store with, where the store keeps its connections, the commands already
/// prepared on it: a statement is compiled once per connection and then only its parameters change.
/// Used by one unit of work at a time.
/// </summary>
internal sealed class StoreConnection(DbConnection connection, bool keepsCommands) : IAsyncDisposable
{
    private readonly Dictionary<string, DbCommand>? _commands = keepsCommands ? new(StringComparer.Ordinal) : null;

    public DbConnection Connection { get; } = connection;

    /// <summary>Whether commands from <see cref="Command"/> belong to this connection (and must not be disposed by the caller).</summary>
    public bool KeepsCommands => _commands is not null;

    /// <summary>A command for <paramref name="sql"/> with the given parameter values, in <paramref name="transaction"/>.</summary>
    public DbCommand Command(string sql, DbTransaction? transaction, (string Name, object? Value)[] parameters)
    {
        if (_commands is not null && _commands.TryGetValue(sql, out var kept))
        {
            kept.Transaction = transaction;
            var list = kept.Parameters;
            // The same text always comes with the same parameters in the same order.
            for (var i = 0; i < parameters.Length; i++) list[i].Value = parameters[i].Value ?? DBNull.Value;
            return kept;
        }
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        if (_commands is not null)
        {
            command.Prepare();
            _commands[sql] = command;
        }
        return command;
    }

    /// <summary>Lets go of the values the last unit left in the kept commands.</summary>
    public void Release()
    {
        if (_commands is null) return;
        foreach (var command in _commands.Values)
        {
            command.Transaction = null;
            foreach (DbParameter p in command.Parameters) p.Value = DBNull.Value;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_commands is not null)
        {
            foreach (var command in _commands.Values) await command.DisposeAsync();
            _commands.Clear();
        }
        await Connection.DisposeAsync();
    }
}
