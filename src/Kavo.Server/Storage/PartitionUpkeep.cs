using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kavo.Server.Storage;

/// <summary>
/// Keeps PostgreSQL's monthly event partitions made ahead of time while the server runs (at start, then twice a
/// day), so a new month's events land in their own partition, not the default one. Nothing on SQLite.
/// </summary>
public sealed class PartitionUpkeep(Database database, TimeProvider time, ILogger<PartitionUpkeep> log) : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromHours(12);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (database.Kind != DatabaseKind.Postgres)
        {
            return;
        }

        using var timer = new PeriodicTimer(Every, time);
        do
        {
            try
            {
                await Migrations.EnsurePartitionsAsync(database, stoppingToken).ConfigureAwait(false);
            }
            catch (System.Data.Common.DbException e)
            {
                log.LogWarning("The next months' event partitions could not be made now ({Reason}); trying again in {Every}", e.Message, Every);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }
}
