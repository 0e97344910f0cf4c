/*
 * Runs the main menu's album against real files in a temporary folder of its own for each test.
 * Photo and Story write files as the game does, with fixed times that decide their order, and a
 * test then damages some of them or adds others. OpenAlbum points the Photos service at the folder
 * before opening the album, and Loaded steps frames until the background reading has caught up.
 * Only then are slots, badges, log lines and the files on disk checked.
 */
using System.Buffers.Binary;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The main menu's album over a folder of photos and stories, good and bad.</summary>
public sealed class AlbumTests : IDisposable
{
    private const string Panel = "AlbumCanvas/AlbumPanel";
    private readonly string _folder = Directory.CreateTempSubdirectory("campusplay-album-").FullName;

    public void Dispose()
    {
        // Thumbnails are written off the frame thread: one may still land as the folder goes.
        for (var attempt = 1; ; attempt++)
        {
            // The first 19 failures wait 50 ms each, a little under a second in all. The twentieth
            // is let through, so a folder that stays locked fails the test instead of hanging it.
            try
            {
                Directory.Delete(_folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>A photo as the camera writes it, taken <paramref name="minute"/> minutes after noon, a plain colour.</summary>
    private string Photo(int minute, byte shade = 90, int width = 64, int height = 36)
    {
        // Four bytes a pixel: the shade goes in as red, with green, blue and full opacity fixed.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (shade, 160, 200, 255);
        // The time given here decides the place in the album, newest first. The minute must be
        // from 0 to 59, or DateTime throws.
        return PhotoFile.Write(_folder, new FramePicture(width, height, pixels), new DateTime(2027, 1, 2, 12, minute, 0)).Path!;
    }

    /// <summary>A short story as the record button writes it, ended <paramref name="minute"/> minutes after noon, in <paramref name="hub"/>.</summary>
    private string Story(int minute, string hub, int format = 1, int width = 1280, int height = 720)
    {
        // Half a second of film: 30 frames of 1/60 s with no inputs.
        var story = new Story
        {
            GameVersion = BuildSettings.Version, Hub = hub, Seed = 7, Clock = new StoryClock(2f, 2f, 120, 1f),
            ScreenWidth = width, ScreenHeight = height, Shape = 1, FrameTimes = Enumerable.Repeat(1f / 60f, 30).ToArray(), Inputs = [],
        };
        var path = PhotoFile.Write(_folder, StoryFile.Extension, stream => StoryFile.Write(stream, story), new DateTime(2027, 1, 2, 12, minute, 0)).Path!;
        // Another format number is patched into the finished text. If the writer ever spelt the
        // field differently, the replacement would match nothing and the file would stay playable.
        if (format != 1) File.WriteAllText(path, File.ReadAllText(path).Replace("\"format\":1", $"\"format\":{format}", StringComparison.Ordinal));
        return path;
    }

    /// <summary>A whole, well-formed PNG without the game's mark: another program's picture.</summary>
    private static byte[] WithoutTheMark(byte[] png)
    {
        using var kept = new MemoryStream();
        // The eight-byte PNG signature comes before the first chunk and is copied as it is.
        kept.Write(png, 0, 8);
        for (var at = 8; at < png.Length;)
        {
            // A chunk is a big-endian data length, a four-letter type, the data and a four-byte
            // checksum, so it takes length + 12 bytes. Each checksum covers only its own chunk, so
            // leaving out whole tEXt chunks keeps the rest valid.
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) != "tEXt") kept.Write(png, at, length + 12);
            at += length + 12;
        }
        return kept.ToArray();
    }

    private GameRun OpenAlbum()
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("Privacy", 1);
        var g = new GameRun(SceneNames.MainMenu, settings);
        // Has to come before the button is tapped, or the album would list another folder.
        g.World.Service<Photos>().Folder = _folder;
        g.Step();
        g.Tap("MenuCanvas/AlbumButton");
        return Loaded(g);
    }

    [Fact]
    public void The_album_opened_while_play_is_on_its_way_leaves_the_next_scene_free_to_touch()
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("Privacy", 1);
        var g = new GameRun(SceneNames.MainMenu, settings);
        g.World.Service<Photos>().Folder = _folder;
        g.Step();
        g.Tap("MenuCanvas/PlayButton");
        // Tapped after Play, while the scene change is pending, so the album is open as its scene
        // goes away. The ForUI flag an open album holds must not carry over into the next scene.
        g.Tap("MenuCanvas/AlbumButton");
        Assert.True(g.Get<AlbumPopup>("AlbumCanvas").IsOpen);
        g.WaitForScene(SceneNames.LoadingScene);
        Assert.False(g.Game.ForUI);
    }

