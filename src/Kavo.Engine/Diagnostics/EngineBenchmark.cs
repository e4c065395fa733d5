/*
 * Measures the cost of EngineHost.Tick on a fixed, repeatable scene. Run builds the scene in a
 * host of its own, ticks it through a warm-up, then times each measured frame and counts the bytes
 * allocated over all of them. Summarise turns the raw timings into a Result, Print writes it out,
 * and the previously current host is made current again. Stirrer keeps the bodies moving
 * throughout, so that late frames still have contacts to work on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Kavo.Engine.Diagnostics;

/// <summary>
/// Steps a busy scene (200 rigid bodies with 400 colliders, 100 looping tweens) frame by frame and prints the
/// time per frame and the managed memory allocated per frame once warm. A measurement, not a test.
/// </summary>
public static class EngineBenchmark
{
    public const int Bodies = 200;
    /// <summary>
    /// Only printed, not read by BuildScene, which gives every body two colliders. Keep it at twice
    /// Bodies when either changes.
    /// </summary>
    public const int Colliders = 400;
    public const int Tweens = 100;
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Figures of one run.</summary>
    public readonly record struct Result(int Frames, double MeanMilliseconds, double P99Milliseconds, double MaxMilliseconds, double BytesPerFrame, bool WithTriggers, int FramesOverBudget = 0);

    /// <summary>
    /// Runs the benchmark. <paramref name="withTriggers"/> false makes every collider solid, which separates the
    /// cost of the trigger pass from that of solid contacts.
    /// </summary>
    public static Result Run(int frames, TextWriter output, bool withTriggers = true)
    {
        if (frames < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "Give at least one frame to measure.");
        }

        // Remembered so that the finally block can make it current again, even if the run throws.
        // That happens before the benchmark's own host is disposed at the end of the method.
        var previous = EngineHost.HasCurrent ? EngineHost.Current : null;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(DateTime.UnixEpoch) });
        try
        {
            BuildScene(host, withTriggers);

            // Warm up: let the JIT, pools and contact lists reach their steady size.
            var warmup = Math.Clamp(frames / 10, 120, 1200);
            // The warm-up is a tenth of the run, held between 120 and 1200 frames: 600 frames give
            // 120, 6000 give 600 and 20000 give 1200.
            for (var i = 0; i < warmup; i++)
            {
                host.Tick(FrameSeconds);
            }

            // Allocated before the byte counter is read, so the array does not count towards the
            // bytes per frame.
            var ticks = new long[frames];
            // Clears garbage left by scene building and warm-up, so that collecting it is less
            // likely to fall into a measured frame.
            GC.Collect();
            // Counts this thread only; anything a tick allocates on another thread is not in the
            // figure.
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Tick(FrameSeconds);
                ticks[i] = Stopwatch.GetTimestamp() - start;
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var result = Summarise(ticks, bytes, withTriggers);
            Print(host, result, output);
            return result;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    private static Result Summarise(long[] ticks, long bytes, bool withTriggers)
    {
        var ms = new double[ticks.Length];
        for (var i = 0; i < ticks.Length; i++)
        {
            // Converts Stopwatch ticks to milliseconds: at a frequency of 10,000,000 per second,
            // 25,000 ticks are 2.5 ms.
            ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        }

        var times = FrameTimeSummary.Of(ms);
        // The division relies on Run having refused fewer than one frame. The cast keeps
        // fractions, so 50 bytes over 100 frames give 0.5.
        return new Result(times.Frames, times.MeanMilliseconds, times.P99Milliseconds, times.MaxMilliseconds, (double)bytes / ticks.Length, withTriggers, times.OverBudget);
    }

    private static void Print(EngineHost host, Result r, TextWriter output)
    {
        // Keeps the decimal point the same whatever the machine's culture, so that outputs can be
        // compared.
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"engine benchmark: {Bodies} bodies, {Colliders} colliders, {Tweens} tweens, {r.Frames} frames of 1/60 s");
        output.WriteLine($"  triggers {(r.WithTriggers ? "on" : "off")}, continuous collision {(PhysicsWorld.ContinuousCollision ? "on" : "off")}");
        output.WriteLine(string.Format(c, "  mean per frame:      {0:F3} ms", r.MeanMilliseconds));
        output.WriteLine(string.Format(c, "  99th percentile:     {0:F3} ms", r.P99Milliseconds));
        output.WriteLine(string.Format(c, "  slowest frame:       {0:F3} ms", r.MaxMilliseconds));
        output.WriteLine(string.Format(c, "  frames over budget:  {0} of {1} (over {2:F1} ms)", r.FramesOverBudget, r.Frames, FrameTimeSummary.BudgetMilliseconds));
        output.WriteLine(string.Format(c, "  allocated per frame: {0:F1} bytes", r.BytesPerFrame));
        output.WriteLine(string.Format(c, "  world: {0} bodies, {1} colliders, {2} contacts at the end", host.Physics.BodyCount, host.Physics.ColliderCount, host.Physics.ContactCount));
        output.WriteLine(string.Format(c, "  sweeps skipped in the last step: {0}", host.Physics.SkippedSweeps));
    }

    /// <summary>A walled pit of crates and balls kept stirring, ten static bars, and tweened decorations.</summary>
    private static void BuildScene(EngineHost host, bool withTriggers)
    {
        var walls = Bodies / 20; // 10 static bodies with two colliders each
        for (var i = 0; i < walls; i++)
        {
            var wall = new GameObject(host, $"wall{i}");
            var side = i % 2 == 0 ? -1f : 1f;
            // The first two are the pit's sides at x -12 and 12, reaching from y -2 to 18. The
            // other eight form the floor: centres 3 apart and 6 wide, at heights -1, -2 and -3 in
            // turn, so together they leave no horizontal gap between the sides.
            wall.Transform.Position = i < 2 ? new Vector2(side * 12f, 8f) : new Vector2((i - 6) * 3f, -1f - (i % 3));
            wall.AddComponent<RigidBody>().BodyType = RigidBodyType.Static;
            var box = wall.AddComponent<BoxCollider>();
            box.Size = i < 2 ? new Vector2(1f, 20f) : new Vector2(6f, 0.5f);
            var zone = wall.AddComponent<BoxCollider>();
            // Half a unit larger in each direction, so it sticks out 0.25 on every side of the
            // solid box. With triggers off it is solid too and becomes the surface that bodies
            // meet.
            zone.Size = box.Size + new Vector2(0.5f);
            zone.IsTrigger = withTriggers;
        }

        for (var i = 0; i < Bodies - walls; i++)
        {
            var crate = new GameObject(host, $"crate{i}");
            // Fills rows of 19, so 190 crates make ten full rows. Crate 20 is column 1 of row 1,
            // at (-8.9, 2.2).
            crate.Transform.Position = new Vector2(-10f + (i % 19) * 1.1f, 1f + (i / 19) * 1.2f);
            var rb = crate.AddComponent<RigidBody>();
            rb.GravityScale = i % 4 == 0 ? 0.5f : 1f;
            // The index as Phase spreads the kicks over different steps instead of landing them
            // all in one.
            crate.AddComponent<Stirrer>().Phase = i;
            if (i % 2 == 0)
            {
                crate.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.6f);
            }
            else
            {
                crate.AddComponent<CircleCollider>().Radius = 0.4f;
            }

            // The second collider sits on a child object, so the scene also exercises colliders
            // placed through a parent transform.
            var part = new GameObject(host, "part", crate.Transform);
            part.Transform.LocalPosition = new Vector2(0f, 0.4f);
            var cap = part.AddComponent<CircleCollider>();
            cap.Radius = 0.2f;
            // With triggers on, every third crate has a trigger here, 64 of the 190; the rest stay
            // solid.
            cap.IsTrigger = withTriggers && i % 3 == 0;
        }

        for (var i = 0; i < Tweens; i++)
        {
            var deco = new GameObject(host, $"deco{i}");
            deco.Transform.Position = new Vector2(i * 0.2f, 20f);
            // Gives 25 rotations, 25 scalings and 50 moves. The moves last 0.9 to 1.3 s, so they
            // do not all turn round in the same frame.
            var tween = (i % 4) switch
            {
                0 => deco.Transform.RotateTo(180f, 1.3f),
                1 => deco.Transform.ScaleTo(2f, 0.7f),
                _ => deco.Transform.MoveTo(new Vector2(i * 0.2f, 24f), 0.9f + (i % 5) * 0.1f),
            };
            tween.SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Kicks its body now and then, off centre, so the pile never settles into sleep.</summary>
    private sealed class Stirrer : Component
    {
        private RigidBody? _body;
        private int _steps;

        public int Phase { get; set; }

        protected override void OnStart() => _body = GetComponent<RigidBody>();

        protected override void OnPhysicsStep()
        {
            // Kicks once every 150 steps, when the step count plus Phase is a multiple of 150:
            // Phase 0 first at step 150, Phase 149 at step 1, Phase 189 at step 111. Steps are not
            // counted until OnStart has found the body.
            if (_body is null || (++_steps + Phase) % 150 != 0)
            {
                return;
            }

            // Even phases are pushed up at a point 0.3 to the right with a slight pull to the left
            // (-6, 600); odd phases mirror this. The offset adds spin to the lift.
            var side = Phase % 2 == 0 ? 0.3f : -0.3f;
            _body.AddForceAtPosition(new Vector2(-side * 20f, 600f), _body.Position + new Vector2(side, 0f));
        }

        protected override void OnTriggerBegin(Collider other)
        {
        }
    }
}
