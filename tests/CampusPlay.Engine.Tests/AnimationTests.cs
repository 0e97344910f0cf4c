/*
 * Checks the animation side of the engine: keyed tracks, the Animator that turns clips into poses
 * and events, the ClipPlayer, and the IkChain that bends bones toward a target. A test builds its
 * objects in a fresh RenderFixture, attaches clips or a target, steps the world a counted number
 * of frames and compares the result with values worked out by hand. Sixty frames make a second, so
 * Step(30) moves a playhead half a second at normal speed. Clips find objects by paths such as
 * "Body/Arm" and event methods by name, so a rename in a helper must be repeated in the clips.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

/// <summary>Writes down the animation events it receives.</summary>
public sealed class EventLog : Component
{
    /// <summary>
    /// Holds the calls in order of arrival with their arguments in the text, so one list comparison
    /// checks order, count and arguments together.
    /// </summary>
    public readonly List<string> Calls = new();
    public AnimationClip? PlayOnHalf;
    public void Footstep() => Calls.Add("Footstep");
    /// <summary>
    /// Being private, it can't be named with nameof from the test class, so the Walk clip spells
    /// its name as a string; a rename here has to be repeated there.
    /// </summary>
    private void ChangeLeftHandSorting(int orderNumber) => Calls.Add($"Left {orderNumber}");
    public void Say(string what) => Calls.Add($"Say {what}");
    /// <summary>
    /// Changes the state from inside an event, while the animator that fired it is still at work;
    /// it needs an Animator on the same object.
    /// </summary>
    public void Switch() => GetComponent<Animator>()!.Play("Sit");
}

public class AnimationTests
{
    private const float Dt = RenderFixture.Dt;
    private static readonly Sprite Smile = new("girl/smile", 100, 100);
    private static readonly Sprite Sad = new("girl/sad", 100, 100);

    /// <summary>A girl with a body, an arm on the body and a face.</summary>
    private static (RenderFixture f, SceneObject girl) Girl()
    {
        var f = new RenderFixture();
        var girl = f.Make("Girl");
        var body = f.Make("Body", girl);
        f.Make("Arm", body).AddComponent<SpriteRenderer>().Sprite = Smile;
        f.Make("Face", girl).AddComponent<SpriteRenderer>().Sprite = Smile;
        return (f, girl);
    }

    /// <summary>
    /// Adds the animator and fills its clips inside one Building scope, which the return closes, so
    /// the clips are in place by the time the scope ends.
    /// </summary>
    private static Animator AnimatorOn(RenderFixture f, SceneObject o, params AnimationClip[] clips)
    {
        using (f.World.Building())
        {
            var a = o.AddComponent<Animator>();
            a.Clips.AddRange(clips);
            return a;
        }
    }

    private static float ArmZ(SceneObject girl) => girl.Transform.Find("Body/Arm")!.LocalEulerAngles.Z;

    public static TheoryData<float, Vector3> VectorSamples => new()
    {
        { -1f, new(0, 0, 0) },         // before the first key: the first value
        { 0.5f, new(1, 0, 0) },
        { 1.5f, new(2, 2, 0) },
        { 1.999f, new(2, 3.996f, 0) }, // two keys at one time: the earlier ends the blend before them...
        { 2f, new(5, 5, 5) },          // ...and the later one starts from there: a jump
        { 2.5f, new(5.5f, 5.5f, 5.5f) },
        { 9f, new(6, 6, 6) },          // after the last key: the last value
    };

    [Theory]
    [MemberData(nameof(VectorSamples))]
    public void Vector_tracks_blend_linearly_between_keys(float time, Vector3 expected)
    {
        // Written out of order; the track puts them in time order, keeping the two at 2 s as written.
        var track = new Vector3Track("", AnimatedProperty.Position, Axes.All,
            new(3, new Vector3(6, 6, 6)), new(0, Vector3.Zero), new(1, new Vector3(2, 0, 0)),
            new(2, new Vector3(2, 4, 0)), new(2, new Vector3(5, 5, 5)));
        // The key at 3 s was written first, so this shows that the latest key sets the end, not
        // the last one written.
        Assert.Equal(3f, track.EndTime);
        var v = track.Sample(time);
        Assert.True(Vector3.Distance(expected, v) < 1e-3f, $"{time}: {v}");
    }

    /// <summary>
    /// A stepped value holds until the next key's time and changes exactly on it: at 0.99 s the
    /// first key still rules, at 1 s the second does.
    /// </summary>
    [Theory]
    [InlineData(0f, "girl/smile", true)]
    [InlineData(0.99f, "girl/smile", true)]
    [InlineData(1f, "girl/sad", false)]
    [InlineData(5f, "girl/sad", false)]
    public void Sprite_and_active_tracks_step_without_blending(float time, string sprite, bool active)
    {
        Assert.Equal(sprite, new SpriteTrack("Face", new(0, Smile), new(1, Sad)).Sample(time)!.Name);
        Assert.Equal(active, new ActiveTrack("Face", new(0, true), new(1, false)).Sample(time));
    }

    [Fact]
    public void A_clip_poses_the_objects_at_its_paths_and_leaves_other_values_alone()
    {
        var (f, girl) = Girl();
        var arm = girl.Transform.Find("Body/Arm")!;
        arm.LocalEulerAngles = new Vector3(0, 180, 0); // a mirrored arm keeps its mirroring
        var face = girl.Transform.Find("Face")!.SceneObject.GetComponent<SpriteRenderer>()!;
        face.Color = new Color(1, 0.5f, 0.5f);
        // The 99 in X must be ignored because that track is limited to Axes.Y, the alpha track
        // must spare the other color channels, and Missing/Hand leads to no object and must not
        // stop the other tracks.
        var wave = new AnimationClip("Wave")
            .KeyRotationZ("Body/Arm", (0, 0), (1, 90))
            .KeyPosition("Body", Axes.Y, (0, Vector3.Zero), (1, new Vector3(99, 1, 0)))
            .KeyAlpha("Face", (0, 1), (1, 0))
            .KeySprite("Face", (0, Smile), (0.5f, Sad))
            .KeyActive("Body/Arm", (0, true), (0.9f, false))
            .KeyScale("Missing/Hand", (0, Vector3.One));
        girl.Transform.Find("Body")!.LocalPosition = new Vector3(3, 0, 0);
        AnimatorOn(f, girl, wave);

        f.Step(30); // half a second
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 2);
        Assert.Equal(180f, arm.LocalEulerAngles.Y, 2);
        Assert.Equal(3f, arm.Parent!.LocalPosition.X);
        Assert.Equal(0.5f, arm.Parent.LocalPosition.Y, 3);
        // Alpha alone is blended, so it alone is rounded before the exact comparison of colors.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), face.Color with { A = MathF.Round(face.Color.A, 3) });
        Assert.Equal("girl/sad", face.Sprite!.Name);
        Assert.True(arm.SceneObject.ActiveSelf);

        // The playhead is now at 1 s: past the 0.9 s key that switches the arm off, and on the key
        // that ends the fade.
        f.Step(30);
        Assert.False(arm.SceneObject.ActiveSelf);
        Assert.Equal(0f, face.Color.A, 3);
    }

    [Fact]
    public void Events_fire_once_as_the_playhead_passes_them()
    {
        var (f, girl) = Girl();
        var log = girl.AddComponent<EventLog>();
        var walk = new AnimationClip("Walk", length: 1)
            .Event(0, nameof(EventLog.Footstep))
            .Event(0.5f, "ChangeLeftHandSorting", 3)
            .Event(1, nameof(EventLog.Say), "done");
        AnimatorOn(f, girl, walk);

        // The first frame must already fire the event at 0. The next 89 bring the total to 1.5 s,
        // so the event exactly at the clip's end must fire too, and none may fire twice.
        f.Step(1);
        Assert.Equal(["Footstep"], log.Calls);
        f.Step(89);
        Assert.Equal(["Footstep", "Left 3", "Say done"], log.Calls);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_cycle_even_when_a_frame_spans_several()
    {
        var (f, girl) = Girl();
        var log = girl.AddComponent<EventLog>();
        var bounce = new AnimationClip("Bounce", loop: true, length: 0.1f).Event(0, nameof(EventLog.Footstep));
        AnimatorOn(f, girl, bounce);

        f.Step(60); // 1 s: starts at 0 and wraps back to 0 ten times
        // One call at the start and one per wrap make 11, or 10 if rounding leaves the last wrap
        // just outside the 60 frames.
        Assert.InRange(log.Calls.Count, 10, 11);
        log.Calls.Clear();
        // A single frame of 0.3 s covers three whole cycles of 0.1 s, and each cycle must give its
        // own call.
        f.World.Step(0.3f);
        Assert.Equal(3, log.Calls.Count);
    }

    [Fact]
    public void An_event_nobody_answers_is_warned_about_once()
    {
        var (f, girl) = Girl();
        var clip = new AnimationClip("Nod_c41", loop: true, length: 0.1f).Event(0.05f, "Nobody");
        var lines = new List<string>();
        using (RenderFixture.CaptureLog("Nod_c41", lines))
        {
            AnimatorOn(f, girl, clip);
            // One second carries the 0.1 s loop past its event about ten times, yet just one
            // warning may come out.
            f.Step(60);
        }
        RenderFixture.AssertLoggedOnce(lines);
        Assert.Contains("Nobody", lines[0]);
    }

    [Fact]
    public void The_first_clip_is_the_default_pose_and_states_play_by_name()
    {
        var (f, girl) = Girl();
        var stand = new AnimationClip("Ideal Position", loop: true, length: 1).KeyRotationZ("Body/Arm", (0, 0));
        var sit = new AnimationClip("Sit", length: 1).KeyRotationZ("Body/Arm", (0, 0), (1, 60));
        var animator = AnimatorOn(f, girl, stand, sit);
        Assert.Equal(["Ideal Position", "Sit"], animator.Clips.Select(c => c.Name));

        // No Play call comes first: stepping alone puts the animator in the first clip of its
        // list.
        f.Step();
        Assert.Equal("Ideal Position", animator.CurrentState);
        Assert.True(animator.IsPlaying);

        animator.Play("Sit");
        f.Step(30);
        Assert.Equal("Sit", animator.CurrentState);
        Assert.Equal(30f, ArmZ(girl), 1);

        // Asked again every frame, the state runs on instead of starting over.
        for (var i = 0; i < 40; i++)
        {
            animator.Play("Sit");
            f.Step();
        }
        // The 30 frames before the loop and the 40 in it make 70, ten past the end of the 1 s
        // clip. The arm rests at the last key's 60 degrees, so Play by name leaves a finished
        // state alone as well as a running one.
        Assert.Equal(60f, ArmZ(girl), 2);
        Assert.False(animator.IsPlaying);

        // The forced form starts it again.
        animator.Play("Sit", 0f);
        f.Step();
        Assert.True(animator.IsPlaying);
        // A frame is worth 1 degree here, so the range shows a fresh start and not the 60 degrees
        // reached before.
        Assert.InRange(ArmZ(girl), 0f, 2f);
    }

    [Fact]
    public void Clips_added_after_the_animator_came_on_still_give_the_default_pose()
    {
        var (f, girl) = Girl();
        // Added outside a Building scope, the animator comes on with an empty list and must still
        // find its default on the step that follows.
        var animator = girl.AddComponent<Animator>();
        animator.Clips.Add(new AnimationClip("Stand", loop: true, length: 1).KeyRotationZ("Body/Arm", (0, 25)));
        f.Step();
        Assert.Equal("Stand", animator.CurrentState);
        Assert.Equal(25f, ArmZ(girl), 2);
    }

    [Fact]
    public void An_unknown_state_is_logged_once_and_changes_nothing()
    {
        var (f, girl) = Girl();
        var animator = AnimatorOn(f, girl, new AnimationClip("Stand", loop: true, length: 1));
        f.Step();
        var lines = new List<string>();
        using (RenderFixture.CaptureLog("Dance_9b2", lines))
        {
            for (var i = 0; i < 10; i++) animator.Play("Dance_9b2");
        }
        RenderFixture.AssertLoggedOnce(lines);
        Assert.Equal("Stand", animator.CurrentState);
    }

    [Fact]
    public void Switching_the_animator_off_or_the_clock_to_zero_freezes_it()
    {
        var (f, girl) = Girl();
        // The arm turns 50 degrees a second, so it stands near 25 after the first 30 frames.
        var wave = new AnimationClip("Wave", length: 2).KeyRotationZ("Body/Arm", (0, 0), (2, 100));
        var animator = AnimatorOn(f, girl, wave);
        f.Step(30);
        var z = ArmZ(girl);

        animator.Enabled = false;
        f.Step(30);
        // Compared without tolerance, because a disabled animator must not move the arm at all.
        Assert.Equal(z, ArmZ(girl));
        animator.Enabled = true; // picks up where it stopped, not at the default pose's start
        f.Step();
        // One frame at 50 degrees a second is 50/60, the same as 100/120, or about 0.83 degrees.
        Assert.Equal(z + 100f / 120, ArmZ(girl), 2);

        f.World.Time.TimeScale = 0;
        f.Step(30);
        Assert.Equal(z + 100f / 120, ArmZ(girl), 2);

        f.World.Time.TimeScale = 1;
        animator.Speed = 2;
        // 15 frames are 0.25 s; at double speed the playhead moves 0.5 s, which adds 25 degrees.
        f.Step(15);
        Assert.Equal(z + 100f / 120 + 25, ArmZ(girl), 2);
    }

    [Fact]
    public void An_object_switched_back_on_returns_to_the_default_pose_unless_a_state_was_asked_for()
    {
        var (f, girl) = Girl();
        var stand = new AnimationClip("Stand", loop: true, length: 1);
        var sit = new AnimationClip("Sit", loop: true, length: 1);
        var animator = AnimatorOn(f, girl, stand, sit);
        f.Step();
        animator.Play("Sit");
        f.Step();

        // No step follows, so the return to the first clip must happen as the object comes back
        // on. Disabling just the component keeps the playhead where it was instead.
        girl.SetActive(false);
        girl.SetActive(true);
        Assert.Equal("Stand", animator.CurrentState);

        // As a character does when it comes back on: it asks for its remembered pose.
        animator.Play("Sit");
        girl.SetActive(false);
        // Asked for while the object is off, the state has to win over the default pose on return;
        // a request made before switching off does not survive, as the check above shows.
        animator.Play("Sit");
        girl.SetActive(true);
        Assert.Equal("Sit", animator.CurrentState);
    }

    [Fact]
    public void An_event_may_switch_the_state_it_belongs_to()
    {
        var (f, girl) = Girl();
        girl.AddComponent<EventLog>();
        var stand = new AnimationClip("Stand", length: 1).Event(0.5f, nameof(EventLog.Switch)).KeyRotationZ("Body/Arm", (0, 10));
        var sit = new AnimationClip("Sit", loop: true, length: 1).KeyRotationZ("Body/Arm", (0, 70));
        var animator = AnimatorOn(f, girl, stand, sit);
        // 35 frames are about 0.58 s, past the event at 0.5 s. An angle of 70 rather than 10 shows
        // that the old clip doesn't write its pose over the state the event switched to.
        f.Step(35);
        Assert.Equal("Sit", animator.CurrentState);
        Assert.Equal(70f, ArmZ(girl), 2);
    }

    [Fact]
    public void The_clip_player_plays_clips_by_name_and_stops_at_the_end_of_a_single_one()
    {
        var f = new RenderFixture();
        var piece = f.Make("Piece");
        // The empty path means the player's own object. The angle peaks at 10 after 0.25 s, which
        // is the 15 frames stepped below without any call to Play.
        var wiggle = new AnimationClip("PictureAnim", loop: true).KeyRotationZ("", (0, 0), (0.25f, 10), (0.5f, 0));
        var still = new AnimationClip("PictureIdelAnim", length: 0.2f).KeyRotationZ("", (0, 0));
        ClipPlayer player;
        using (f.World.Building())
        {
            player = piece.AddComponent<ClipPlayer>();
            player.Clips.Add(wiggle);
            player.Clips.Add(still);
        }
        f.Step(15);
        Assert.True(player.IsPlayingClip("PictureAnim"));
        Assert.InRange(piece.Transform.LocalEulerAngles.Z, 9f, 10.01f);

        Assert.True(player.Play("PictureIdelAnim"));
        // 20 frames are about 0.33 s, past the end of the 0.2 s clip, which doesn't loop.
        f.Step(20);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, piece.Transform.LocalEulerAngles.Z, 3);

        // An unknown name gives false and leaves the finished clip as the current one.
        Assert.False(player.Play("Missing"));
        Assert.Equal("PictureIdelAnim", player.CurrentClip!.Name);
    }

    /// <summary>
    /// Lays two bones of length 1 along X from the origin, so the tip, the last entry in Bones, can
    /// reach 2 units at most.
    /// </summary>
    private static (RenderFixture f, IkChain ik, Transform target) Arm()
    {
        var f = new RenderFixture();
        var shoulder = f.Make("Shoulder");
        var elbow = f.Make("Elbow", shoulder, new Vector3(1, 0, 0));
        var wrist = f.Make("Wrist", elbow, new Vector3(1, 0, 0));
        var target = f.Make("IK_CCD").Transform;
        var ik = shoulder.AddComponent<IkChain>();
        ik.Bones.AddRange([shoulder.Transform, elbow.Transform, wrist.Transform]);
        ik.Target = target;
        return (f, ik, target);
    }

    /// <summary>
    /// The targets lie about 1.41, 1.3 and 1.82 from the shoulder, all within the reach of 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1.2f, 0.5f)]
    [InlineData(0.3f, -1.8f)]
    public void The_chain_bends_until_its_tip_reaches_a_reachable_target(float x, float y)
    {
        var (f, ik, target) = Arm();
        target.Position = new Vector3(x, y, 0);
        f.Step(3);
        var tip = ik.Bones[^1].Position;
        Assert.True(Vector2.Distance(new(tip.X, tip.Y), new(x, y)) <= ik.Tolerance, $"tip {tip}");
        // Bones keep their lengths: they only turn.
        Assert.Equal(1f, Vector3.Distance(ik.Bones[1].Position, tip), 4);
    }

    [Fact]
    public void Out_of_reach_the_chain_stretches_straight_toward_the_target()
    {
        var (f, ik, target) = Arm();
        target.Position = new Vector3(0, 5, 0);
        f.Step();
        var tip = ik.Bones[^1].Position;
        // The target is 5 away and the reach is 2, so the straightened chain ends at (0, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), tip) < 0.01f, $"tip {tip}");
    }
}
