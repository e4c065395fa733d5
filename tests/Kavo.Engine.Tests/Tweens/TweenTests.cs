/*
 * Runs tweens and sequences on a real EngineHost and checks values, callback order and frame
 * numbers. Frames ticks the host at a fixed 1/60 s, so a duration turns directly into a frame
 * count: 0.5 s ends on frame 30. Callbacks write to a shared journal, often with the current frame
 * number, and the tests compare it once the frames have run. End values are mostly compared
 * without tolerance, because a finished tween must sit on its target and not merely near it.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The callback runs after its tick with a count from 1, so on a fresh host the number passed
    /// equals the engine's frame count.
    /// </summary>
    private void Frames(int count, Action<int>? each = null)
    {
        for (var i = 1; i <= count; i++)
        {
            _host.Tick(Frame);
            each?.Invoke(i);
        }
    }

    [Fact]
    public void Sequence_with_join_interval_callback_and_completion_runs_at_exact_times()
    {
        var obj = new GameObject("bird");
        var t = obj.Transform;
        // The first move runs from 0 to 0.5 s with the scale joined at its start, the interval
        // lasts to 0.75 s (frame 45), and the second move ends at 1.25 s (frame 75).
        var seq = _host.Tweens.Sequence()
            .Append(t.MoveXTo(1f, 0.5f))
            .Join(t.ScaleTo(2f, 0.25f))
            .AppendInterval(0.25f)
            .AppendCallback(() => _journal.Add($"callback {_host.Time.FrameCount}"))
            .Append(t.MoveXTo(0f, 0.5f))
            .OnComplete(() => _journal.Add($"done {_host.Time.FrameCount}"));

        var frameAt = new Dictionary<int, (float X, float Scale)>();
        Frames(80, i => frameAt[i] = (t.Position.X, t.LocalScale.X));

        Assert.Equal(0.75f, frameAt[15].X, 4); // half-way through the first move, eased out: 1 - 0.5^2
        Assert.Equal(2f, frameAt[15].Scale); // the joined scale ends exactly on its frame
        Assert.Equal(1f, frameAt[30].X);
        Assert.Equal(1f, frameAt[44].X); // the interval holds the pose
        Assert.Equal(0f, frameAt[75].X);
        Assert.Equal(["callback 45", "done 75"], _journal);
        Assert.True(seq.IsComplete);
        Assert.Equal(0, _host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_takes_its_start_value_when_its_turn_comes()
    {
        var t = new GameObject("gate").Transform;
        _host.Tweens.Sequence()
            .Append(t.MoveTo(new Vector2(2f, 0f), 0.5f).SetEase(Ease.Linear))
            .Append(t.MoveTo(new Vector2(2f, 2f), 0.5f).SetEase(Ease.Linear));

        // At 0.75 s the second move is half done, so Y is 1. X stays at 2 because that move starts
        // from where the first ended; a start value taken at creation would be (0, 0) and put X at
        // 1.
        Frames(45);

        Assert.Equal(2f, t.Position.X);
        Assert.Equal(1f, t.Position.Y, 4);
    }

    [Fact]
    public void Insert_places_a_part_at_an_absolute_time()
    {
        var t = new GameObject("x").Transform;
        // Neither inserted part moves the end of the sequence: the scale runs from 0.25 to 0.5 s
        // and the callback fires at 0.5 s, both inside the one-second move.
        _host.Tweens.Sequence()
            .Append(t.MoveXTo(3f, 1f))
            .InsertCallback(0.5, () => _journal.Add($"half {_host.Time.FrameCount}"))
            .Insert(0.25, t.ScaleTo(0.5f, 0.25f).OnComplete(() => _journal.Add($"scaled {_host.Time.FrameCount}")));

        Frames(61);

        // Both end at 0.5 s; parts run in start order, so the scale (from 0.25 s) reports first.
        Assert.Equal(["scaled 30", "half 30"], _journal);
        Assert.Equal(3f, t.Position.X);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so halfway reads 360 without wrapping. From 0 to 270 it
    /// is -90, so halfway is -45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(170f, -170f, 180f)]
    [InlineData(0f, -5f, -2.5f)]
    [InlineData(0f, 270f, -45f)]
    public void Rotation_takes_the_shortest_way_and_ends_exactly_on_the_target(float from, float to, float halfway)
    {
        var t = new GameObject("alien").Transform;
        t.Rotation = from;
        t.RotateTo(to, 1f).SetEase(Ease.Linear);

        Frames(30);
        Assert.Equal(halfway, t.Rotation, 3);

        Frames(30);
        // The end is the angle as the caller gave it: the 350 to 10 case travels towards 370 but
        // must finish on 10.
        Assert.Equal(to, t.Rotation);
    }

    [Fact]
    public void Killed_tween_stops_and_skips_its_completion()
    {
        var t = new GameObject("x").Transform;
        var tween = t.MoveXTo(1f, 1f).OnComplete(() => _journal.Add("done"));
        Frames(10);
        var x = t.Position.X;

        tween.Kill();
        // 60 more frames carry time past the tween's one-second length, so a tween still alive
        // would have moved and reported completion.
        Frames(60);

        Assert.Equal(x, t.Position.X);
        Assert.Empty(_journal);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Kill_by_target_and_complete_on_kill()
    {
        var t = new GameObject("x").Transform;
        t.MoveXTo(4f, 1f).OnComplete(() => _journal.Add("done"));
        Frames(1);

        // Kill returns how many tweens it ended; with complete set, it also puts the target on its
        // end value and runs the completion callback.
        Assert.Equal(1, _host.Tweens.Kill(t, complete: true));
        Assert.Equal(4f, t.Position.X);
        Assert.Equal(["done"], _journal);
    }

    [Fact]
    public void A_completion_callback_may_kill_other_tweens_by_target()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.ScaleTo(3f, 1f);
        // The callback runs while the tweens are being updated and removes one created before it,
        // so the update must cope with the change and still reach the later tween.
        a.MoveXTo(1f, 0.1f).OnComplete(() => _journal.Add($"killed {_host.Tweens.Kill(b)}"));
        var later = a.MoveYTo(2f, 0.5f);

        Frames(40);

        Assert.Equal(["killed 1"], _journal);
        Assert.Equal(2f, a.Position.Y);
        Assert.True(later.IsComplete);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens()
    {
        var obj = new GameObject("x");
        var tween = obj.Transform.ScaleTo(3f, 1f).OnComplete(() => _journal.Add("done"));
        Frames(5);

        obj.Destroy();
        // Running past the full second shows that completion is skipped for good and not just
        // delayed.
        Frames(60);

        Assert.True(tween.IsKilled);
        Assert.Empty(_journal);
        Assert.Equal(0, _host.Tweens.ActiveCount);
    }

    [Fact]
    public void Unscaled_tween_runs_while_the_game_is_paused()
    {
        var menu = new GameObject("menu").AddComponent<Fading>();
        var game = new GameObject("game").AddComponent<Fading>();
        menu.FadeTo(0f, 0.5f).SetClock(TweenClock.Unscaled);
        game.FadeTo(0f, 0.5f);
        // The scale drops to 0 after both tweens exist, so each must follow its clock as it runs.
        // Thirty frames are 0.5 s unscaled and no time at all for the scaled one.
        _host.Time.TimeScale = 0f;

        Frames(30);

        Assert.Equal(0f, menu.Alpha);
        Assert.Equal(1f, game.Alpha);
    }

    [Fact]
    public void Colour_blends_and_ends_exactly()
    {
        var sprite = new GameObject("s").AddComponent<Fading>();
        var red = new Color(1f, 0f, 0f, 0.5f);
        sprite.ColorTo(red, 0.5f).SetEase(Ease.Linear);

        Frames(15);
        // White has green 1 and the target has 0, so half of a linear blend is 0.5.
        Assert.Equal(0.5f, sprite.Color.G, 3);

        Frames(15);
        Assert.Equal(red, sprite.Color);
    }

    [Fact]
    public void Body_move_runs_in_physics_steps_and_lands_exactly_even_when_made_static_at_the_end()
    {
        var ship = new GameObject("ship");
        var rb = ship.AddComponent<RigidBody>();
        ship.AddComponent<BoxCollider>();
        var camera = new GameObject("camera").Transform;
        var steps = new List<int>();
        // The clock set on the sequence governs its parts too, so the camera move, which has no
        // body, also advances in physics steps.
        _host.Tweens.Sequence()
            .Append(rb.MoveTo(new Vector2(0f, 5f), 0.4f))
            .Join(camera.MoveYTo(3f, 0.2f))
            .SetClock(TweenClock.Physics)
            .OnComplete(() =>
            {
                steps.Add(_host.Time.StepsThisFrame);
                // The body turns static inside the completion callback, right after the last step,
                // so the final position must already be applied for the checks below to hold.
                rb.BodyType = RigidBodyType.Static;
            });

        // 20 physics steps of 0.02 s; frames of 1/60 s hold 0 or 1 step each.
        for (var i = 0; i < 30 && steps.Count == 0; i++)
        {
            _host.Tick(Frame);
        }

        Assert.Equal(3f, camera.Position.Y);
        _host.Tick(Frame);
        Assert.Equal(new Vector2(0f, 5f), rb.Position);
        Assert.Equal(new Vector2(0f, 5f), ship.Transform.Position);
        // Twenty steps take about 24 frames and the extra tick adds one, giving roughly 0.42 s,
        // which still equals 0.4 at one decimal.
        Assert.Equal(0.4, _host.Time.TimeAsDouble, 1);
    }

    /// <summary>
    /// A yoyo goes out, back and out again, so three rounds end at 1 and two end at 0, while a
    /// restart always ends at 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    public void Loops_play_their_rounds_and_end_exactly(LoopType type, int loops, float end)
    {
        var t = new GameObject("pulse").Transform;
        t.MoveXTo(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => _journal.Add($"done {_host.Time.FrameCount}"));

        // A third into the second round: a restart is a third of the way out, a yoyo a third of the way back.
        Frames(40);
        Assert.Equal(type == LoopType.Yoyo ? 2f / 3f : 1f / 3f, t.Position.X, 3);

        // Plays exactly what is left, 50 frames for three rounds or 20 for two, so completion must
        // fall on the last frame.
        Frames(30 * loops - 40);
        Assert.Equal(end, t.Position.X);
        Assert.Equal([$"done {30 * loops}"], _journal);
    }
}
