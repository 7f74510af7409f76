/*
 * Runs a single SQL text, without parameters, on the caller's already open connection and leaves
 * it open; a SqliteException passes through to the caller.
 */
using Microsoft.Data.Sqlite;

namespace Twirlix.Engine.Storage;

/// <summary>One-off statements on a connection, for the store and its backups.</summary>
internal static class SqliteCommands
{
    public static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        // Gives the first column of the first row: null without rows, DBNull for an SQL NULL.
        return command.ExecuteScalar();
    }
}