    /// <summary>Frames pass until the album has read what it asked for.</summary>
    private static GameRun Loaded(GameRun g)
    {
        var album = g.Get<AlbumPopup>("AlbumCanvas");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Files are read off the frame thread, so real time has to pass as well as frames. After
        // 20 s this gives up without an error and leaves the caller's checks to fail.
        while (!Ready(g, album) && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(5);
            g.Step();
        }
        return g.Step();
    }

    /// <summary>
    /// Hidden slots count as ready, so an empty album passes at once.
    /// </summary>
    private static bool Ready(GameRun g, AlbumPopup album)
    {
        // A story's tile is read once its badge shows; a photo's once its thumbnail does.
        for (var slot = 0; slot < AlbumPopup.PerPage; slot++)
            if (g.Find($"{Panel}/Photo{slot}").ActiveSelf && album.SlotPictures[slot].Sprite == null &&
                !g.Find($"{Panel}/Photo{slot}/PlayBadge").ActiveSelf) return false;
        return album.FullPhoto == null || !album.IsReadingFull;
    }

    [Fact]
    public void Broken_foreign_and_huge_files_are_skipped_and_logged_and_the_good_photos_show_newest_first()
    {
        var oldest = Photo(1);
        var newest = Photo(9);
        var middle = Photo(5);
        var cut = Photo(3);
        // Loses its last 40 bytes, so the picture ends too early.
        File.WriteAllBytes(cut, File.ReadAllBytes(cut)[..^40]);
        var foreign = Photo(4);
        File.WriteAllBytes(foreign, WithoutTheMark(File.ReadAllBytes(foreign)));
        var huge = Photo(6);
        var bytes = File.ReadAllBytes(huge);
        // Byte 16 is where the header keeps the width: 8 bytes of signature, 4 of length and 4 of
        // type come before it. The file now claims to be 100,000 pixels wide.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 100_000);
        File.WriteAllBytes(huge, bytes);
        var garbage = Path.Combine(_folder, "2027-01-02 12-07-00.png");
        File.WriteAllText(garbage, "not a picture at all");
        // The player's own pictures beside them are not the album's, and are not even looked at.
        File.WriteAllBytes(Path.Combine(_folder, "holiday.png"), File.ReadAllBytes(oldest));

        using var g = OpenAlbum();
        var album = g.Get<AlbumPopup>("AlbumCanvas");
        // The broken ones drop out as they are found: the page fills up again with the next good one.
        Loaded(g);
        // Seven dated files are more than one page holds, so the oldest reaches the first page
        // only once bad ones have dropped out.
        Assert.Equal([newest, middle, oldest], album.Photos);
        foreach (var bad in new[] { cut, foreign, huge, garbage })
            Assert.True(g.Logged($"Album: {bad} skipped"), $"{Path.GetFileName(bad)} was not named in the log");
        Assert.False(g.Logged("holiday.png"));
        for (var slot = 0; slot < 3; slot++)
            Assert.Equal((64, 36), (album.SlotPictures[slot].Sprite!.Pixels!.Width, album.SlotPictures[slot].Sprite!.Pixels!.Height));
        // Thumbnails are kept for the good ones only, and the bad files are left as they were.
        Assert.Equal(3, Directory.GetFiles(Path.Combine(_folder, Album.ThumbnailFolder)).Length);
        // Being skipped must never cost the player a file.
        Assert.True(File.Exists(cut) && File.Exists(foreign));
    }

