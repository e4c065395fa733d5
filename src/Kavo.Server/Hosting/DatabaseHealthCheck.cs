using Kavo.Server.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Kavo.Server.Hosting;

/// <summary>
/// Ready when the database answers a query on the server's own schema within the check's time-out; the reason
/// stays in the server (the answer to the outside says only Healthy or Unhealthy).
/// </summary>
public sealed class DatabaseHealthCheck(Database database) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM schema_version";
            await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or TimeoutException)
        {
            return HealthCheckResult.Unhealthy($"{database.Description} did not answer: {e.Message}");
        }
    }
}
