/*
 * Pins down the order in which the engine calls components, and the rules for hierarchy, worlds,
 * waits and delayed calls that rest on it. Probe components write their life calls into a journal
 * shared with the test, which steps a fresh World by hand and compares the whole list, so an extra
 * or missing call fails as well as a wrong order. Waiter does the same for sequences and Invoke,
 * noting the frame number at which each one resumed.
 */
using System.Collections;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

/// <summary>Records every life call it gets, into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// AddProbe swaps in the test's own list, so that several probes can write into one sequence.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    /// <summary>
    /// OnStart and OnFrame let a test run code inside the life call, after the call has been noted.
    /// </summary>
    public Action<Probe>? OnStart;
    public Action<Probe>? OnFrame;
    private void Note(string what) => Journal.Add($"{Label}:{what}");
    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void Start() { Note("start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("frame"); OnFrame?.Invoke(this); }
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    public void Ping() => Note("ping");
}

public class LifecycleTests
{
    /// <summary>
    /// Creation without a named world goes to World.Current, so it must be set before a test makes
    /// its objects.
    /// </summary>
    private static (World world, List<string> journal) NewWorld()
    {
        var w = new World();
        World.Current = w;
        return (w, new List<string>());
    }

    private static Probe AddProbe(SceneObject o, List<string> journal, string label)
    {
        var world = o.World;
        // Holds the create call back until the scope closes, so that journal and label are in
        // place when it is noted. The scope closes on return, so an active probe has been created
        // and enabled by the time the caller gets it.
        using (world.Building())
        {
            var p = o.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
            return p;
        }
    }

    [Fact]
    public void Calls_come_in_life_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var (w, j) = NewWorld();
        var o = new SceneObject("a");
        AddProbe(o, j, "a");
        Assert.Equal(["a:create", "a:enable"], j);
        w.Step(0.016f);
        w.Step(0.016f);
        Assert.Equal(["a:create", "a:enable", "a:start", "a:frame", "a:frame"], j);
        // Destroy only marks the object: it still gets the frame call of the next step and is gone
        // when that step ends.
        o.Destroy();
        Assert.False(o.IsDestroyed);
        w.Step(0.016f);
        Assert.True(o.IsDestroyed);
        // Skips the five calls checked above and that last frame call; s[2..] cuts off the "a:"
        // label.
        Assert.Equal(["disable", "destroy"], j.Skip(6).Select(s => s[2..]));
    }

    [Fact]
    public void An_inactive_parent_silences_its_whole_subtree_and_waking_it_enables_again()
    {
        var (w, j) = NewWorld();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        AddProbe(child, j, "c");
        w.Step(0.016f);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        w.Step(0.016f);
        parent.SetActive(true);
        w.Step(0.016f);
        // The step taken while the parent slept left no frame call, and waking enables again
        // without a second create or start.
        Assert.Equal(["c:create", "c:enable", "c:start", "c:frame", "c:disable", "c:enable", "c:frame"], j);
    }

    [Fact]
    public void A_component_added_inside_inactive_parent_is_created_only_when_it_wakes()
    {
        var (w, j) = NewWorld();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        AddProbe(child, j, "c");
        w.Step(0.016f);
        Assert.Empty(j);
        // Waking the parent creates and enables the child at once, before any step.
        parent.SetActive(true);
        Assert.Equal(["c:create", "c:enable"], j);
    }

    [Fact]
    public void Objects_made_during_a_frame_start_before_their_own_first_frame()
    {
        var (w, j) = NewWorld();
        var maker = AddProbe(new SceneObject("maker"), j, "m");
        maker.OnFrame = _ =>
        {
            // Makes the second object in the first frame only; without this check each frame would
            // add another.
            if (w.Time.FrameCount != 1) return;
            AddProbe(new SceneObject("made"), j, "n");
        };
        w.Step(0.016f);
        w.Step(0.016f);
        // The made object is created and enabled in the middle of frame 1, but its first frame
        // call comes in frame 2, after its start.
        Assert.Equal(["m:create", "m:enable", "m:start", "m:frame", "n:create", "n:enable", "n:start", "m:frame", "n:frame"], j);
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_and_its_start_waits_until_enabled()
    {
        var (w, j) = NewWorld();
        var p = AddProbe(new SceneObject("a"), j, "a");
        // The probe was enabled when it was added, so this gives a disable before any start. The
        // start is not lost; it comes in the first step after the component is enabled again.
        p.Enabled = false;
        w.Step(0.016f);
        Assert.Equal(["a:create", "a:enable", "a:disable"], j);
        p.Enabled = true;
        w.Step(0.016f);
        Assert.Equal(["a:create", "a:enable", "a:disable", "a:enable", "a:start", "a:frame"], j);
    }

    private sealed class Holder : Component
    {
        [Required] public SceneObject? Target = null; // left empty on purpose
    }

    [Fact]
    public void A_missing_required_reference_fails_the_build_naming_path_and_field()
    {
        var (w, _) = NewWorld();
        var parent = new SceneObject("Table1");
        var top = new SceneObject("Top", parent);
        // The whole scope is inside the assertion, so the failure is caught whether it comes from
        // adding the component or from closing the build.
        var e = Assert.Throws<SceneBuildException>(() =>
        {
            using (w.Building()) top.AddComponent<Holder>();
        });
        Assert.Contains("Table1/Top", e.Message);
        Assert.Contains("Holder.Target", e.Message);
    }

    [Fact]
    public void Paths_name_one_object_even_among_siblings_of_the_same_name()
    {
        var (w, _) = NewWorld();
        var plate = new SceneObject("Plate");
        var p0 = new SceneObject("Point", plate);
        var p1 = new SceneObject("Point", plate);
        // The first of several siblings with one name keeps the bare name and later ones get an
        // index from 1, so a path leads back to one object.
        Assert.Equal("Plate/Point", p0.Path);
        Assert.Equal("Plate/Point[1]", p1.Path);
        Assert.Same(p1, w.FindByPath("Plate/Point[1]"));
        Assert.Same(p0, w.FindByPath("Plate/Point"));
        // Lookup by path must find inactive objects too.
        p1.SetActive(false);
        Assert.Same(p1, w.FindByPath("Plate/Point[1]"));
        Assert.Null(SceneObject.FindWithTag("none"));
    }


    [Fact]
    public void An_object_made_for_a_world_joins_it_whichever_world_is_current_and_a_child_joins_its_parents()
    {
        // The second world is never made current, so only the constructor argument, or the parent,
        // can bring an object into it.
        var (current, _) = NewWorld();
        var built = new World();
        var shelf = new SceneObject(built, "Shelf");
        var book = new SceneObject("Book", shelf);
        Assert.Same(built, shelf.World);
        Assert.Same(built, book.World);
        Assert.Same(book, built.FindByPath("Shelf/Book"));
        Assert.Null(current.FindByName("Shelf"));

        // A parent from another world is refused, and the lookup below checks that the failed
        // object was not left behind in the current world.
        var stray = Assert.Throws<ArgumentException>(() => new SceneObject(current, "Cup", shelf.Transform));
        Assert.Contains("\"Cup\"", stray.Message, StringComparison.Ordinal);
        Assert.Null(current.FindByName("Cup"));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_drops_the_world_placement(bool keep)
    {
        // Only needed for its side effect of setting the current world.
        NewWorld();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(2, 1, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var prop = new SceneObject("prop");
        prop.Transform.Position = new Vector3(3, 1, 0);
        // To keep its place under a parent at (2, 1), scaled by 2 and turned 90 degrees, the prop
        // needs the local position (0, -0.5), half the scale and a turn of -90 degrees. Without
        // keeping, its local values stay and the world placement changes.
        prop.Transform.SetParent(parent.Transform, keep);
        if (keep)
        {
            AssertNear(new Vector3(3, 1, 0), prop.Transform.Position);
            AssertNear(Vector3.One, prop.Transform.LossyScale);
            Assert.Equal(0, prop.Transform.EulerAngles.Z, 3);
        }
        else
        {
            AssertNear(new Vector3(3, 1, 0), prop.Transform.LocalPosition);
            // (3, 1) scaled by 2 and turned a quarter: (-2, 6), then moved by (2, 1).
            AssertNear(new Vector3(0, 7, 0), prop.Transform.Position);
        }
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Same(prop.Transform, parent.Transform.GetChild(0));
    }

    /// <summary>
    /// Compares by distance, because rotations and scales leave small float errors.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private sealed class Waiter : Component
    {
        public List<string> Log = new();
        /// <summary>
        /// The part before the first yield runs as soon as the sequence is started, so "begin" is
        /// logged without a step.
        /// </summary>
        public IEnumerator Scaled()
        {
            Log.Add("begin");
            yield return new WaitSeconds(0.5f);
            Log.Add($"scaled@{Time.FrameCount}");
        }
        public IEnumerator Real()
        {
            yield return new WaitRealSeconds(0.5f);
            Log.Add($"real@{Time.FrameCount}");
        }
        public IEnumerator Zero()
        {
            yield return new WaitSeconds(0f);
            Log.Add($"zero@{Time.FrameCount}");
        }
        public void Called() => Log.Add($"called@{Time.FrameCount}");
    }

    [Fact]
    public void Waits_follow_the_time_scale_real_waits_do_not_and_every_wait_lasts_a_frame()
    {
        var (w, _) = NewWorld();
        var c = new SceneObject("w").AddComponent<Waiter>();
        w.Step(0.1f);
        // Started after frame 1, a wait of zero still resumes no sooner than frame 2.
        c.StartSequence(c.Zero());
        Assert.DoesNotContain(c.Log, s => s.StartsWith("zero", StringComparison.Ordinal));
        w.Step(0.1f);
        Assert.Contains("zero@2", c.Log);

        w.Time.TimeScale = 0;
        c.StartSequence(c.Scaled());
        c.StartSequence(c.Real());
        // Ten steps make one real second, enough for the real wait of 0.5 s, while at time scale 0
        // the scaled wait does not advance at all.
        for (var i = 0; i < 10; i++) w.Step(0.1f);
        Assert.Contains(c.Log, s => s.StartsWith("real@", StringComparison.Ordinal));
        Assert.DoesNotContain(c.Log, s => s.StartsWith("scaled@", StringComparison.Ordinal));
        w.Time.TimeScale = 1;
        for (var i = 0; i < 5; i++) w.Step(0.1f);
        Assert.Contains(c.Log, s => s.StartsWith("scaled@", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_calls_run_once_and_can_be_cancelled_or_rescheduled()
    {
        var (w, _) = NewWorld();
        var c = new SceneObject("w").AddComponent<Waiter>();
        c.Invoke(nameof(Waiter.Called), 0.25f);
        Assert.True(c.IsInvoking(nameof(Waiter.Called)));
        // With steps of 0.1 s, a delay of 0.25 s is first reached by the third step, hence
        // called@3.
        for (var i = 0; i < 3; i++) w.Step(0.1f);
        Assert.Equal(["called@3"], c.Log);
        for (var i = 0; i < 5; i++) w.Step(0.1f);
        Assert.Single(c.Log);

        c.Invoke(nameof(Waiter.Called), 0.2f);
        c.CancelInvoke(nameof(Waiter.Called));
        // Eight frames have passed by now. The cancelled call would have come at about frame 10;
        // the new one needs four steps to cover 0.35 s and comes at frame 12.
        c.Invoke(nameof(Waiter.Called), 0.35f);
        for (var i = 0; i < 5; i++) w.Step(0.1f);
        Assert.Equal(["called@3", "called@12"], c.Log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sequences()
    {
        var (w, _) = NewWorld();
        var c = new SceneObject("w").AddComponent<Waiter>();
        c.StartSequence(c.Scaled());
        c.SceneObject.SetActive(false);
        // Waking the object does not resume the sequence: a full second of steps, twice its wait,
        // adds nothing after "begin".
        c.SceneObject.SetActive(true);
        for (var i = 0; i < 10; i++) w.Step(0.1f);
        Assert.Equal(["begin"], c.Log);
    }
}