    [Fact]
    public void Stories_show_among_the_photos_with_a_play_badge_and_one_the_game_cannot_play_is_greyed_and_only_says_cannot()
    {
        var oldest = Photo(1);
        var story = Story(2, SceneNames.Canteen);
        var elsewhere = Story(3, "TheMoon");
        var newer = Story(4, SceneNames.Canteen, format: 99);
        var broken = Story(5, SceneNames.Canteen);
        File.WriteAllText(broken, "{ not a story");
        var square = Story(6, SceneNames.Canteen, width: 1024, height: 768);
        var newest = Photo(7);

        using var g = OpenAlbum();
        var album = g.Get<AlbumPopup>("AlbumCanvas");
        // Unlike broken photos, stories that cannot be played keep their place in the list. The
        // slots below follow this order: slot 0 is the newest photo, slot 5 the playable story,
        // and the oldest photo falls to the next page.
        Assert.Equal([newest, square, broken, newer, elsewhere, story, oldest], album.Photos);
        // The story that plays (made in a window of the album's shape): on film, the canteen's picture, a play
        // badge, in its own colours.
        Assert.True(g.Find($"{Panel}/Photo5/PlayBadge").ActiveSelf);
        Assert.Equal(Color.White, album.Slots[5].Color);
        Assert.Equal(Color.White, g.Get<Image>($"{Panel}/Photo5/PlayBadge").Color);
        Assert.Equal("common/ui/travel-canteen", album.SlotPictures[5].Sprite!.Name);
        Assert.False(g.Find($"{Panel}/Photo0/PlayBadge").ActiveSelf);
        // Another place, another format of the file, a file spoilt, a window of another shape: greyed, badge and
        // all, each named in the log with why.
        foreach (var (slot, path, why) in new[]
                 {
                     (4, elsewhere, "TheMoon"), (3, newer, "format 99"), (2, broken, "not JSON"), (1, square, "another shape"),
                 })
        {
            Assert.True(g.Find($"{Panel}/Photo{slot}/PlayBadge").ActiveSelf);
            Assert.True(album.Slots[slot].Color.A < 1f && album.Slots[slot].Color.R < 1f, $"{Path.GetFileName(path)} is not greyed");
            Assert.Equal(album.Slots[slot].Color, g.Get<Image>($"{Panel}/Photo{slot}/PlayBadge").Color);
            Assert.Contains(why, album.UnfitWhy(path));
            Assert.True(g.Logged($"Album: the story {path} cannot be played"), $"{Path.GetFileName(path)} was not named in the log");
        }

        // A greyed story answers with the sound alone: nothing plays, the album stays open and no
        // full view appears.
        g.Tap($"{Panel}/Photo4");
        Assert.Equal(1, g.Host.Plays(GameClips.CannotSound));
        Assert.False(Stories.Current.IsPlaying);
        Assert.True(album.IsOpen);
        Assert.Null(album.FullPhoto);

        g.Tap($"{Panel}/Photo5");
        Assert.True(Stories.Current.IsPlaying);
        g.WaitForScene(SceneNames.Canteen);
    }

    [Fact]
    public void A_story_played_from_the_album_ends_in_the_childs_own_room_which_keeps_what_they_do_next()
    {
        var (recorded, story) = StoryPlaybackTests.RecordCakeOnTable();
        // Where the cake stands when the recording ends, kept to show later that the film's last
        // state was not left behind in the room.
        var filmEnd = recorded.ParentPath("Cake");
        PhotoFile.Write(_folder, StoryFile.Extension, stream => StoryFile.Write(stream, story), new DateTime(2027, 1, 2, 12, 0, 0));

        using var g = OpenAlbum();
        var (rooms, stories) = (g.World.Service<Rooms>(), g.World.Service<Stories>());
        g.Tap($"{Panel}/Photo0");
        // Bounded at 12 s of game time, so a film that never starts fails at the next check and
        // does not loop for ever. The loop below limits the playing in the same way, at 30 s.
        for (var t = 0f; t < 12f && stories.State != StoryState.Playing; t += 1f / 60f) g.Host.Step();
        Assert.Equal(StoryState.Playing, stories.State);
        for (var t = 0f; t < 30f && stories.State != StoryState.Idle; t += 1f / 60f) g.Host.Step();
        g.Wait(2f);

        Assert.Equal(StoryState.Idle, stories.State);
        Assert.Equal(SceneNames.Canteen, g.Scene);
        // The keeper must be saving the room again after the film, or what the child does next
        // would be lost.
        Assert.False(rooms.Keeper!.KeepsNoRoom);
        // The child's room (here the canteen as built), not the film's end.
        Assert.NotEqual(filmEnd, g.Host.ParentPath("Cake"));
    }

