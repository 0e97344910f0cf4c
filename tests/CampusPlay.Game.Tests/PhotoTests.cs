/*
 * Presses the camera button in headless hubs and checks the flash, the sounds and the PNG files
 * that result, and also measures the corner buttons against every other active button. Small fake
 * captures stand in for the window, so the picture's size is known or its packing can be made to
 * fail. Tests that press set up Photos.Current after the hub is built and before the press. Files
 * are written beside the frame, so a test waits for the writing and then steps the game before it
 * reads the outcome.
 */
using System.Buffers.Binary;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The camera and record buttons of every hub, and the photos the camera keeps on disk.</summary>
public sealed class PhotoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a folder of its own
    /// and can count the files in it. Dispose removes it with whatever photos were left inside.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("campusplay-photos-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A window's capture in miniature: a frame of one colour.</summary>
    private sealed class PlainFrame(int width = 64, int height = 36) : IFrameCapture
    {
        /// <summary>
        /// Lets a test tell a press that took a picture from one that only flashed or was ignored.
        /// </summary>
        public int Taken { get; private set; }

        public CapturedFrame Capture()
        {
            Taken++;
            // Four bytes to a pixel, so the usual 64 by 36 frame holds 9216 bytes. The loop steps
            // by four to fill one whole pixel at a time.
            var pixels = new byte[width * height * 4];
            for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)200, (byte)120, (byte)40, (byte)255);
            return new CapturedFrame(new FramePicture(width, height, pixels), null);
        }
    }

    private static FramePicture Picture(int width, int height) => new PlainFrame(width, height).Capture().Picture;

    private static HeadlessHost Press(HeadlessHost game)
    {
        var at = game.Get<UiRect>("HubCanvas/CameraButton").ScreenCenter;
        return game.Down(at).Up(at);
    }

    private static HeadlessHost UntilWritten(HeadlessHost game)
    {
        // The order matters: the step comes after the writing has ended, so the game has a frame
        // in which to act on the result, such as playing the cannot sound.
        Photos.Current.WaitForWrites();
        return game.Step();
    }

    [Fact]
    public void The_camera_button_flashes_clicks_and_keeps_a_photo_named_by_the_time()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        var capture = new PlainFrame();
        Photos.Current.Folder = _folder;
        Photos.Current.Capture = capture;

        // The flash, the flying photo and the shutter sound are checked before any writing is
        // waited for, so they must not depend on the file being finished.
        Press(game);
        Assert.Equal(1, capture.Taken);
        Assert.True(game.Find("PhotoCanvas/Flash").ActiveInHierarchy);
        Assert.True(game.Find("PhotoCanvas/FlyingPhoto").ActiveInHierarchy);
        Assert.Equal(1, game.Plays(GameClips.CameraShutterSound));
        // A second press while the photo still flies takes none.
        Press(game);
        Assert.Equal(1, capture.Taken);

        UntilWritten(game).StepSeconds(0.6f);
        Assert.False(game.Find("PhotoCanvas/Flash").ActiveInHierarchy);
        Assert.False(game.Find("PhotoCanvas/FlyingPhoto").ActiveInHierarchy);
        var photo = Assert.Single(Directory.GetFiles(_folder));
        // A name such as 2027-01-02 16-20-05.png fits. The anchors at both ends refuse a name with
        // a number added, which a lone photo must not get.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.png$", Path.GetFileName(photo));
        Assert.Equal(0, game.Plays(GameClips.CannotSound));
        var bytes = File.ReadAllBytes(photo);
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width starts at byte 16 and the height at byte 20, both big-endian. The
        // closing chunk is 12 bytes: length, type and checksum, which puts its type 8 bytes from
        // the end. Finding it there shows the file was written to its end.
        Assert.Equal(PngEncoder.Signature.ToArray(), bytes[..8]);
        Assert.Equal(64, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(36, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(bytes, bytes.Length - 8, 4));
    }

    [Theory]
    // A ring round a button is as much in the way as the button: it must not lie on another either.
    [InlineData("HubCanvas/CameraButton")]
    [InlineData("HubCanvas/RecordButton")]
    [InlineData("HubCanvas/RecordButton/RingTrack")]
    // A film's stop button, with its ring, shows only while a story plays; the buttons the film replays stay clear of it.
    [InlineData("StoryCanvas/StopButton/ProgressTrack")]
    public void Every_hub_has_its_corner_button_clear_of_every_other_button_in_every_window_shape(string path)
    {
        foreach (var scene in SceneNames.Hubs)
            foreach (var (width, height) in new[] { (1920, 1080), (1440, 1080), (1280, 720), (1024, 768), (800, 600), (2880, 1080) })
            {
                // A new game for each shape, then a step after the size is set, so the rectangles
                // are read once a frame has run at that size.
                var game = Fixtures.Hub(scene);
                game.World.Screen.Width = width;
                game.World.Screen.Height = height;
                game.Step();
                var corner = game.Get<UiRect>(path);
                // A ring carries no Button of its own, so its parent is taken:
                // RecordButton/RingTrack leads to RecordButton. Without this the ring would be
                // reported as lying on the very button it surrounds.
                var button = corner.SceneObject.GetComponent<Button>() != null ? corner.SceneObject : corner.SceneObject.Transform.Parent!.SceneObject;
                Assert.True(corner.Size.X >= 120f && corner.Size.Y >= 120f, $"{scene}: {path} is {corner.Size}");
                var r = corner.ScreenRect;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height,
                    $"{scene} at {width}x{height}: {path} {r} is cut off");
                foreach (var other in game.World.AllObjects().Select(o => o.GetComponent<Button>()).OfType<Button>())
                {
                    // Other buttons count only while they are active. The measured one is not
                    // asked to be, so the stop button is checked even when no story plays.
                    if (other.SceneObject == button || !other.SceneObject.ActiveInHierarchy) continue;
                    var rect = other.GetComponent<UiRect>()!;
                    Assert.False(rect.ScreenRect.Overlaps(r), $"{scene} at {width}x{height}: {other.SceneObject.Path} lies on {path}");
                }
            }
    }

    [Fact]
    public void Two_photos_in_the_same_second_get_two_names_and_leave_no_temporary_file()
    {
        // One fixed time for both writes makes them ask for the same name. The pictures differ in
        // width, 8 against 6, so the width read back from the first file shows whose picture it
        // holds.
        var when = new DateTime(2027, 1, 2, 16, 20, 5);
        var first = PhotoFile.Write(_folder, Picture(8, 4), when);
        var second = PhotoFile.Write(_folder, Picture(6, 3), when);
        Assert.Equal(Path.Combine(_folder, "2027-01-02 16-20-05.png"), first.Path);
        Assert.Equal(Path.Combine(_folder, "2027-01-02 16-20-05_2.png"), second.Path);
        // The first is not written over: it still holds its own picture.
        Assert.Equal(8, BinaryPrimitives.ReadInt32BigEndian(File.ReadAllBytes(first.Path!).AsSpan(16)));
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        // The pattern picks out names that begin with a dot.
        Assert.Empty(Directory.GetFiles(_folder, ".*"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_log_line_and_the_cannot_sound()
    {
        // A file where the folder should be: no system lets a photo be written under it.
        var blocked = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        var game = Fixtures.Hub(SceneNames.Classroom);
        Photos.Current.Folder = Path.Combine(blocked, "CampusPlay");
        Photos.Current.Capture = new PlainFrame();
        var warnings = new List<string>();
        // The sink listens only inside this block, so the press, the write and the following step
        // must all happen here for the warning to be caught.
        using (Log.AddThreadSink((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); }))
            UntilWritten(Press(game));

        var line = Assert.Single(warnings);
        Assert.Contains("Photo not kept in", line);
        Assert.Equal(1, game.Plays(GameClips.CannotSound));
        Assert.Equal("", File.ReadAllText(blocked));
        // A failed write must be counted off as well, or anything waiting for the count to reach
        // zero would go on waiting.
        Assert.Equal(0, Photos.Current.Writing);
    }

    /// <summary>A capture that hands over fewer pixels than its size says: the packing fails beside the frame.</summary>
    private sealed class ShortFrame : IFrameCapture
    {
        /// <summary>
        /// A 64 by 36 picture needs 9216 bytes and gets 10, so the capture itself succeeds and the
        /// failure comes later, when the pixels are packed.
        /// </summary>
        public CapturedFrame Capture() => new(new FramePicture(64, 36, new byte[10]), null);
    }

    [Fact]
    public void A_photo_that_fails_beside_the_frame_is_a_log_line_and_the_cannot_sound_not_a_crash()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        Photos.Current.Folder = _folder;
        Photos.Current.Capture = new ShortFrame();
        var warnings = new List<string>();
        using (Log.AddThreadSink((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); }))
        {
            Press(game);
            // Steps the game as the frames of a real run would, with a short sleep to give the
            // writing time. The limit of 600 frames ends the loop if the count never falls, so the
            // test fails on the checks below instead of hanging.
            while (Photos.Current.Writing > 0 && game.World.Time.FrameCount < 600)
            {
                Thread.Sleep(5);
                game.Step();
            }
        }
        Assert.Contains("Photo not kept in", Assert.Single(warnings));
        Assert.Equal(1, game.Plays(GameClips.CannotSound));
        // Subfolders are searched too, so a partly written file left anywhere under the folder
        // fails the test.
        Assert.Empty(Directory.GetFiles(_folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_run_that_keeps_no_photos_still_flashes_but_captures_nothing()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor);
        var capture = new PlainFrame();
        // A capture is supplied but no folder is set, so the count below shows that the frame is
        // not even read. The full second that follows gives a late cannot sound time to show up.
        Photos.Current.Capture = capture;
        Press(game);
        Assert.Equal(0, capture.Taken);
        Assert.Equal(1, game.Plays(GameClips.CameraShutterSound));
        game.StepSeconds(1f);
        Assert.Equal(0, game.Plays(GameClips.CannotSound));
        Assert.Empty(Directory.GetFiles(_folder));
    }
}
