using System.Numerics;
using CampusPlay.Desktop.Platform;
using CampusPlay.Desktop.Rendering;
using CampusPlay.Engine;

namespace CampusPlay.Tests.Desktop;

/// <summary>
/// What keeps a window cheap: frames paced to the display with sleeps whatever the driver does with
/// vsync, and a frame that would draw what the screen already shows not drawn at all.
/// </summary>
public class PacingTests
{
    /// <summary>Frames of <paramref name="work"/> seconds each, sleeping as told: how many start in a second.</summary>
    private static int FramesInASecond(FramePacer pacer, double work, double present = 0)
    {
        double now = 0;
        var frames = 0;
        while (now < 1.0)
        {
            frames++;
            now += work + present;
            now += pacer.SleepAfterFrame(now, present);
        }
        return frames;
    }

    [Theory]
    [InlineData(60, 0.001, 0, 60)]      // a quick frame sleeps out the rest of its sixtieth
    [InlineData(144, 0.001, 0, 144)]
    [InlineData(0, 0.001, 0, 60)]       // the display does not say: 60
    [InlineData(60, 0.030, 0, 34)]      // a slow frame does not sleep at all
    [InlineData(60, 0.001, 0.010, 60)]  // software GL's slow present of a large window is no vsync
    public void A_driver_that_ignores_vsync_is_held_to_the_display_rate(int refresh, double work, double present, int expected)
    {
        var frames = FramesInASecond(new FramePacer(refresh), work, present);
        Assert.InRange(frames, expected - 1, expected + 1);
    }

    [Fact]
    public void A_late_wake_up_is_made_good_on_the_next_frame_and_vsync_is_left_alone()
    {
        var pacer = new FramePacer(60);
        var period = pacer.Period;
        Assert.Equal(0, pacer.SleepAfterFrame(0, 0), 6);          // the first frame starts the beat
        var sleep = pacer.SleepAfterFrame(0.002, 0);
        Assert.Equal(period - 0.002, sleep, 6);
        // Woke 3 ms late: the next frame is due on the beat all the same.
        Assert.Equal(2 * period - (period + 0.003 + 0.002), pacer.SleepAfterFrame(period + 0.003 + 0.002, 0), 6);
        // A present that blocked most of a frame is vsync at work: no sleep on top.
        Assert.Equal(0, pacer.SleepAfterFrame(1.0, period * 0.9));
    }

    [Fact]
    public void Decoration_left_alone_redraws_twenty_times_a_second_and_a_childs_action_brings_back_sixty_for_four_seconds()
    {
        var rate = new RedrawRate();
        var lastPresent = 0.0;
        // A 60 Hz loop whose every frame changes (stars twinkling): how many of them are drawn.
        int DrawnBetween(double from, double to)
        {
            var drawn = 0;
            for (var frame = (int)Math.Round(from * 60); frame < (int)Math.Round(to * 60); frame++)
            {
                var now = frame / 60.0;
                if (!rate.MayDraw(now, lastPresent)) continue;
                lastPresent = now + 0.002;
                drawn++;
            }
            return drawn;
        }
        Assert.Equal(60, DrawnBetween(0, 1)); // the window just opened on its first scene
        DrawnBetween(1, 5);
        Assert.Equal(20, DrawnBetween(5, 6));
        rate.Acted(6);
        Assert.Equal(60, DrawnBetween(6, 7));
        Assert.Equal(60, DrawnBetween(9, 10));
        Assert.Equal(20, DrawnBetween(10.5, 11.5));
    }

    private static SpriteRenderer Picture(Sprite sprite)
    {
        var r = new SceneObject("Picture").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    // A world 18 × 10 units about the origin, drawn into 1280 × 720 pixels; the interface in pixels.
    private static readonly Microsoft.Xna.Framework.Matrix[] Projections =
    [
        Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(-9, 9, -5, 5, -1, 1),
        Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, 1280, 0, 720, -1, 1),
    ];

    private static (FrameMemory Memory, QuadBatch[] Batches) Remember(World world, WorldPass pass)
    {
        var batches = new[] { new QuadBatch(), new QuadBatch() };
        pass.Build(batches[0], world.Graphics.DrawList, WorldPass.View.Of(Vector2.Zero, 9, 5));
        var memory = new FrameMemory();
        memory.Keep(batches, Projections, Microsoft.Xna.Framework.Color.Black, 1280, 720);
        return (memory, batches);
    }

    [Fact]
    public void A_still_frame_matches_the_last_and_any_change_of_place_colour_texture_or_size_does_not()
    {
        var host = new HeadlessHost(new SceneCatalogue().Add("S", 0, _ => { }));
        host.Load("S").Step();
        var page = new FakeTexture(64, 64);
        var sprite = new Sprite("box", 32, 32) { Texture = page, TextureRegion = (0, 0, 32, 32) };
        var renderer = Picture(sprite);
        host.Step();
        var pass = new WorldPass(new WhiteTexels(new object()), new object());
        var (memory, batches) = Remember(host.World, pass);
        var black = Microsoft.Xna.Framework.Color.Black;
        var changed = new ChangedArea();

        bool Same(int width = 1280)
        {
            host.Step();
            batches[0].Clear();
            pass.Build(batches[0], host.World.Graphics.DrawList, WorldPass.View.Of(Vector2.Zero, 9, 5));
            return memory.Matches(batches, Projections, black, width, 720, changed);
        }

        Assert.True(Same());
        Assert.False(Same(width: 1000));
        renderer.Transform.LocalPosition = new Vector3(0.01f, 0, 0);
        Assert.False(Same());
        memory.Keep(batches, Projections, black, 1280, 720);
        Assert.True(Same());
        renderer.Color = new Color(1, 1, 1, 0.5f);
        Assert.False(Same());
        memory.Keep(batches, Projections, black, 1280, 720);
        sprite.Texture = new FakeTexture(64, 64); // the art came again at another scale
        Assert.False(Same());
        memory.Keep(batches, Projections, black, 1280, 720);
        Assert.True(Same());
        memory.Forget();
        Assert.False(Same());
    }

