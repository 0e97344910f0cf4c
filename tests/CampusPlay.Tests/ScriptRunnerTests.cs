/*
 * Plays scripts in small test scenes and compares what the scene's components heard, and in which
 * frame, with what each command should cause. Most tests hand the script to Yard.Run and then read
 * a log component such as FingerLog out of the session's world. Tests that must change the world
 * before the first frame use Yard.Open, call Start, make the change and then step the frames
 * themselves. Expected frame counts rest on 60 frames a second unless a test sets FixedDt.
 */
using System.Numerics;
using CampusPlay.Desktop;
using CampusPlay.Engine;

namespace CampusPlay.Tests;

public class ScriptRunnerTests
{
    /// <summary>
    /// Looks the logger up in the scene that is active now, so after a load it returns the new
    /// scene's events, not those of the scene before.
    /// </summary>
    private static List<(int Frame, string What, Vector2 At)> Finger(GameSession s) =>
        s.World.FindByPath("Finger")!.GetComponent<FingerLog>()!.Events;

    /// <summary>
    /// Points pass through camera arithmetic in floats, so they are compared by distance, within a
    /// thousandth of a world unit.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Tap_presses_for_one_frame_at_the_world_point_through_the_camera()
    {
        var s = Yard.Run("wait 0.1\ntap 3.5 -2");
        Assert.Equal(0, s.ExitCode);
        var events = Finger(s);
        Assert.Equal(["down", "up"], events.Select(e => e.What));
        // The release comes in the very next frame, at the same point.
        Assert.Equal(events[0].Frame + 1, events[1].Frame);
        Near(new Vector2(3.5f, -2), events[0].At);
        Near(new Vector2(3.5f, -2), events[1].At);
    }

    [Fact]
    public void Pixel_points_count_from_the_top_left_of_the_window()
    {
        // 1920×1080 and a camera of size 5 at x = 2: the window's top-left is (2 − 80/9, 5).
        var s = Yard.Run("tap px:0 px:0\ntap px:960 px:540\ntap px:1920 px:1080");
        var downs = Finger(s).Where(e => e.What == "down").Select(e => e.At).ToArray();
        // Half the view is 5 units high and 5 × 1920/1080 = 80/9, about 8.89, wide. Around x = 2
        // the corners lie at x = -6.89 and 10.89, and y falls from 5 to -5 as the pixel row grows.
        Near(new Vector2(2 - 80f / 9, 5), downs[0]);
        Near(new Vector2(2, 0), downs[1]);
        Near(new Vector2(2 + 80f / 9, -5), downs[2]);
    }

    [Fact]
    public void Drag_moves_in_a_straight_line_once_a_frame_and_lifts_at_the_end()
    {
        var s = Yard.Run("drag 0 -5.5 3 1 0.5");
        var events = Finger(s);
        Assert.Equal("down", events[0].What);
        Near(new Vector2(0, -5.5f), events[0].At);
        var moves = events.Where(e => e.What == "move").ToList();
        Assert.Equal(30, moves.Count); // 0.5 s at 60 frames a second
        for (var i = 0; i < moves.Count; i++)
        {
            Assert.Equal(events[0].Frame + 1 + i, moves[i].Frame);
            // Move i stands at (i + 1)/30 of the way: the first is already at (0.1, -5.28), and
            // the last, with i = 29, is at the end point. The release then repeats that point.
            Near(Vector2.Lerp(new Vector2(0, -5.5f), new Vector2(3, 1), (i + 1) / 30f), moves[i].At);
        }
        Assert.Equal("up", events[^1].What);
        Near(new Vector2(3, 1), events[^1].At);
    }

    [Fact]
    public void Down_move_up_each_take_a_frame_and_up_lifts_where_the_finger_is()
    {
        var s = Yard.Run("down 1 1\nmove 2 2\nmove px:960 px:540\nup");
        Assert.Equal(["down", "move", "move", "up"], Finger(s).Select(e => e.What));
        // The first command acts in frame 1, and each of the following ones takes the next frame.
        Assert.Equal([1, 2, 3, 4], Finger(s).Select(e => e.Frame));
        // "up" names no point. Pixel 960, 540 is the window's centre, which the camera at x = 2
        // shows as (2, 0), so the release must report that.
        Near(new Vector2(2, 0), Finger(s)[^1].At);
    }

