/*
 * Builds a fixed scene, warms it up, then measures 2000 frames and writes the averages to the test
 * output. Frame is the unit of work: it moves the touch, ticks the host and reads back what would
 * be drawn. Nothing is asserted, so a slower result shows only in the printed numbers.
 */
using System.Diagnostics;
using System.Numerics;
using Kavo.Engine;
using Xunit.Abstractions;

namespace Kavo.Engine.Tests.Rendering;

/// <summary>
/// Prints the time and the managed allocation per frame of a busy scene (sprites, looping particles, a follow camera,
/// an interface with a held touch), as read by a drawing backend. Run alone with
/// <c>dotnet test --filter Category=Benchmark --logger "console;verbosity=detailed"</c>.
/// </summary>
public sealed class FrameCostBenchmark(ITestOutputHelper output) : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    [Trait("Category", "Benchmark")]
    public void Frame_cost_of_a_busy_scene()
    {
        new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var target = new GameObject("target").Transform;
        new GameObject("vcam").AddComponent<FollowCamera>().Target = target;
        // Integer division lays the sprites out in 25 rows of 20, and the order cycles through 0
        // to 6 so that creation order differs from draw order.
        for (var i = 0; i < 500; i++)
        {
            var s = new GameObject($"s{i}").At(new Vector2(i % 20, i / 20)).AddComponent<SpriteRenderer>();
            s.OrderInLayer = i % 7;
        }

        for (var i = 0; i < 10; i++)
        {
            var p = new GameObject($"fx{i}").AddComponent<ParticleEffect>();
            // At 200 particles a second living one second, each effect settles near 200, below its
            // cap of 300.
            p.EmissionRate = 200f;
            p.StartLifetime = 1f;
            p.MaxParticles = 300;
        }

        var canvas = new GameObject("ui").AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < 50; i++)
        {
            var obj = new GameObject($"w{i}", canvas.Transform);
            obj.AddComponent<RectTransform>().AnchoredPosition = new Vector2(i * 3, i * 5);
            obj.AddComponent<Image>();
            obj.AddComponent<TextLabel>().Text = "Some label text that wraps";
        }

        // The touch has to begin before Frame can report it as moved; it is never ended, so it
        // stays held throughout.
        _host.Input.FeedTouch(1, TouchPhase.Began, new Vector2(100f, 100f));
        // Two simulated seconds outlast the one-second particle lifetime, so the counts are steady
        // before measuring, and first-call costs such as JIT compilation fall mostly outside the
        // measured loop.
        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        const int frames = 2000;
        // Counts allocations made on this thread only; work done on another thread would not
        // appear in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Frame(i);
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Summed after the byte count is taken, so the LINQ allocations stay out of the result.
        var particles = _host.Rendering.ParticleEffects.Sum(p => p.ParticleCount);
        output.WriteLine($"{frames} frames, {_host.Rendering.Renderers.Count} renderers, {particles} particles, {canvas.Graphics.Count} interface elements");
        output.WriteLine($"time per frame: {watch.Elapsed.TotalMilliseconds / frames:F3} ms (tick and draw-side reads)");
        output.WriteLine($"allocated per frame: {(double)bytes / frames:F1} bytes");
    }

    private void Frame(int i)
    {
        // Sways x between 100 and 149, so the held touch has a new position each frame.
        _host.Input.FeedTouch(1, TouchPhase.Moved, new Vector2(100f + i % 50, 100f));
        _host.Tick(1 / 60f);
        // What a drawing backend reads each frame; index loops, since foreach over an interface list boxes its enumerator.
        var renderers = _host.Rendering.Renderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            _ = renderers[r] is ParticleEffect p ? p.Particles.Length : 0;
        }

        var canvases = _host.Rendering.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].Graphics;
            for (var k = 0; k < graphics.Count; k++)
            {
                var g = graphics[k];
                // The value is discarded, but the getter still runs, so any work it does is part
                // of the measured cost.
                _ = g.ScreenRect;
                if (g is TextLabel t)
                {
                    _ = t.Layout.Lines.Count;
                }
            }
        }
    }
}
