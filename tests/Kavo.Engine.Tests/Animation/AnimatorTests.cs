/*
 * Checks the animator by ticking a host with a fixed time step and comparing state at exact
 * frames. Most tests build a controller of clips, attach it to an object, set a trigger and run a
 * number of frames. Events are observed either through a method on a component of the same object
 * or through a registered handler. The test framework creates a new instance of the class for each
 * test, so every test has its own host with a frame count starting afresh.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Engine.Tests.Tweens;

namespace Kavo.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Stands in for the ship: its respawn is called only by its crash animation.</summary>
    private sealed class Ship : Component
    {
        /// <summary>
        /// Holds the frame number of each call, so a test can check both how often and when the
        /// event fired.
        /// </summary>
        public List<long> Respawns { get; } = new();

        public void Respawn() => Respawns.Add(Host.Time.FrameCount);
    }

    /// <summary>
    /// Gives the sprite track something to write to; the starting value differs from both keys used
    /// in the test.
    /// </summary>
    private sealed class Picture : Component, IHasSprite
    {
        public string SpriteId { get; set; } = "idle";
    }

    /// <summary>
    /// The turn ends at 0.5 s but the event lies at 1 s, so the clip has to play on past its last
    /// key. The empty path means the animator's own object, and the last argument is the trigger
    /// that starts the clip.
    /// </summary>
    private static AnimatorController CrashController() => new AnimatorController()
        .Add(new AnimationClip("Crash").Rotation("", new Keyframe<float>(0f, 0f), new Keyframe<float>(0.5f, 90f)).Event(1f, "Respawn"), "Crash");

    /// <summary>
    /// The controller is handed over as it is, so ships made with the same one share its clips. The
    /// Ship component sits beside the Animator, where the Respawn event finds its method without a
    /// registered handler.
    /// </summary>
    private (GameObject Obj, Animator Animator, Ship Ship) MakeShip(AnimatorController controller)
    {
        var template = new Template("ship", root =>
        {
            root.AddComponent<Ship>();
            root.AddComponent<Animator>().Controller = controller;
        });
        var obj = template.Instantiate(_host, null, Vector2.Zero);
        return (obj, obj.GetComponent<Animator>()!, obj.GetComponent<Ship>()!);
    }

    /// <summary>
    /// Advances game time only, by count / 60 seconds; no real time is waited for.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _host.Tick(Frame);
        }
    }

    [Fact]
    public void An_event_calls_the_named_method_once_when_its_time_is_passed()
    {
        var (obj, animator, ship) = MakeShip(CrashController());
        // One tick before the trigger, so clip time runs one frame behind the host's frame count.
        Frames(1);

        Assert.True(animator.SetTrigger("Crash"));
        Frames(59);
        // 59 frames put the clip at about 0.983 s: just short of the event, yet past the last
        // rotation key, whose 90 degrees must hold.
        Assert.Empty(ship.Respawns);
        Assert.Equal(90f, obj.Transform.LocalRotation);

        Frames(1);
        // The 60th frame of the clip is frame 61 of the host, because of the tick before the
        // trigger.
        Assert.Equal([61L], ship.Respawns);

        // Two more seconds show that the finished clip neither repeats nor fires again.
        Frames(120);
        Assert.Single(ship.Respawns);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void A_trigger_without_a_clip_is_ignored()
    {
        var (_, animator, _) = MakeShip(CrashController());
        animator.SetTrigger("Crash");
        Frames(10);
        var time = animator.ClipTime;

        // An unknown trigger returns false and must leave the running clip and its time untouched.
        Assert.False(animator.SetTrigger("Storm"));
        Assert.Equal("Crash", animator.CurrentClip?.Name);
        Assert.Equal(time, animator.ClipTime);
    }

    [Fact]
    public void Clips_shared_through_a_template_play_on_each_instance_separately()
    {
        // Both animators use this one controller, so playback time and fired events must be kept
        // per animator; kept in the clip, they would leak to the second ship. 70 frames are enough
        // to pass the event at 1 s.
        var controller = CrashController();
        var (_, first, firstShip) = MakeShip(controller);
        var (_, _, secondShip) = MakeShip(controller);

        first.SetTrigger("Crash");
        Frames(70);

        Assert.Single(firstShip.Respawns);
        Assert.Empty(secondShip.Respawns);
    }

    [Fact]
    public void Tracks_animate_position_scale_alpha_colour_sprite_and_the_active_flag_of_descendants()
    {
        var red = new Color(1f, 0f, 0f);
        var clip = new AnimationClip("Storm")
            .Position("", new Keyframe<Vector2>(0f, Vector2.Zero), new Keyframe<Vector2>(1f, new Vector2(2f, 0f)))
            .Scale("Bolt", new Keyframe<Vector2>(0f, Vector2.One), new Keyframe<Vector2>(1f, new Vector2(3f)))
            .Alpha("Bolt", new Keyframe<float>(0f, 1f), new Keyframe<float>(1f, 0f))
            .Tint("Bolt", new Keyframe<Color>(0f, Color.White), new Keyframe<Color>(1f, red))
            .Sprite("Bolt", new Keyframe<string>(0f, "bolt1"), new Keyframe<string>(0.5f, "bolt2"))
            .Active("Bolt/Spark", new Keyframe<bool>(0f, false), new Keyframe<bool>(0.75f, true));
        // The object names must match the track paths, which are relative to the animator's
        // object: "Bolt" is its child and "Bolt/Spark" its grandchild.
        var cloud = new GameObject("cloud");
        var bolt = new GameObject("Bolt", cloud.Transform);
        var spark = new GameObject("Spark", bolt.Transform);
        var fading = bolt.AddComponent<Fading>();
        var picture = bolt.AddComponent<Picture>();
        var animator = cloud.AddComponent<Animator>();
        animator.Controller = new AnimatorController().Add(clip, "Storm");

        animator.SetTrigger("Storm");
        // No frame has run yet, so the key at time 0 must be applied by SetTrigger itself.
        Assert.False(spark.ActiveSelf);
        Frames(30);

        // At 0.5 s the number and colour tracks are halfway: scale 1 to 3 gives 2, green 1 to 0
        // gives 0.5. Sprite and active flag step instead of blending, so the sprite has just
        // changed while the flag waits for 0.75 s.
        Assert.Equal(1f, cloud.Transform.LocalPosition.X, 4);
        Assert.Equal(2f, bolt.Transform.LocalScale.X, 4);
        Assert.Equal(0.5f, fading.Alpha, 4);
        Assert.Equal(0.5f, fading.Color.G, 4);
        Assert.Equal("bolt2", picture.SpriteId);
        Assert.False(spark.ActiveSelf);

        Frames(30);
        Assert.True(spark.ActiveSelf);
        Assert.Equal(new Vector2(2f, 0f), cloud.Transform.LocalPosition);
        Assert.Equal(red, fading.Color);
    }

    [Fact]
    public void A_registered_handler_answers_the_event_and_an_event_that_destroys_the_object_ends_playback()
    {
        var calls = new List<string>();
        // The first two events share one time, so both fall due in the same frame. When the first
        // destroys the object, the second must be dropped within that frame, and the third never
        // reached.
        var clip = new AnimationClip("Hit").Event(0.1f, "First").Event(0.1f, "Second").Event(0.5f, "Third");
        var (obj, animator, _) = MakeShip(new AnimatorController().Add(clip, "Hit"));
        animator.AddEventHandler("First", () =>
        {
            calls.Add("first");
            obj.Destroy();
        });
        animator.AddEventHandler("Second", () => calls.Add("second"));
        animator.AddEventHandler("Third", () => calls.Add("third"));

        animator.SetTrigger("Hit");
        Frames(60);

        Assert.Equal(["first"], calls);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_once_per_loop_and_a_clip_may_hand_over_to_the_next()
    {
        var calls = new List<long>();
        // The length is given because the only event, at 0.25 s, would not mark the end of a 0.5 s
        // loop.
        var idle = new AnimationClip("Idle", 0.5f) { Loop = true }.Event(0.25f, "Buzz");
        var hit = new AnimationClip("Collision", 0.25f) { Next = "Idle" };
        var hive = new GameObject("hive");
        var animator = hive.AddComponent<Animator>();
        // The default clip starts without a trigger.
        animator.Controller = new AnimatorController { DefaultClip = "Idle" }.Add(idle, "Idle").Add(hit, "Collision");
        animator.AddEventHandler("Buzz", () => calls.Add(_host.Time.FrameCount));

        Frames(60);
        // One second holds two loops, with events due at 0.25 s and 0.75 s.
        Assert.Equal(2, calls.Count);

        animator.SetTrigger("Collision");
        // 15 frames are the whole 0.25 s of the hit clip, which has no tracks and hands over to
        // Idle at its end.
        Frames(15);
        Assert.Equal("Idle", animator.CurrentClip?.Name);
        Assert.True(animator.IsPlaying);
    }
}
