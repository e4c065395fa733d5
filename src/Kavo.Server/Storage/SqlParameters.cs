using System.Data.Common;

namespace Kavo.Server.Storage;

/// <summary>Named parameters for the server's SQL, a null value as SQL NULL, on commands and batch commands alike.</summary>
internal static class SqlParameters
{
    public static void AddParameter(this DbCommand command, string name, object? value)
        => command.Parameters.Add(Make(command.CreateParameter(), name, value));

    public static void AddParameter(this DbBatchCommand command, string name, object? value)
        => command.Parameters.Add(Make(command.CreateParameter(), name, value));

    private static DbParameter Make(DbParameter parameter, string name, object? value)
    {
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        return parameter;
    }
}
