/*
 * Starts each numbered scene of the catalogue, lets it run for 2.5 seconds, then measures its
 * active buttons and draggable props. Findings go into one list that is asserted at the end, so a
 * failure names all the faults of a scene at once.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Everything a small finger is meant to hit is big enough, and no button hides another.</summary>
public sealed class TouchTargetTests
{
    public const float MinButtonPixels = 120f;
    /// <summary>
    /// Per unit of the prop's own scale: a prop drawn at scale 0.5 needs a collider of only 0.4
    /// world units each way.
    /// </summary>
    public const float MinPropUnits = 0.8f;

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        // Names come from the catalogue, so a scene numbered there is tested without a change
        // here.
        foreach (var e in GameScenes.CreateCatalogue().Numbered) data.Add(e.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Buttons_are_big_and_apart_and_props_are_big_enough_to_grab(string scene)
    {
        var host = TestGame.Start(scene);
        host.StepSeconds(2.5f);
        // Canvas pixels: the canvas is 1080 tall whatever the window.
        var toCanvas = 1080f / host.World.Screen.Height;
        var buttons = host.World.AllObjects()
            .Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() is { Interactable: true })
            // The advertisement's strip is the network's size, and no control of the child's.
            .Where(o => o.Path != "HouseAds/Banner")
            .Select(o => (o.Path, Rect: o.GetComponent<UiRect>()!.ScreenRect))
            .ToList();
        var problems = new List<string>();
        // Half a pixel of slack forgives rounding: 119.5 canvas pixels pass, 119 do not.
        foreach (var (path, r) in buttons)
            if (r.Width * toCanvas < MinButtonPixels - 0.5f || r.Height * toCanvas < MinButtonPixels - 0.5f)
                problems.Add($"{path} is {r.Width * toCanvas:0}x{r.Height * toCanvas:0} canvas px");
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                if (Overlap(buttons[i].Rect, buttons[j].Rect))
                    problems.Add($"{buttons[i].Path} overlaps {buttons[j].Path}");
        foreach (var o in host.World.AllObjects())
        {
            // Props that may not be dragged at this moment are passed over, as are those whose
            // collider is missing or disabled.
            if (!o.ActiveInHierarchy || o.GetComponent<Interactable>() is not { isAllowToDrag: true }) continue;
            if (o.GetComponent<Collider2D>() is not { Enabled: true } c) continue;
            var b = c.Bounds;
            var scale = MathF.Abs(o.Transform.LossyScale.Y);
            if (b.Size.X < MinPropUnits * scale - 1e-3f || b.Size.Y < MinPropUnits * scale - 1e-3f)
                problems.Add($"{o.Path} can be grabbed over {b.Size.X:0.00}x{b.Size.Y:0.00} units");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Rectangles must share more than one screen pixel on both axes. With a at 0 and 100 wide, b
    /// starting at 99 only touches it, while b at 98 overlaps.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width - 1 && b.X < a.X + a.Width - 1 && a.Y < b.Y + b.Height - 1 && b.Y < a.Y + a.Height - 1;
}
