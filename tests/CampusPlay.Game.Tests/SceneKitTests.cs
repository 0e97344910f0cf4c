/*
 * Tests the helpers that scenes are put together with: pictures, props, furniture, UI elements and
 * characters. Fixtures.Scene runs a build callback, and the tests either expect it to throw a
 * SceneBuildException or capture what it made in a local and examine that afterwards. Where
 * lifetime or sharing matters, a HeadlessHost with a small catalogue or two started games take its
 * place.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

public sealed class SceneKitTests
{
    /// <summary>
    /// Goes into the expected message as well, where it becomes
    /// assets/art/nowhere/no-such-picture.svg.
    /// </summary>
    private const string Missing = "nowhere/no-such-picture";

    /// <summary>
    /// Each row pairs a label, used only in the failure text, with one way of placing art. In the
    /// UI rows b.Art is an argument, so it is evaluated before the UiKit method is entered.
    /// </summary>
    public static TheoryData<string, Action<SceneBuilder>> MissingArt => new()
    {
        { "picture", b => b.Picture("Thing", null, Missing, Vector2.Zero, 1) },
        { "prop", b => b.Prop("Thing", null, new PropKind("Thing", Missing), Vector2.Zero, []) },
        { "furniture", b => b.Furniture("Thing", null, Missing, Vector2.Zero, 1, topHeight: 1f, new Surface(2f)) },
        { "image", b => UiKit.Image("Thing", UiKit.Canvas(b.World, "C", 1).SceneObject, b.Art(Missing), Anchor.Center, Vector2.Zero, Vector2.One) },
        { "ui picture", b => UiKit.Picture("Thing", UiKit.Canvas(b.World, "C", 1).SceneObject, b.Art(Missing), Anchor.Center, Vector2.Zero) },
        { "button", b => UiKit.Button("Thing", UiKit.Canvas(b.World, "C", 1).SceneObject, b.Art(Missing), Anchor.Center, Vector2.Zero) },
    };

    [Theory]
    [MemberData(nameof(MissingArt))]
    public void A_missing_picture_fails_the_scene_build_naming_it(string builder, Action<SceneBuilder> place)
    {
        var e = Assert.Throws<SceneBuildException>(() => Fixtures.Scene(place));
        Assert.True(e.Message.Contains($"\"{Missing}\" (assets/art/{Missing}.svg)", StringComparison.Ordinal),
            $"{builder}: {e.Message}");
    }

    [Fact]
    public void The_pictures_a_scene_named_are_known_while_it_is_in_play_and_go_with_it()
    {
        GameProcess.LoadContent();
        // "Built" places one picture twice and names another without showing it. The expected list
        // therefore has two entries, not three: repeats count once, and naming through Art is
        // enough. "Plain" names nothing, so loading it must leave the list empty.
        var catalogue = new SceneCatalogue()
            .Add("Built", 0, SceneBuilder.Scene(b =>
            {
                b.Picture("Table", null, "canteen/table", Vector2.Zero, 1);
                b.Picture("OtherTable", null, "canteen/table", Vector2.One, 1);
                b.Art("common/ui/btn-ok");
            }))
            .Add("Plain", 1, world => _ = new SceneObject(world, "Nothing"));
        var host = new HeadlessHost(catalogue);
        host.Load("Built");
        Assert.Equal(["canteen/table", "common/ui/btn-ok"], SceneBuilder.PicturesOf(host.World).Select(s => s.Name).Order());
        host.Load("Plain");
        Assert.Empty(SceneBuilder.PicturesOf(host.World));
    }

    [Fact]
    public void A_kind_with_an_unknown_sound_fails_the_build_naming_kind_and_sound()
    {
        // "Plop1" stands before the unknown sound, so the exact message shows that the failing
        // entry is reported and not simply the first.
        var e = Assert.Throws<SceneBuildException>(() => Fixtures.Scene(b =>
            b.Prop("Bell", null, PropKinds.Cake with { Name = "Bell", Placed = ["Plop1", "NoSuchDing"] }, Vector2.Zero, [])));
        Assert.Equal("Prop kind Bell: no game sound named \"NoSuchDing\"", e.Message);
    }

    [Fact]
    public void An_image_asked_for_no_picture_is_a_flat_colour()
    {
        Image? image = null;
        Fixtures.Scene(b => image = UiKit.Image("Shade", UiKit.Canvas(b.World, "C", 1).SceneObject, null, Anchor.Center,
            Vector2.Zero, Vector2.One, UiKit.Shade));
        Assert.Null(image!.Sprite);
        Assert.Equal(UiKit.Shade, image.Color);
    }

    [Fact]
    public void Every_prop_kind_builds_with_its_picture_its_sounds_and_a_collider_on_its_picture()
    {
        var props = new List<Interactable>();
        Fixtures.Scene(b =>
        {
            // Props are added in the order of PropKinds.All, which the Zip below relies on to pair
            // each kind with its own prop.
            foreach (var kind in PropKinds.All) props.Add(b.Prop(kind.Name, null, kind, new Vector2(0, SceneKit.FloorLine), []));
        });

        // Zip stops silently at the shorter list, so equal counts must be settled first.
        Assert.Equal(PropKinds.All.Count, props.Count);
        Assert.Contains(PropKinds.Book, PropKinds.All);
        foreach (var (kind, prop) in PropKinds.All.Zip(props))
        {
            Assert.Equal(kind.Picture, prop.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            Assert.Equal(kind.Tap, prop.tappingSound?.Name);
            // A kind may leave Placed null; its prop must then hold an empty array, not null.
            Assert.Equal(kind.Placed ?? [], prop.arrayOfObjectPlacedSounds.Select(c => c.Name));
            // The box is the picture, grown where it is thin to a size a small finger is sure to hit.
            var (drawn, touched) = (prop.GetComponent<SpriteRenderer>()!.Bounds, prop.GetComponent<BoxCollider2D>()!.Bounds);
            // Each axis is treated alone: a wide, flat picture keeps its width and grows only in
            // height, up to MinTouchSize. Sizes are compared to three decimals.
            Assert.Equal(MathF.Max(drawn.Size.X, TouchBoxes.MinTouchSize), touched.Size.X, 3);
            Assert.Equal(MathF.Max(drawn.Size.Y, TouchBoxes.MinTouchSize), touched.Size.Y, 3);
            // Matching sizes would not reveal a box shifted off its picture, so the edges are
            // compared too: the box must reach at least as far as the drawing on all four sides,
            // within 0.001 for rounding.
            Assert.True(touched.Min.X <= drawn.Min.X + 1e-3f && touched.Max.X >= drawn.Max.X - 1e-3f, kind.Name);
            Assert.True(touched.Min.Y <= drawn.Min.Y + 1e-3f && touched.Max.Y >= drawn.Max.Y - 1e-3f, kind.Name);
        }
    }

    [Fact]
    public void A_kind_given_a_collider_size_keeps_it_centred_on_its_picture()
    {
        Interactable? prop = null;
        // An explicit Collider of 2 by 1 has to come through exactly. The centre is compared with
        // the sprite's drawn bounds rather than the position passed in, since the picture is what
        // the box must follow.
        var kind = PropKinds.Plate with { Name = "BigPlate", Collider = new Vector2(2f, 1f) };
        Fixtures.Scene(b => prop = b.Prop("BigPlate", null, kind, new Vector2(1f, -3f), []));
        var box = prop!.GetComponent<BoxCollider2D>()!;
        var sprite = prop.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Vector2(2f, 1f), box.Size);
        Assert.Equal(sprite.Bounds.Center.X, box.Bounds.Center.X, 3);
        Assert.Equal(sprite.Bounds.Center.Y, box.Bounds.Center.Y, 3);
    }

    [Fact]
    public void A_kind_is_found_by_its_name_and_an_unknown_one_is_named_in_the_error()
    {
        Assert.Same(PropKinds.Pencil, PropKinds.Get("Pencil"));
        var e = Assert.Throws<KeyNotFoundException>(() => PropKinds.Get("Trumpet"));
        Assert.Contains("Trumpet", e.Message);
    }

    [Fact]
    public void Characters_share_their_poses_within_a_world_and_never_with_another_world()
    {
        // Both games are running when the clips are compared, and the lookup takes the game as a
        // parameter, so it does not depend on which one started last.
        var first = TestGame.Start(SceneNames.Classroom);
        var second = TestGame.Start(SceneNames.Classroom);
        static AnimationClip Standing(HeadlessHost game, Who who) =>
            game.Obj(who.ToString()).GetComponent<Animator>()!.FindClip(CharacterClips.Standing)!;

        // Compared by reference: two characters in one game hold the very same clip object, while
        // the same character in two games holds different ones.
        Assert.Same(Standing(first, Who.Mia), Standing(first, Who.Sam));
        Assert.NotSame(Standing(first, Who.Mia), Standing(second, Who.Mia));
    }
}