    [Fact]
    public void A_second_finger_touches_alongside_the_first_and_lifts_where_it_is()
    {
        // The extra scene brings its own camera and logger, because it is played in place of the
        // Yard.
        var catalogue = Yard.Catalogue().Add("Touches", 5, _ =>
        {
            new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            new SceneObject("Touches").AddComponent<TouchLog>();
        });
        var s = Yard.Run("down px:100 px:100\ndown px:300 px:100 finger 1\nmove px:400 px:200 finger 1\nup\nup finger 1",
            o => o.SceneName = "Touches", catalogue);
        var log = s.World.FindByPath("Touches")!.GetComponent<TouchLog>()!.Frames;
        // One entry per frame: a finger that is held without moving reads Stationary, and a lifted
        // one is still listed as Ended in that frame before it disappears.
        Assert.Equal(["0 Began", "0 Stationary 1 Began", "0 Stationary 1 Moved", "0 Ended 1 Stationary", "1 Ended"], log.Take(5));
        // Script pixels count down from the top while touch positions count up from the bottom:
        // 1080 - 200 = 880.
        Assert.Equal("1 Ended at 400,880", s.World.FindByPath("Touches")!.GetComponent<TouchLog>()!.LastEnd);
    }

    /// <summary>Every frame's touches: finger and phase.</summary>
    private sealed class TouchLog : Component
    {
        public readonly List<string> Frames = new();
        public string LastEnd = "";

        protected override void Update()
        {
            // Frames without a touch add no entry, so an index in Frames counts touched frames and
            // not frames of the run.
            if (Input.TouchCount == 0) return;
            var parts = new List<string>();
            for (var i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                parts.Add($"{t.FingerId} {t.Phase}");
                if (t.Phase == TouchPhase.Ended) LastEnd = $"{t.FingerId} Ended at {t.Position.X:0},{t.Position.Y:0}";
            }
            Frames.Add(string.Join(" ", parts));
        }
    }

    /// <summary>
    /// A wait lasts its seconds divided by the frame time: 1 s is 60 frames by default and 10 at
    /// 0.1 s, and two waits of 0.25 s add up to 15 + 15. A zero wait or a dump uses no frame at
    /// all, so those runs end with the count still at 0.
    /// </summary>
    [Theory]
    [InlineData("wait 1", null, 60)]
    [InlineData("wait 1", 0.1f, 10)]
    [InlineData("wait 0.25\nwait 0.25", null, 30)]
    [InlineData("wait 0", null, 0)]
    [InlineData("dump {dir}/a.json", null, 0)]
    public void Waits_take_whole_frames_of_the_frame_time(string script, float? dt, int frames)
    {
        var dir = TempDir.Make();
        // Attribute arguments must be constants, so the temporary folder is put in for {dir} only
        // here.
        var s = Yard.Run(script.Replace("{dir}", dir), o => o.FixedDt = dt);
        Assert.Equal(0, s.ExitCode);
        Assert.Equal(frames, s.World.Time.FrameCount);
    }

    [Fact]
    public void Click_presses_and_releases_the_button_as_a_finger_would()
    {
        var s = Yard.Run("click Canvas/Play");
        var log = s.World.FindByPath("Canvas/Play")!.GetComponent<ClickLog>()!;
        Assert.Equal(1, log.Clicks);
        Assert.Equal(1, log.PressedFrames); // drawn pressed while held, then clicked on release
    }

    [Fact]
    public void Tap_object_touches_the_object_where_it_stands()
    {
        var s = Yard.Run("tap-object Shelf/Point[1]");
        // The index picks among objects of the same name: Point[1] is at x = 0.5, whereas the bare
        // Point used by the drag test is at x = -0.5.
        Near(new Vector2(0.5f, 1), Finger(s)[0].At);
    }

    [Fact]
    public void Tap_object_on_a_collider_presses_and_releases_it_as_a_button()
    {
        var s = Yard.Run("tap-object Ball");
        // "button" comes after "up" and only because the finger was released on the collider it
        // pressed; the drag test below shows the other case.
        Assert.Equal(["down", "up", "button"], s.World.FindByPath("Ball")!.GetComponent<PressLog>()!.Heard);
        Near(new Vector2(4, -2), Finger(s)[0].At);
    }

    [Fact]
    public void Dragging_a_collider_off_itself_drags_it_and_is_no_button_press()
    {
        var s = Yard.Run("drag-object Ball -4 0 0.05");
        // 0.05 s is three frames, hence three drags. The release at (-4, 0) is off the ball, so no
        // "button" follows.
        Assert.Equal(["down", "drag", "drag", "drag", "up"], s.World.FindByPath("Ball")!.GetComponent<PressLog>()!.Heard);
    }

