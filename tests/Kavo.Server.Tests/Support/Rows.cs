using System.Data.Common;
using Kavo.Server.Storage;

namespace Kavo.Server.Tests.Support;

/// <summary>Reads the server's tables back as text rows, for assertions on what was stored.</summary>
public static class Rows
{
    public static async Task<List<string>> ReadAsync(EventStore store, string sql)
    {
        await using var connection = await store.Database.OpenAsync(CancellationToken.None);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using DbDataReader reader = await command.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await reader.ReadAsync())
        {
            rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }

        return rows;
    }

    /// <summary>Runs a statement that returns no rows, such as a test's change to the schema.</summary>
    public static async Task ExecuteAsync(EventStore store, string sql)
    {
        await using var connection = await store.Database.OpenAsync(CancellationToken.None);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}
