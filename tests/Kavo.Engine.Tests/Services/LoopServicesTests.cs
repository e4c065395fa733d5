/*
 * Exercises the services that hang off the engine's frame loop: work posted to the dispatcher,
 * routines, the frame clock, the log switch and sinks, and atomic file writes. The test runner
 * builds a new instance of the class for each test, so each one starts with a fresh EngineHost at
 * frame zero and disposes it afterwards. Engine time moves only when a test calls Tick, which
 * makes frame numbers exact. The log is reached through static members, so the tests that change
 * it put it back before they end.
 */
using System.Collections;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Services;

public sealed class LoopServicesTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Waiter : Component
    {
        public bool Flag { get; set; }

        public long ResumedAt { get; private set; } = -1;

        public IEnumerator WaitForFlag()
        {
            yield return new WaitUntil(() => Flag);
            ResumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        var ranOn = -1;
        await Task.Run(() => _host.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);
        // The await may resume on another pool thread, so the id is read after it, on the very
        // thread that calls Tick.
        var mainThread = Environment.CurrentManagedThreadId;
        _host.Tick(1 / 60f);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void A_routine_stops_with_its_object_and_resumes_when_its_condition_holds()
    {
        var a = new GameObject("a").AddComponent<Waiter>();
        var b = new GameObject("b").AddComponent<Waiter>();
        // Three ticks run in all: frame 1 before the routines start, frame 2 with both flags still
        // false, and frame 3 with both true, hence the expected 3.
        _host.Tick(1 / 60f);
        var ra = a.StartRoutine(a.WaitForFlag());
        var rb = b.StartRoutine(b.WaitForFlag());
        _host.Tick(1 / 60f);
        // The object goes inactive before its flag is set, so its condition holds on frame 3 but
        // nothing resumes and ResumedAt keeps its initial -1.
        b.GameObject.SetActive(false);
        a.Flag = true;
        b.Flag = true;
        _host.Tick(1 / 60f);

        Assert.Equal(3, a.ResumedAt);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        Assert.Equal(-1, b.ResumedAt);
    }

    [Fact]
    public void Atomic_write_replaces_the_whole_file()
    {
        var folder = Directory.CreateTempSubdirectory("atomic-").FullName;
        try
        {
            var path = Path.Combine(folder, "sub", "f.txt");
            // The first text is longer than the second, so a write over the old bytes in place
            // would leave a tail and fail the comparison. The "sub" folder does not exist yet, so
            // the write has to create it.
            AtomicFile.WriteAllText(path, "first version, longer");
            AtomicFile.WriteAllText(path, "second");
            Assert.Equal("second", File.ReadAllText(path));
            // One file in the folder means no temporary file stayed behind.
            Assert.Single(Directory.GetFiles(Path.Combine(folder, "sub")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Log_switched_off_keeps_info_lines_out_but_lets_warnings_and_errors_reach_the_sinks()
    {
        using var log = new LogCapture();
        Log.Enabled = false;
        Log.Info("hidden");
        Log.Warning("a warning");
        Log.Error("an error");
        Log.Write(LogLevel.Info, "hidden too");
        Assert.False(_host.LogEnabled);
        Log.Enabled = true;
        Log.Info("shown");
        Assert.Equal(
            [(LogLevel.Warning, "a warning"), (LogLevel.Error, "an error"), (LogLevel.Info, "shown")],
            log.Sink.Lines);
    }

    [Fact]
    public async Task A_muted_flow_reaches_only_its_own_captures_and_other_flows_still_reach_the_process_sinks()
    {
        var process = new MemoryLogSink();
        Log.AddSink(process);
        try
        {
            using var capture = new LogCapture();
            using (Log.MuteProcessSinks())
            {
                Log.Error("rehearsal line");
                // The line comes from a worker started inside the muted block, so muting must
                // follow the flow onto another thread.
                await Task.Run(() => Log.Error("rehearsal worker line"));
            }

            Log.Error("real line");

            Assert.DoesNotContain(process.Messages, m => m.StartsWith("rehearsal", StringComparison.Ordinal));
            Assert.Contains("real line", process.Messages);
            Assert.Equal(["rehearsal line", "rehearsal worker line", "real line"], capture.Sink.Messages);
        }
        finally
        {
            // The sink list outlives this test, so the sink is removed even when an assertion
            // fails.
            Log.RemoveSink(process);
        }
    }

    [Fact]
    public void A_frame_clock_moves_with_the_frames_unscaled_whatever_the_real_time()
    {
        var start = new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
        _host.Clock = new FrameClock(start, _host.Time);
        for (var i = 0; i < 120; i++)
        {
            _host.Tick(1f / 60f);
        }

        _host.Time.TimeScale = 0f;
        for (var i = 0; i < 60; i++)
        {
            _host.Tick(1f / 60f);
        }

        // 120 frames give 2 s and 60 more at time scale 0 still give 1 s, so a clock on scaled
        // time would stop at 2.
        Assert.Equal(3.0, (_host.Clock.UtcNow - start).TotalSeconds, 3);
        Assert.Equal(DateTimeKind.Utc, _host.Clock.UtcNow.Kind);
    }
}