    [Fact]
    public void Drag_object_starts_at_the_object_and_ends_at_the_point()
    {
        var s = Yard.Run("drag-object Shelf/Point 4 -3 0.1");
        var events = Finger(s);
        Near(new Vector2(-0.5f, 1), events[0].At);
        Near(new Vector2(4, -3), events[^1].At);
        Assert.Equal(6, events.Count(e => e.What == "move"));
    }

    [Fact]
    public void Key_escape_is_down_for_one_frame()
    {
        // The wait adds frames after the key press, so a key that stayed down would be counted
        // more than once.
        var s = Yard.Run("key escape\nwait 0.1");
        Assert.Equal(1, s.World.FindByPath("Finger")!.GetComponent<FingerLog>()!.BackKeyFrames);
    }

    [Fact]
    public void Load_replaces_the_scene_and_later_points_use_the_new_camera()
    {
        var s = Yard.Run("load Hall\ntap px:960 px:540");
        Assert.Equal("Hall", s.World.ActiveScene.Name);
        Assert.Null(s.World.FindByPath("Canvas"));
        // The window's centre is (2, 0) in the Yard; getting (0, 0) proves the point went through
        // the Hall's camera.
        Near(Vector2.Zero, Finger(s)[0].At);
    }

    [Theory]
    [InlineData("tap 0 0\ntap-object Table9/Top\ntap 1 1", 2, "no object at path 'Table9/Top'")]
    [InlineData("click Shelf", 1, "'Shelf' is not a button")]
    [InlineData("drag-object Nope 1 1 0.1", 1, "no object at path 'Nope'")]
    public void A_missing_object_fails_at_its_line_and_stops_the_script(string script, int line, string reason)
    {
        var s = Yard.Run(script);
        Assert.Equal(1, s.ExitCode);
        Assert.True(s.Finished);
        Assert.EndsWith($"script.txt:{line}: {reason}", s.Error);
        // What came before ran; nothing after did.
        Assert.Equal(line == 2 ? 2 : 0, Finger(s).Count);
    }

    [Fact]
    public void A_button_that_is_hidden_is_not_clicked()
    {
        var s = Yard.Open("click Canvas/Play");
        s.Start();
        // Hidden between Start and the first frame, so the button exists when the script looks for
        // it but is not shown.
        s.World.FindByPath("Canvas/Play")!.SetActive(false);
        while (!s.Finished) s.Frame(1f / 60f);
        Assert.Equal(1, s.ExitCode);
        Assert.Contains("script.txt:1: the button at 'Canvas/Play' is not shown", s.Error);
    }

    /// <summary>
    /// All rows begin with a valid tap, yet the frame count must stay 0: verbs, scene names and the
    /// need for a window are checked over the whole script before anything is played.
    /// </summary>
    [Theory]
    [InlineData("tap 0 0\nwait 1\nfly away", "script.txt:3: unknown command 'fly'")]
    [InlineData("tap 0 0\nload Nowhere", "script.txt:2: no scene named 'Nowhere'")]
    [InlineData("tap 0 0\nscreenshot a.png", "script.txt:2: screenshots need a window; run without --headless")]
    public void Mistakes_found_before_playing_stop_the_script_before_its_first_frame(string script, string message)
    {
        var s = Yard.Run(script);
        Assert.Equal(1, s.ExitCode);
        Assert.EndsWith(message, s.Error);
        Assert.Equal(0, s.World.Time.FrameCount);
    }

    /// <summary>
    /// A first scene that fails has no script line to blame, so its message starts with the scene;
    /// one loaded by the script is reported with the line of its load command.
    /// </summary>
    [Theory]
    [InlineData("Broken", "wait 1", "scene 'Broken' failed to build: Broken: Shelf: Holder.point is not set")]
    [InlineData("Yard", "wait 0.1\nload Broken\nwait 1", "script.txt:2: scene 'Broken' failed to build")]
    public void A_scene_that_fails_to_build_is_a_scene_error(string first, string script, string message)
    {
        var s = Yard.Run(script, o => o.SceneName = first);
        Assert.Equal(1, s.ExitCode);
        Assert.Contains(message, s.Error);
    }

    [Fact]
    public void A_scene_that_fails_to_build_during_play_ends_the_run()
    {
        var s = Yard.Open("wait 1");
        s.Start();
        // Requested from outside the script, so the error names no script line. The call is
        // expected to return, and the failed build to end the run with exit code 1.
        s.World.LoadScene("Broken");
        while (!s.Finished) s.Frame(1f / 60f);
        Assert.Equal(1, s.ExitCode);
        Assert.Contains("a scene failed to build: Broken: Shelf", s.Error);
    }
}
