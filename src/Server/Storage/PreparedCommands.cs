using System.Data.Common;

namespace FortuneMerge.Server.Storage;

/// <summary>The commands of one long-lived connection, kept by their SQL text: a kept command keeps its
/// prepared statement, so the same few statements are parsed once instead of on every request. Used by
/// one thread at a time, as its connection is.</summary>
internal sealed class PreparedCommands(DbConnection connection) : IDisposable
{
    // The statements are a fixed set in code; the bound keeps a mistake from growing it without end.
    private const int MaxCommands = 256;

    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);

    /// <summary>The command for <paramref name="sql"/> in <paramref name="transaction"/>, its parameters
    /// set to <paramref name="parameters"/>; null when none more are kept (the caller makes its own).</summary>
    public DbCommand? Get(string sql, DbTransaction transaction, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        if (!_commands.TryGetValue(sql, out var cmd))
        {
            if (_commands.Count >= MaxCommands) return null;
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            _commands[sql] = cmd;
        }
        cmd.Transaction = transaction;
        var list = cmd.Parameters;
        if (!Same(list, parameters))
        {
            list.Clear();
            foreach (var (name, _) in parameters)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                list.Add(p);
            }
        }
        for (var i = 0; i < parameters.Length; i++) list[i].Value = parameters[i].Value ?? DBNull.Value;
        return cmd;
    }

    private static bool Same(DbParameterCollection list, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        if (list.Count != parameters.Length) return false;
        for (var i = 0; i < parameters.Length; i++)
            if (!string.Equals(list[i].ParameterName, parameters[i].Name, StringComparison.Ordinal)) return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var cmd in _commands.Values) cmd.Dispose();
        _commands.Clear();
    }
}
