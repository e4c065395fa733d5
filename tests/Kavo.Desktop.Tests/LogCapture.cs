using Kavo.Engine;

namespace Kavo.Desktop.Tests;

/// <summary>Collects the engine log for the life of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.Enabled = true;
        Log.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IEnumerable<string> Errors => Sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => Log.RemoveSink(Sink);
}