    [Fact]
    public void A_moved_sprite_changes_only_where_it_was_and_where_it_is_and_a_camera_move_changes_the_whole_window()
    {
        var host = new HeadlessHost(new SceneCatalogue().Add("S", 0, _ => { }));
        host.Load("S").Step();
        var page = new FakeTexture(64, 64);
        // 0.32 units a side: about 23 pixels in this view of 71 pixels a unit.
        var moved = Picture(new Sprite("box", 32, 32) { Texture = page, TextureRegion = (0, 0, 32, 32) });
        var still = Picture(new Sprite("box", 32, 32) { Texture = page, TextureRegion = (0, 0, 32, 32) });
        still.Transform.LocalPosition = new Vector3(5, 0, 0);
        host.Step();
        var pass = new WorldPass(new WhiteTexels(new object()), new object());
        var (memory, batches) = Remember(host.World, pass);
        var changed = new ChangedArea();

        bool Changes(Microsoft.Xna.Framework.Matrix[] projections)
        {
            host.Step();
            batches[0].Clear();
            pass.Build(batches[0], host.World.Graphics.DrawList, WorldPass.View.Of(Vector2.Zero, 9, 5));
            return !memory.Matches(batches, projections, Microsoft.Xna.Framework.Color.Black, 1280, 720, changed);
        }

        moved.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.True(Changes(Projections));
        Assert.False(changed.Whole);
        bool Covered(int x, int y) => changed.Rectangles.ToArray().Any(r => r.Contains(x, y));
        Assert.True(Covered(640, 360) && Covered(629, 349) && Covered(651, 371));   // where it was, to its corners
        Assert.True(Covered(711, 360) && Covered(700, 349) && Covered(722, 371));   // where it is
        Assert.False(Covered(995, 360));                                            // the sprite that stayed
        Assert.False(Covered(675, 360));                                            // between the two places
        Assert.All(changed.Rectangles.ToArray(), r => Assert.InRange(r.Width * r.Height, 1, 30 * 30));

        memory.Keep(batches, Projections, Microsoft.Xna.Framework.Color.Black, 1280, 720);
        Microsoft.Xna.Framework.Matrix[] panned =
            [Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(-8, 10, -5, 5, -1, 1), Projections[1]];
        Assert.True(Changes(panned));
        Assert.True(changed.Whole);
    }

    [Fact]
    public void Changed_parts_that_touch_merge_many_far_apart_ones_merge_down_to_twelve_and_over_half_the_window_is_all_of_it()
    {
        var area = new ChangedArea();
        area.Reset(1280, 720);
        area.Add(100, 100, 120, 120);
        area.Add(119, 100, 140, 120); // touches the first, with the pixel of margin
        Assert.Equal([new Microsoft.Xna.Framework.Rectangle(99, 99, 42, 22)], area.Rectangles.ToArray());

        area.Reset(1280, 720);
        // Sixteen stars far apart, in a grid of four by four.
        var corners = Enumerable.Range(0, 16).Select(i => (X: 10 + i % 4 * 400, Y: 10 + i / 4 * 200)).ToArray();
        foreach (var (x, y) in corners) area.Add(x, y, x + 20, y + 20);
        Assert.Equal(12, area.Count);
        Assert.All(corners, c => Assert.Contains(area.Rectangles.ToArray(), r => r.Contains(c.X + 10, c.Y + 10)));
        Assert.False(area.Whole);

        area.Add(0, 0, 1280, 400);
        Assert.True(area.Whole);
        Assert.Equal(0, area.Count);
    }

    [Fact]
    public void Sprites_without_pixels_are_noted_once_each_wherever_they_stand_and_code_made_ones_are_not()
    {
        var host = new HeadlessHost(new SceneCatalogue().Add("S", 0, _ => { }));
        host.Load("S").Step();
        var waiting = new Sprite("far", 32, 32) { SourcePath = "far.svg" };
        var far = Picture(waiting);
        far.Transform.LocalPosition = new Vector3(100, 0, 0); // well out of view
        Picture(waiting);
        Picture(new Sprite("made", 8, 8)); // made in code: there is no file to load
        host.Step();
        var misses = new SpriteMisses();
        new WorldPass(new WhiteTexels(new object()), new object()) { Misses = misses }
            .Build(new QuadBatch(), host.World.Graphics.DrawList, WorldPass.View.Of(Vector2.Zero, 9, 5));
        Assert.Equal([waiting], misses.List);
    }
}