    [Fact]
    public void A_story_with_a_picture_of_how_it_ended_shows_it_on_its_film()
    {
        var story = Story(2, SceneNames.Canteen);
        var shot = File.ReadAllBytes(Photo(1, shade: 30));
        // The album has not run yet, so the folder for the poster has to be made first.
        Directory.CreateDirectory(Path.Combine(_folder, Album.ThumbnailFolder));
        File.WriteAllBytes(Album.PosterFileOf(story), shot);
        using var g = OpenAlbum();
        var album = g.Get<AlbumPopup>("AlbumCanvas");
        Assert.Equal(story, album.Photos[0]);
        // The poster's 64x36 size shows that it was used in place of the stock picture of the hub.
        Assert.Equal((64, 36), (album.SlotPictures[0].Sprite!.Pixels!.Width, album.SlotPictures[0].Sprite!.Pixels!.Height));
        Assert.True(g.Find($"{Panel}/Photo0/PlayBadge").ActiveSelf);
    }

    [Fact]
    public void Deleting_a_story_waits_for_a_grown_up()
    {
        var photo = Photo(1);
        // Set in a place the game does not have, so this also shows that an unplayable story can
        // be deleted.
        var story = Story(2, "TheMoon");
        Directory.CreateDirectory(Path.Combine(_folder, Album.ThumbnailFolder));
        File.Copy(photo, Album.PosterFileOf(story));
        using var g = OpenAlbum();
        var album = g.Get<AlbumPopup>("AlbumCanvas");
        Assert.False(g.Find($"{Panel}/Photo1/DeleteStory").ActiveSelf);

        g.Tap($"{Panel}/Photo0/DeleteStory");
        Assert.NotNull(GrownUpGate.Open);
        // The delete button lies on a greyed tile, and its tap must not also reach the tile, which
        // would play the sound.
        Assert.Equal(0, g.Host.Plays(GameClips.CannotSound));
        g.Tap("GrownUpGate/Card/Cancel");
        Assert.True(File.Exists(story));

        g.Tap($"{Panel}/Photo0/DeleteStory");
        g.PassGate();
        Assert.False(File.Exists(story));
        // The poster has to go with its story, or it would stay behind in the thumbnail folder.
        Assert.False(File.Exists(Album.PosterFileOf(story)));
        Assert.Equal([photo], album.Photos);
        Assert.True(File.Exists(photo));
    }

    [Fact]
    public void Thumbnails_are_made_once_and_shrunk_to_their_height()
    {
        var photo = Photo(2, width: 1280, height: 720);
        var first = Album.Thumbnail(photo);
        // The width follows the photo's shape: at 16:9 a height of 320 gives 568.9, rounded to
        // 569.
        Assert.Equal((569, Album.ThumbnailHeight), (first.Width, first.Height));
        var kept = Album.ThumbnailOf(photo);
        var made = File.GetLastWriteTimeUtc(kept);
        // Lets the clock move on, so that a thumbnail written a second time would show a later
        // file time.
        Thread.Sleep(20);
        Assert.Equal(first.Rgba, Album.Thumbnail(photo).Rgba);
        Assert.Equal(made, File.GetLastWriteTimeUtc(kept));
        Assert.Equal((90, 160, 200, 255), first.At(300, 100));
    }

