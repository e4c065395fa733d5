/*
 * Checks that the current engine is tied to the flow of async work and that an engine disposes of
 * what it owns. Creating a host makes it current, Enter makes another one current until the scope
 * is disposed, and work started meanwhile keeps the engine it started under.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Core;

/// <summary>Which engine is current, and what an engine owns, follow the flow of work, not the process.</summary>
public sealed class EngineOwnershipTests
{
    private sealed class Owned : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// The service collection can still be asked after the host is disposed and then answers null.
    /// </summary>
    [Fact]
    public void What_an_engine_owns_is_made_once_and_dropped_with_it()
    {
        var host = new EngineHost();
        var owned = host.Services.GetOrAdd(() => new Owned());

        Assert.Same(owned, host.Services.GetOrAdd(() => new Owned()));
        host.Dispose();

        Assert.True(owned.Disposed);
        Assert.Null(host.Services.Get<Owned>());
        Assert.False(EngineHost.HasCurrent);
    }

    /// <summary>
    /// The inner engine is made last and is therefore current before and after the scope. The
    /// worker is awaited only outside the scope, so its answer must come from the flow captured at
    /// Task.Run.
    /// </summary>
    [Fact]
    public async Task A_scope_puts_the_previous_engine_back_and_work_started_inside_sees_its_engine()
    {
        using var outer = new EngineHost();
        using var inner = new EngineHost();
        Task<EngineHost?> worker;

        using (outer.Enter())
        {
            worker = Task.Run(() => EngineHost.CurrentOrNull);
            Assert.Same(outer, new GameObject("joins the current engine").Host);
        }

        Assert.Same(outer, await worker);
        Assert.Same(inner, EngineHost.Current);
    }

    [Fact]
    public async Task Engines_on_parallel_flows_never_see_each_other()
    {
        async Task<bool> OwnEngineThroughout()
        {
            await Task.Yield();
            using var host = new EngineHost();
            using var log = new LogCapture();
            for (var i = 0; i < 50; i++)
            {
                host.Tick(1f / 60f);
                Log.Warning($"frame of {host.GetHashCode()}");
                // Yielding lets the flows interleave and change threads, so state kept per thread
                // would show up as a foreign engine.
                await Task.Yield();
                if (!ReferenceEquals(EngineHost.Current, host))
                {
                    return false;
                }
            }

            // All is true for an empty list too; the count of 50 shows that no line was lost.
            return log.Sink.Messages.All(m => m == $"frame of {host.GetHashCode()}") && log.Sink.Lines.Count == 50;
        }

        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(OwnEngineThroughout)));

        Assert.All(results, Assert.True);
    }

    [Fact]
    public void The_systems_are_listed_once_in_frame_order()
    {
        using var host = new EngineHost();

        // The comparison covers order as well as content, so adding or moving a system means
        // updating this list.
        Assert.Equal(
            [host.Input, host.Audio, host.UI, host.Tweens, host.Animations, host.Physics, host.Rendering],
            host.Systems);
    }
}
