/*
 * Checks that destroyed sprite renderers can be garbage collected even if the draw list is not
 * read in between, by filling and destroying ten scenes and counting the weak references still
 * alive.
 */
using System.Runtime.CompilerServices;

namespace CampusPlay.Engine.Tests;

public class RenderRetentionTests
{
    [Fact]
    public void A_world_whose_draw_list_nobody_reads_lets_go_of_destroyed_renderers()
    {
        // Headless, nothing draws: scenes come and go without anyone asking for the draw list.
        var f = new RenderFixture();
        var gone = new List<WeakReference>();
        for (var scene = 0; scene < 10; scene++) FillAndDestroy(f, gone);
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        // Of 1000 renderers up to 100 may survive, the equivalent of one scene; a list that kept
        // them all would hold 1000.
        Assert.True(gone.Count(w => w.IsAlive) <= 100, $"{gone.Count(w => w.IsAlive)} of {gone.Count} destroyed renderers kept");
        Assert.Equal(0, f.World.Graphics.RendererCount);
    }

    /// <summary>
    /// Inlined, its locals could live on in the caller's frame and keep the room reachable during
    /// the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FillAndDestroy(RenderFixture f, List<WeakReference> gone)
    {
        var room = f.Make("Room");
        for (var i = 0; i < 100; i++) gone.Add(new WeakReference(f.Sprite($"prop{i}", parent: room)));
        f.Step();
        room.Destroy();
        f.Step();
    }
}
