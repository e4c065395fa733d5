/*
 * Checks the order in which the engine calls components, steps physics, runs routines and changes
 * scenes. Probe components append a line to the shared journal from their callbacks, and tests
 * compare that journal with the expected sequence after a number of ticks. Journals are often
 * cleared after the setup so that only the calls under test remain.
 */
using System.Collections;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Journal and label are set before the probe is attached, because on an active object
    /// AddComponent already runs the create and enable callbacks, which write to the journal.
    /// </summary>
    private Probe Add(GameObject obj, string label = "p")
    {
        var p = new Probe { Journal = _journal, Label = label };
        return obj.AddComponent(p);
    }

    /// <summary>
    /// A tick of 0.02 s holds exactly one physics step, so p.step appears once, after start and
    /// before update.
    /// </summary>
    [Fact]
    public void Component_on_active_object_is_created_enabled_then_started_before_first_update()
    {
        var obj = new GameObject("a");
        Add(obj);
        Assert.Equal(["p.create", "p.enable"], _journal);

        _host.Tick(0.02f);
        Assert.Equal(["p.create", "p.enable", "p.start", "p.step", "p.update", "p.late"], _journal);
    }

    /// <summary>
    /// Creation waits for the first activation, even across a tick. The second activation only
    /// enables. No start appears, since no tick follows.
    /// </summary>
    [Fact]
    public void Inactive_object_runs_creation_steps_on_first_activation_only()
    {
        var obj = new GameObject("a");
        obj.SetActive(false);
        Add(obj);
        _host.Tick(1 / 60f);
        Assert.Empty(_journal);

        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(["p.create", "p.enable", "p.disable", "p.enable"], _journal);
    }

    /// <summary>
    /// The child's own flag stays true; only its state in the hierarchy follows the parent.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        Add(child, "c");
        _host.Tick(1 / 60f);
        _journal.Clear();

        parent.SetActive(false);
        _host.Tick(1 / 60f);
        Assert.Equal(["c.disable"], _journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    /// <summary>
    /// The object destroys itself during its update. No p.late follows, as it is already treated as
    /// gone, while the disable and destroyed callbacks still run within the same tick. Physics
    /// steps are filtered out because they depend on leftover time from the frame before.
    /// </summary>
    [Fact]
    public void Destroyed_object_is_absent_at_once_and_finished_at_end_of_frame()
    {
        var obj = new GameObject("a");
        var probe = Add(obj);
        _host.Tick(1 / 60f);
        _journal.Clear();

        probe.OnUpdateAction = p => Component.Destroy(p.GameObject);
        _host.Tick(1 / 60f);

        Assert.False(obj.Exists());
        Assert.Null(_host.FindFirstObjectOfType<Probe>());
        Assert.Equal(["p.update", "p.disable", "p.destroyed"], _journal.Where(j => j != "p.step"));
    }

    /// <summary>
    /// The probe is attached before the child exists, yet its create callback must find the child.
    /// Instantiate therefore has to hold back creation until the builder has returned.
    /// </summary>
    [Fact]
    public void Template_tree_is_complete_before_any_component_is_created()
    {
        var seenChild = false;
        var template = new Template("T", root =>
        {
            var p = Add(root, "root");
            p.OnCreateAction = self => seenChild = self.Transform.Find("child") is not null;
            new GameObject("child", root.Transform);
        });
        var parent = new GameObject("parent");
        var made = template.Instantiate(parent.Transform, new System.Numerics.Vector2(3, 4));

        Assert.True(seenChild);
        Assert.Equal(parent.Transform, made.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector2(3, 4), made.Transform.Position);
    }

    [Fact]
    public void Find_first_object_of_type_includes_inactive_objects()
    {
        var obj = new GameObject("a");
        obj.SetActive(false);
        var p = Add(obj);
        Assert.Same(p, _host.FindFirstObjectOfType<Probe>());
        Assert.Null(_host.FindFirstObjectOfType<Probe>(includeInactive: false));
    }

    /// <summary>
    /// Time left over carries to the next frame: one frame of 1/60 s is below 0.02 s and gives no
    /// step, three make 0.05 s and give two, with 0.01 s remaining.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1, 0)]
    [InlineData(1f / 60, 3, 2)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.1f, 1, 5)]
    public void Physics_steps_are_fixed_at_two_hundredths(float frame, int frames, int expectedSteps)
    {
        var obj = new GameObject("a");
        Add(obj);
        for (var i = 0; i < frames; i++)
        {
            _host.Tick(frame);
        }

        Assert.Equal(expectedSteps, _journal.Count(j => j == "p.step"));
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_game_time()
    {
        var obj = new GameObject("a");
        Add(obj);
        _host.Time.TimeScale = 0f;
        _host.Tick(0.1f);
        Assert.DoesNotContain("p.step", _journal);
        Assert.Equal(0f, _host.Time.DeltaTime);
        Assert.Equal(0.1f, _host.Time.UnscaledDeltaTime, 5);
    }

    /// <summary>
    /// The events arrive during the calls themselves, without a tick, and even though the component
    /// has not been started yet.
    /// </summary>
    [Fact]
    public void Application_events_reach_enabled_components()
    {
        var obj = new GameObject("a");
        Add(obj);
        _journal.Clear();
        _host.Pause(true);
        _host.Focus(false);
        _host.Quit();
        Assert.Equal(["p.pause", "p.blur", "p.quit"], _journal);
    }

    private sealed class RoutineProbe : Component
    {
        public List<string> Steps { get; } = new();

        /// <summary>
        /// An iterator body does not run until it is first advanced, so the frame number in the
        /// first entry shows when StartRoutine did that.
        /// </summary>
        public IEnumerator Run()
        {
            Steps.Add($"first@{Time.FrameCount}");
            yield return null;
            Steps.Add($"next@{Time.FrameCount}");
            yield return new WaitSeconds(0.5f);
            Steps.Add($"waited@{Time.FrameCount}");
        }
    }

    /// <summary>
    /// The routine starts in frame 1 and continues in frame 2. The wait of 0.5 s then takes five
    /// ticks of 0.1 s, which ends it in frame 7. The remaining ticks show that nothing more is
    /// added.
    /// </summary>
    [Fact]
    public void Routine_runs_first_step_at_once_then_once_per_frame_and_waits_game_time()
    {
        var probe = new GameObject("r").AddComponent<RoutineProbe>();
        _host.Tick(0.1f);
        probe.StartRoutine(probe.Run());
        for (var i = 0; i < 8; i++)
        {
            _host.Tick(0.1f);
        }

        Assert.Equal(["first@1", "next@2", "waited@7"], probe.Steps);
    }

    [Fact]
    public void Scene_load_reports_progress_then_activates_and_keeps_persistent_objects()
    {
        _host.Scenes.Register("A", _ => new GameObject("inA"));
        _host.Scenes.Register("B", _ => new GameObject("inB"));
        // Load completes at once, so the handler attached below sees only the change from A to B.
        _host.Scenes.Load("A");
        var keeper = new GameObject("keeper");
        // Without this the keeper would belong to scene A and go away with it.
        keeper.MarkPersistent();
        var changes = new List<string>();
        _host.Scenes.ActiveSceneChanged += (from, to) => changes.Add($"{from.Name}->{to.Name}");

        var op = _host.Scenes.LoadAsync("B");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            _host.Tick(1 / 60f);
            progress.Add(op.Progress);
        }

        // Each tick moves the load on by one stage, and the new scene is active by the fourth.
        // Rounding hides float error in the progress values.
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f], progress.Select(p => MathF.Round(p, 2)));
        Assert.Equal(["A->B"], changes);
        Assert.Null(_host.FindObject("inA"));
        Assert.NotNull(_host.FindObject("inB"));
        Assert.True(keeper.Exists());
    }
}