    [Fact]
    public void A_swipe_or_the_arrows_turn_the_pages_a_tap_shows_a_photo_whole_and_the_back_key_steps_out()
    {
        // Reversed to match the album's order, so photos[i] was taken at minute 13 - i. Shades
        // reach at most 195 and fit a byte.
        var photos = Enumerable.Range(0, 14).Select(m => Photo(m, shade: (byte)(m * 15))).Reverse().ToList();
        using var g = OpenAlbum();
        var album = g.Get<AlbumPopup>("AlbumCanvas");
        Assert.True(g.Game.ForUI);
        Assert.False(g.Find($"{Panel}/PreviousPage").ActiveSelf);

        var canvas = g.Get<UiRect>(Panel).Canvas!;
        var middle = canvas.CanvasToScreen(canvas.Size / 2f);
        // Measured in canvas units and converted, so the swipe covers the same share of the canvas
        // whatever the window's scale.
        var swipe = canvas.CanvasToScreen(new System.Numerics.Vector2(400f, 0f));
        // A drag to the left, 800 canvas units in all, turns one page forward.
        g.Host.Down(middle + swipe).Move(middle).Up(middle - swipe);
        Assert.Equal(1, album.Page);
        g.Tap($"{Panel}/NextPage");
        Assert.Equal(2, album.Page);
        // Fourteen photos at six a page make pages of 6, 6 and 2, so the third page fills two
        // slots and has no next arrow.
        Assert.False(g.Find($"{Panel}/NextPage").ActiveSelf);
        Assert.True(g.Find($"{Panel}/Photo1").ActiveSelf);
        Assert.False(g.Find($"{Panel}/Photo2").ActiveSelf);
        g.Tap($"{Panel}/PreviousPage");
        Assert.Equal(1, album.Page);

        g.Tap($"{Panel}/Photo1");
        Loaded(g);
        // Page 1 counts from zero, so its slot 1 is photo 6 + 1 = 7.
        Assert.Equal(photos[7], album.FullPhoto);
        Assert.Equal((64, 36), (album.FullPicture!.Sprite!.Pixels!.Width, album.FullPicture.Sprite.Pixels.Height));
        g.Back().Step();
        Assert.Null(album.FullPhoto);
        Assert.True(album.IsOpen);
        // The first back key left only the full view; this one closes the album. The extra frames
        // give an exit question time to appear if the same key press had reached the menu too.
        g.Back().Step(3);
        Assert.False(album.IsOpen);
        Assert.False(g.Game.ForUI);
        // The back key closed the album, and asked nothing more.
        Assert.False(g.Find("ExitCanvas/ExitPopBg").ActiveSelf);
    }

    [Fact]
    public void Deleting_a_photo_waits_for_a_grown_up()
    {
        var keep = Photo(1);
        var photo = Photo(2);
        using var g = OpenAlbum();
        var album = g.Get<AlbumPopup>("AlbumCanvas");
        g.Tap($"{Panel}/Photo0");
        // The full view is open as soon as the tile is tapped, before the large picture has been
        // read.
        Assert.Equal(photo, album.FullPhoto);

        g.Tap($"{Panel}/FullView/Delete");
        Assert.NotNull(GrownUpGate.Open);
        g.Tap("GrownUpGate/Card/Cancel");
        Assert.True(File.Exists(photo));
        Assert.Equal(photo, album.FullPhoto);

        g.Tap($"{Panel}/FullView/Delete");
        g.PassGate();
        Assert.False(File.Exists(photo));
        // The kept thumbnail must go too, or a deleted photo would live on as a small copy.
        Assert.False(File.Exists(Album.ThumbnailOf(photo)));
        Assert.Null(album.FullPhoto);
        Assert.Equal([keep], album.Photos);
        Assert.True(File.Exists(keep));
    }

    [Fact]
    public void With_no_photos_the_album_shows_the_camera_that_takes_them()
    {
        using var g = OpenAlbum();
        Assert.True(g.Find($"{Panel}/Empty").ActiveSelf);
        Assert.All(Enumerable.Range(0, AlbumPopup.PerPage), slot => Assert.False(g.Find($"{Panel}/Photo{slot}").ActiveSelf));
        g.Tap($"{Panel}/Close");
        Assert.False(g.Get<AlbumPopup>("AlbumCanvas").IsOpen);
    }
}
