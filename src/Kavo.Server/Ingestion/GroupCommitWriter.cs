using System.Threading.Channels;
using Kavo.Server.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kavo.Server.Ingestion;

/// <summary>
/// Group commit: each request queues its record and waits for the commit of the batch it landed in, so the request
/// thread never touches the database, many requests share one transaction (and one disk flush), and a 200 goes out
/// only after its row is committed. A failed commit fails every request in it (503), and the client keeps them.
/// </summary>
public sealed class GroupCommitWriter : IHostedService
{
    private readonly Channel<Pending> _queue;
    private readonly EventStore _store;
    private readonly ILogger<GroupCommitWriter> _log;
    private readonly int _maxBatch;
    private readonly int _writers;
    private Task[] _loops = [];

    public GroupCommitWriter(EventStore store, Hosting.ServerSettings settings, ILogger<GroupCommitWriter> log)
    {
        _store = store;
        _log = log;
        _maxBatch = Math.Max(1, settings.Writer.MaxBatch);
        _writers = settings.Writer.Writers > 0 ? settings.Writer.Writers : store.Database.Kind == DatabaseKind.Sqlite ? 1 : 4;
        _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(Math.Max(1, settings.Writer.QueueCapacity))
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = _writers == 1,
        });
    }

    /// <summary>Completes once the record's batch is committed; throws when the commit failed or the server stops.</summary>
    public async Task<StoreOutcome> WriteAsync(IngestRecord record, CancellationToken cancellationToken)
    {
        var pending = new Pending(record);
        try
        {
            await _queue.Writer.WriteAsync(pending, cancellationToken).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
            throw new StorageUnavailableException("the server is stopping");
        }

        return await pending.Done.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _loops = Enumerable.Range(0, _writers).Select(_ => Task.Run(WriteLoop, CancellationToken.None)).ToArray();
        return Task.CompletedTask;
    }

    /// <summary>Runs after the web server stopped taking requests: what is queued is still committed.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops).WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    private async Task WriteLoop()
    {
        var batch = new List<Pending>(_maxBatch);
        var records = new List<IngestRecord>(_maxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            records.Clear();
            while (batch.Count < _maxBatch && _queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
                records.Add(pending.Record);
            }

            if (batch.Count == 0)
            {
                continue;
            }

            try
            {
                var outcomes = await _store.InsertAsync(records, CancellationToken.None).ConfigureAwait(false);
                for (var i = 0; i < batch.Count; i++)
                {
                    batch[i].Done.TrySetResult(outcomes[i]);
                }
            }
            catch (Exception e)
            {
                _log.LogError("A batch of {Count} records could not be committed to {Database}: {Message}", batch.Count, _store.Database.Description, e.Message);
                foreach (var pending in batch)
                {
                    pending.Done.TrySetException(new StorageUnavailableException(e.Message));
                }
            }
        }
    }

    private sealed class Pending(IngestRecord record)
    {
        public IngestRecord Record { get; } = record;

        public TaskCompletionSource<StoreOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}

/// <summary>The database did not take a batch; the request should be sent again later.</summary>
public sealed class StorageUnavailableException(string message) : Exception(message);
