/*
 * Drives trigger contacts through whole world steps and checks which callbacks reach which
 * objects, in what order. Every test builds boxes in a new world, hangs journals on them that
 * write to one shared list, and calls Frame, which clears that list, steps once and returns what
 * was written. Because both sides of a contact write to the same list, the expected strings pin
 * the order between objects as well as the callbacks themselves. Colliders are moved or switched
 * between frames, and the effect is read from the next step.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

/// <summary>Writes every trigger callback it gets as "self+other" (begin), "self~other" (stay), "self-other" (end).</summary>
public sealed class ContactJournal : Component
{
    /// <summary>
    /// Journal replaces this with the test's shared list, so lines from several objects land in one
    /// sequence. An own list per component would lose the order between them.
    /// </summary>
    public List<string> Lines = new();
    public string Mark = "";
    /// <summary>
    /// The line is added before the throw, so the journal shows that the callback ran even when it
    /// fails.
    /// </summary>
    public bool Throw;
    private void Note(string sign, Collider2D other)
    {
        Lines.Add($"{Name}{Mark}{sign}{other.Name}");
        if (Throw) throw new InvalidOperationException("spilled");
    }
    protected override void OnTriggerBegin(Collider2D other) => Note("+", other);
    protected override void OnTriggerStay(Collider2D other) => Note("~", other);
    protected override void OnTriggerEnd(Collider2D other) => Note("-", other);
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap with
/// others carrying the same name.
/// </summary>
[Collection(PhysicsGroup.Name)]
public class PhysicsTriggerTests
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// Adds the journal to the collider's own object, since that is where the callbacks are
    /// expected. The mark tells several journals on one object apart: "glass2+tap" comes from the
    /// one marked "2". The component is returned so a test can still disable it or make it throw.
    /// </summary>
    private static ContactJournal Journal(Collider2D c, List<string> lines, string mark = "")
    {
        var j = c.SceneObject.AddComponent<ContactJournal>();
        j.Lines = lines;
        j.Mark = mark;
        return j;
    }

    /// <summary>
    /// Clearing first means the result holds the lines of this one step only. It returns a copy
    /// because the next call clears the shared list again.
    /// </summary>
    private static List<string> Frame(World w, List<string> lines)
    {
        lines.Clear();
        w.Step(Dt);
        return lines.ToList();
    }

    [Fact]
    public void A_glass_passing_under_the_tap_begins_stays_and_ends_for_every_enabled_component_of_both()
    {
        var w = Phys.NewWorld();
        var lines = new List<string>();
        var tap = Phys.Box(w, "tap", 0, 0, 1, 1, trigger: true);
        var glass = Phys.Box(w, "glass", -3, 0);
        Journal(tap, lines);
        Journal(glass, lines);
        Journal(glass, lines, "2");
        // This journal would write "glassoff+tap"; its absence from every row below shows that a
        // disabled component is passed over while its siblings still hear the contact.
        Journal(glass, lines, "off").Enabled = false;

        var seen = new List<string>();
        for (var x = -3; x <= 3; x++)
        {
            glass.Transform.Position = new Vector3(x, 0, 0);
            seen.Add(string.Join(" ", Frame(w, lines)));
        }
        Assert.Equal([
            "",                                   // -3
            "",                                   // -2
            "tap+glass glass+tap glass2+tap",     // -1: edges touching count
            "tap~glass glass~tap glass2~tap",     //  0
            "tap~glass glass~tap glass2~tap",     //  1
            "tap-glass glass-tap glass2-tap",     //  2
            "",                                   //  3
        ], seen);
    }

    /// <summary>
    /// The expected text depends on what is switched off. With only a collider disabled, both
    /// objects are still awake and both hear the end; with an object inactive or destroyed, only
    /// the other side does. An inactive parent counts the same as an inactive object.
    /// </summary>
    public static TheoryData<string, string> Silencings => new()
    {
        { "trigger collider disabled", "glass-tap tap-glass" },
        { "glass collider disabled", "glass-tap tap-glass" },
        { "glass deactivated", "tap-glass" },
        { "glass parent deactivated", "tap-glass" },
        { "glass destroyed", "tap-glass" },
        { "tap deactivated", "glass-tap" },
    };

    [Theory]
    [MemberData(nameof(Silencings))]
    public void A_contact_ends_once_when_a_side_stops_taking_part_and_only_the_awake_side_hears_it(string how, string expected)
    {
        var w = Phys.NewWorld();
        var lines = new List<string>();
        var tray = Phys.Obj(w, "tray");
        var tap = Phys.Box(w, "tap", 0, 0, 1, 1, trigger: true);
        var glass = Phys.Box(w, "glass", 0.3f, 0, parent: tray);
        Journal(tap, lines);
        Journal(glass, lines);
        // The first step produces the begins, which are dropped here so that the next step shows a
        // settled contact with stays only.
        Frame(w, lines);
        Assert.Equal(["glass~tap", "tap~glass"], Frame(w, lines)); // the tray, and so the glass, comes first in the scene

        // The texts must match the rows of Silencings exactly. A row without a case here would
        // switch nothing off, and the contact would go on staying instead of ending.
        switch (how)
        {
            case "trigger collider disabled": tap.Enabled = false; break;
            case "glass collider disabled": glass.Enabled = false; break;
            case "glass deactivated": glass.SceneObject.SetActive(false); break;
            case "glass parent deactivated": tray.SetActive(false); break;
            case "glass destroyed":
                glass.SceneObject.Destroy();                                  // gone at the end of this frame
                Assert.Equal(["glass~tap", "tap~glass"], Frame(w, lines));
                break;
            case "tap deactivated": tap.SceneObject.SetActive(false); break;
        }
        Assert.Equal(expected, string.Join(" ", Frame(w, lines)));
        // A second quiet step proves that the contact was forgotten, not reported as ended again.
        Assert.Empty(Frame(w, lines));
    }

    [Fact]
    public void Switching_a_collider_off_and_on_within_a_frame_ends_the_contact_and_begins_a_new_one()
    {
        var w = Phys.NewWorld();
        var lines = new List<string>();
        var tap = Phys.Box(w, "tap", 0, 0, 1, 1, trigger: true);
        var glass = Phys.Box(w, "glass", 0, 0);
        Journal(tap, lines);
        Frame(w, lines);
        // No step runs between the two switches, so the collider looks the same to the next step
        // as it did to the last. The contact must still be treated as broken, giving an end and a
        // begin where an untouched collider would give "tap~glass".
        glass.Enabled = false;
        glass.Enabled = true;
        Assert.Equal(["tap-glass", "tap+glass"], Frame(w, lines));
    }

    [Fact]
    public void Only_pairs_with_a_trigger_count_each_pair_once_and_an_object_never_touches_itself()
    {
        var w = Phys.NewWorld();
        var lines = new List<string>();
        var pour = Phys.Box(w, "pour", 0, 0, 1, 1, trigger: true);
        var mouth = Phys.Box(w, "mouth", 0.2f, 0, 1, 1, trigger: true, parent: pour.SceneObject);
        var wall = Phys.Box(w, "wall", -0.2f, 0);
        var rock = Phys.Box(w, "rock", -0.3f, 0);
        // It overlaps the box on the same object, which is a trigger, so a missing check for the
        // same owner would show up as "pour+pour".
        var second = pour.SceneObject.AddComponent<CircleCollider2D>(); // a non-trigger on the trigger's own object
        second.Radius = 0.2f;
        Journal(pour, lines);
        Journal(mouth, lines);
        Journal(wall, lines);
        Journal(rock, lines);

        // pour is a trigger: it meets mouth, wall and rock; mouth meets pour (already counted), wall and rock;
        // wall and rock are both solid: no contact between them. pour's own circle meets mouth, wall and rock.
        Assert.Equal([
            "pour+mouth", "mouth+pour", "pour+mouth", "mouth+pour",
            "pour+wall", "wall+pour", "pour+rock", "rock+pour",
            "mouth+wall", "wall+mouth", "mouth+rock", "rock+mouth",
        ], Frame(w, lines));
    }

    [Fact]
    public void Ends_go_out_before_begins_so_a_knob_moving_between_slots_ends_up_in_the_new_one()
    {
        var w = Phys.NewWorld();
        var lines = new List<string>();
        var knob = Phys.Box(w, "knob", 0, 0, 0.5f, 0.5f, trigger: true);
        Phys.Box(w, "slotA", 0, 0, 0.5f, 0.5f);
        Phys.Box(w, "slotB", 5, 0, 0.5f, 0.5f);
        // Only the knob keeps a journal, so the slots' side of each contact leaves no lines.
        Journal(knob, lines);
        Frame(w, lines);
        // One jump leaves slotA and enters slotB within the same step. A component that stores its
        // slot on begin and clears it on end would finish with no slot if the begin came first.
        knob.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(["knob-slotA", "knob+slotB"], Frame(w, lines));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_still_hear_of_the_contact()
    {
        var w = Phys.NewWorld();
        var lines = new List<string>();
        var errors = new List<string>();
        using var sink = Log.AddThreadSink((level, message) =>
        {
            // Filtering on the text of the journal's own exception keeps unrelated errors from
            // upsetting the single-entry check below.
            if (level == LogLevel.Error && message.Contains("spilled")) lock (errors) errors.Add(message);
        });
        var tap = Phys.Box(w, "tap", 0, 0, 1, 1, trigger: true);
        var glass = Phys.Box(w, "glass", 0, 0);
        // The failing journal is the one that hears first, so the glass line after it shows that
        // the exception did not stop the round.
        Journal(tap, lines).Throw = true;
        Journal(glass, lines);
        Assert.Equal(["tap+glass", "glass+tap"], Frame(w, lines));
        var error = Assert.Single(errors);
        // The log entry has to name both the callback and the object, which is what makes a
        // failing component findable.
        Assert.Contains("OnTriggerBegin", error);
        Assert.Contains("tap", error);
    }
}
