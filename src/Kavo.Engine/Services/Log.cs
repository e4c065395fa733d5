namespace Kavo.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine log. Lines go to the process's sinks (the console, the log file) and to every
/// <see cref="LogCapture"/> open on the flow of work that writes them, so a test hears only its own lines.
/// Switched off (<see cref="Enabled"/> false) only info lines are dropped: a release build stays quiet about its
/// routine, yet every warning and error (a failed fetch, a content fault) is still written where the messages tell
/// a person to look. The switch belongs to the current engine (<see cref="EngineHost.LogEnabled"/>); the game
/// switches it on only in debug builds.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();
    private static readonly AsyncLocal<ILogSink[]?> FlowSinks = new();
    private static readonly AsyncLocal<bool> FlowMuted = new();

    // Only for work outside any engine (command-line tools); every engine keeps its own switch.
    private static bool _enabledWithoutEngine = true;

    /// <summary>The switch of the current engine, or of the process when no engine runs here.</summary>
    public static bool Enabled
    {
        get => EngineHost.CurrentOrNull?.LogEnabled ?? _enabledWithoutEngine;
        set
        {
            if (EngineHost.CurrentOrNull is { } host)
            {
                host.LogEnabled = value;
            }
            else
            {
                _enabledWithoutEngine = value;
            }
        }
    }

    /// <summary>A sink for the whole process (the console, the log file), whatever flow of work writes.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            Sinks.Clear();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !Enabled)
        {
            return;
        }

        if (!FlowMuted.Value)
        {
            ILogSink[] sinks;
            lock (Gate)
            {
                sinks = Sinks.ToArray();
            }

            WriteTo(sinks, level, message);
        }

        if (FlowSinks.Value is { } captures)
        {
            WriteTo(captures, level, message);
        }
    }

    /// <summary>
    /// Keeps this flow of work's lines from the process's sinks until disposed (a rehearsal whose lines would only
    /// repeat the real run's); captures open on the flow still hear them.
    /// </summary>
    public static IDisposable MuteProcessSinks()
    {
        var before = FlowMuted.Value;
        FlowMuted.Value = true;
        return new Unmute(before);
    }

    private sealed class Unmute(bool before) : IDisposable
    {
        public void Dispose() => FlowMuted.Value = before;
    }

    /// <summary>Adds a sink for this flow of work; returns the sinks to put back when it closes.</summary>
    internal static ILogSink[]? OpenFlowSink(ILogSink sink)
    {
        var before = FlowSinks.Value;
        FlowSinks.Value = before is null ? [sink] : [.. before, sink];
        return before;
    }

    internal static void CloseFlowSink(ILogSink[]? before) => FlowSinks.Value = before;

    private static void WriteTo(ILogSink[] sinks, LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (IOException)
            {
                // A log that cannot be written must never take the game down.
            }
        }
    }
}

/// <summary>
/// Hears every line logged on the flow of work that opened it, and on work that flow starts (routines, posted
/// and background work), until disposed. Tests open one each, so tests running side by side never hear each
/// other. Captures nest.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly ILogSink[]? _before;
    private bool _closed;

    public LogCapture() => _before = Log.OpenFlowSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<string> Errors => Sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    public bool Contains(string fragment) => Sink.Contains(fragment);

    public void Dispose()
    {
        if (!_closed)
        {
            _closed = true;
            Log.CloseFlowSink(_before);
        }
    }
}

/// <summary>Writes to standard error, so standard output stays clean for command results.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level >= MinimumLevel)
        {
            Console.Error.WriteLine($"[{level}] {OutsideText.Escape(message, keepLines: true)}");
        }
    }
}

/// <summary>Writes warnings and errors to a command's own error writer, for tools that keep no log file (preview).</summary>
public sealed class WriterLogSink(TextWriter writer, LogLevel minimumLevel = LogLevel.Warning) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level >= minimumLevel)
        {
            writer.WriteLine($"starlift: {OutsideText.Escape(message, keepLines: true)}");
        }
    }
}

/// <summary>Appends lines to a log file in the data folder, rotated at a few megabytes (see <see cref="RotatingFile"/>).</summary>
public sealed class FileLogSink : ILogSink
{
    private readonly string _path;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        _path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            RotatingFile.AppendAllText(_path, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {OutsideText.Escape(message, keepLines: true)}{Environment.NewLine}");
        }
    }
}

/// <summary>Keeps lines in memory; for tests and for showing recent errors.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public bool Contains(string fragment) => Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }
}
