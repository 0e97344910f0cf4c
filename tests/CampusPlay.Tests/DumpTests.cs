/*
 * Pins down the JSON that DumpWriter makes of a running world. Dump loads the scene made by Build,
 * starts its music, steps 30 frames, writes two settings, lets the caller change more, and parses
 * the text that comes out. The tests pick objects from the result with Obj and compare key order
 * with Keys. Holder and ButtonHandlers give the dump members of many kinds to describe, so their
 * declarations and the expected lists must change together.
 */
using System.Numerics;
using System.Text.Json;
using CampusPlay.Desktop.Automation;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

public enum Mood { Calm, Busy }

/// <summary>A component with one public member of every kind a dump meets.</summary>
public sealed class Holder : Component
{
    /// <summary>
    /// The dump lists these fields in the order declared, after "enabled" and before the property
    /// Speed, and the expected key list repeats that order.
    /// </summary>
    public SceneObject[] arrayOfPoints = [];
    public Transform? target;
    public Component? partner;
    public SceneObject? nothing;
    public Mood mood = Mood.Busy;
    public Color tint = new(1, 0.5f, 0, 1);
    public Vector2 offset = new(0.25f, -1);
    public List<Vector3> spots = [new(1, 2, 3)];
    public IReadOnlyList<string> words = ["a", "b"];
    public int count = 3;
    public string? label = "shelf";
    /// <summary>
    /// Declared as object, yet written as 2.5 because the value inside is a number; odd below has
    /// the same declared type and is left out.
    /// </summary>
    public object boxed = 2.5f;
    public AudioClip? clip;
    public float Speed => 1.5f;

    // Left out: callbacks, maps, things with no simple shape, getters that fail, non-public state.
    public Action? onDone = () => { };
    public Dictionary<string, int> table = new() { ["a"] = 1 };
    public object odd = new Random(1);
    /// <summary>
    /// A getter that throws costs the dump just this key; the rest of the component must still be
    /// written.
    /// </summary>
    public float Broken => throw new InvalidOperationException("not now");
    internal int hidden = 9;
}

/// <summary>
/// The bodies are empty because the dump reports only the bound names, such as
/// ButtonHandlers.Close, and no test here clicks the button.
/// </summary>
public sealed class ButtonHandlers : Component
{
    public void PrivacyOkay() { }
    public void Close() { }
}

public class DumpTests
{
    /// <summary>
    /// One clip serves both the Holder's field and the playing source, and the dump shows it by
    /// name in both places.
    /// </summary>
    private static readonly AudioClip Chime = new("Chime", new float[44100]);

    /// <summary>
    /// The expected values are worked out from this scene. The dump's object list matches the order
    /// of creation here, so moving or adding an object changes the list of paths the tests expect.
    /// </summary>
    private static void Build(World w)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(1, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;

        var table = new SceneObject("Table1") { Tag = "Ground" };
        table.Transform.LocalPosition = new Vector3(1, -1, 0);
        var top = new SceneObject("Top", table);
        // The world position is the parent's (1, -1, 0) plus this (0, 0.5, 0), which gives the (1,
        // -0.5, 0) expected in the dump; Table1 is given no rotation or scale that would alter the
        // sum.
        top.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        top.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var picture = top.AddComponent<SpriteRenderer>();
        picture.Sprite = new Sprite("canteen/table-top", 200, 100);
        picture.SortingLayerName = SortingLayers.Character;
        picture.SortingOrder = 12;
        picture.Color = new Color(1, 1, 1, 0.5f);
        top.Layer = PhysicsLayers.InteractableObject;
        // Two siblings share a name on purpose: the first keeps the path Table1/Top/Point and the
        // second becomes Table1/Top/Point[1].
        var p0 = new SceneObject("Point", top);
        var p1 = new SceneObject("Point", top);
        var holder = top.AddComponent<Holder>();
        holder.arrayOfPoints = [p0, p1];
        holder.target = p1.Transform;
        holder.partner = cam.GetComponent<Camera>();
        holder.clip = Chime;
        // A second Holder on the same object gets the key Holder[1], and must be listed although
        // it is disabled.
        top.AddComponent<Holder>().Enabled = false;

        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        // Inside stays switched on itself while its parent is off, which tells activeSelf (true)
        // apart from active (false).
        _ = new SceneObject("Inside", hidden);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var ok = new SceneObject("Ok", canvas);
        ok.AddComponent<UiRect>();
        ok.AddComponent<Image>();
        var button = ok.AddComponent<Button>();
        var handlers = ok.AddComponent<ButtonHandlers>();
        button.OnClick.Bind(handlers, nameof(ButtonHandlers.PrivacyOkay));
        button.OnClick.Bind(handlers, nameof(ButtonHandlers.Close));
        button.Interactable = false;

        var music = new SceneObject("BgSound");
        var source = music.AddComponent<AudioSource>();
        source.Clip = Chime;
        source.Loop = true;
        source.Volume = 0.5f;
        // An object kept across scenes must still appear among the dumped objects.
        music.KeepAcrossScenes();
    }

    /// <summary>
    /// The callback runs last, after the 30 frames, so no step can undo the flags it sets before
    /// they are written.
    /// </summary>
    private static JsonElement Dump(Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(new SceneCatalogue().Add(SceneNames.Canteen, 7, Build)).Load(SceneNames.Canteen);
        host.World.FindByPath("BgSound")!.GetComponent<AudioSource>()!.Play();
        // Thirty steps of 1/60 s give the frame 30 and time 0.5 that the tests expect. The source
        // was started before them, so its play position is 0.5 as well.
        host.Step(30);
        // Volume is set before Music, while the dump is expected to list Music first: the order of
        // setting does not decide the order of the keys.
        host.World.Settings.SetInt("Volume", 1);
        host.World.Settings.SetInt("Music", 0);
        before?.Invoke(host);
        // The returned element reads from the document's memory, so disposing of the document here
        // would break the reads that follow.
        return JsonDocument.Parse(DumpWriter.ToJson(host.World)).RootElement;
    }

    /// <summary>
    /// Single throws when a path is missing or occurs twice, so a lookup also checks that the path
    /// is unique.
    /// </summary>
    private static JsonElement Obj(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void Top_level_and_object_keys_come_in_a_fixed_order()
    {
        var d = Dump();
        // Sequences are compared in order, so a moved key fails just as a missing or an added one
        // does.
        Assert.Equal(["scene", "frame", "time", "timeScale", "statics", "settings", "room", "camera", "sounds", "links", "objects"], Keys(d));
        Assert.Equal(SceneNames.Canteen, d.GetProperty("scene").GetString());
        Assert.Equal(30, d.GetProperty("frame").GetInt32());
        Assert.Equal(0.5, d.GetProperty("time").GetDouble(), 3);
        Assert.Equal(1, d.GetProperty("timeScale").GetDouble());
        Assert.Equal(["path", "name", "parent", "activeSelf", "active", "tag", "layer", "position", "localPosition",
                      "localScale", "eulerZ", "sprites", "components"], Keys(Obj(d, "Table1/Top")));
    }

    [Fact]
    public void Objects_carry_their_place_and_paths_tell_same_named_siblings_apart()
    {
        var d = Dump();
        var paths = d.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()!).ToArray();
        Assert.Equal(["Main Camera", "Table1", "Table1/Top", "Table1/Top/Point", "Table1/Top/Point[1]", "Hidden", "Hidden/Inside",
                      "Canvas", "Canvas/Ok", "BgSound"], paths);

        var top = Obj(d, "Table1/Top");
        Assert.Equal("Top", top.GetProperty("name").GetString());
        Assert.Equal("Table1", top.GetProperty("parent").GetString());
        Assert.Equal([1f, -0.5f, 0f], top.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal([0f, 0.5f, 0f], top.GetProperty("localPosition").EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal(30, top.GetProperty("eulerZ").GetSingle(), 3);
        Assert.Equal("InteractableObject", top.GetProperty("layer").GetString());
        var sprite = Assert.Single(top.GetProperty("sprites").EnumerateArray());
        Assert.Equal("Character_Layer", sprite.GetProperty("layer").GetString());
        Assert.Equal(12, sprite.GetProperty("order").GetInt32());
        Assert.Equal([1f, 1f, 1f, 0.5f], sprite.GetProperty("color").EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal("canteen/table-top", sprite.GetProperty("sprite").GetString());
        // An object without a picture has an empty list, and a root object has a null parent;
        // neither key is dropped.
        Assert.Empty(Obj(d, "Table1").GetProperty("sprites").EnumerateArray());
        Assert.Equal(JsonValueKind.Null, Obj(d, "Table1").GetProperty("parent").ValueKind);
        Assert.Equal("Ground", Obj(d, "Table1").GetProperty("tag").GetString());

        var inside = Obj(d, "Hidden/Inside");
        Assert.True(inside.GetProperty("activeSelf").GetBoolean());
        Assert.False(inside.GetProperty("active").GetBoolean());
        Assert.False(Obj(d, "Hidden").GetProperty("activeSelf").GetBoolean());
    }

    [Fact]
    public void Component_values_are_written_simply_and_references_as_paths_or_names()
    {
        var components = Obj(Dump(), "Table1/Top").GetProperty("components");
        Assert.Equal(["SpriteRenderer", "Holder", "Holder[1]"], Keys(components));
        Assert.False(components.GetProperty("Holder[1]").GetProperty("enabled").GetBoolean());

        var h = components.GetProperty("Holder");
        // The exact list also proves that onDone, table, odd, Broken and hidden are absent,
        // without naming them.
        Assert.Equal(["enabled", "arrayOfPoints", "target", "partner", "nothing", "mood", "tint", "offset", "spots", "words", "count",
                      "label", "boxed", "clip", "Speed"], Keys(h));
        Assert.Equal(["Table1/Top/Point", "Table1/Top/Point[1]"], h.GetProperty("arrayOfPoints").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal("Table1/Top/Point[1]", h.GetProperty("target").GetString());
        Assert.Equal("Main Camera", h.GetProperty("partner").GetString());
        Assert.Equal(JsonValueKind.Null, h.GetProperty("nothing").ValueKind);
        Assert.Equal("Busy", h.GetProperty("mood").GetString());
        Assert.Equal([1f, 0.5f, 0f, 1f], h.GetProperty("tint").EnumerateArray().Select(v => v.GetSingle()));
        // Whitespace is stripped so that indentation and line endings do not matter to the
        // comparison.
        Assert.Equal("[[1,2,3]]", h.GetProperty("spots").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(2.5, h.GetProperty("boxed").GetDouble());
        Assert.Equal("Chime", h.GetProperty("clip").GetString());
        Assert.Equal(1.5, h.GetProperty("Speed").GetDouble());
    }

    [Fact]
    public void A_button_shows_its_click_bindings_and_a_source_what_it_plays()
    {
        var d = Dump();
        var button = Obj(d, "Canvas/Ok").GetProperty("components").GetProperty("Button");
        Assert.False(button.GetProperty("interactable").GetBoolean());
        // Bindings come in the order Build bound them, each as the handler's type and method.
        Assert.Equal(["ButtonHandlers.PrivacyOkay", "ButtonHandlers.Close"], button.GetProperty("onClick").EnumerateArray().Select(n => n.GetString()));

        var source = Obj(d, "BgSound").GetProperty("components").GetProperty("AudioSource");
        Assert.Equal(["enabled", "clip", "volume", "loop", "playing", "time"], Keys(source));
        Assert.Equal("Chime", source.GetProperty("clip").GetString());
        Assert.Equal(0.5, source.GetProperty("volume").GetDouble());
        Assert.True(source.GetProperty("loop").GetBoolean() && source.GetProperty("playing").GetBoolean());
        Assert.Equal(0.5, source.GetProperty("time").GetDouble(), 2);

        // The playing source also shows in the top-level list, as the clip's name and the path of
        // the object that plays it.
        var sound = Assert.Single(d.GetProperty("sounds").EnumerateArray());
        Assert.Equal(("Chime", "BgSound"), (sound.GetProperty("clip").GetString(), sound.GetProperty("source").GetString()));
    }

    [Fact]
    public void Settings_camera_and_statics_are_listed()
    {
        var d = Dump(host =>
        {
            ItemMover.selectedItem = host.World.FindByPath("Table1/Top");
            CameraController.stop = true;
            Device.OpenLink("https://example.org/a");
            Device.OpenLink("market://details?id=x");
        });
        // Links asked for, in order; a headless run opens none of them.
        Assert.Equal(["https://example.org/a", "market://details?id=x"],
            d.GetProperty("links").EnumerateArray().Select(l => l.GetString()));
        var statics = d.GetProperty("statics");
        // Every key, in the order tools read them, from the world's own state; those of a mini-game this
        // scene never opened are there too.
        Assert.Equal(["ForUI", "ForMiniGame", "addcount", "ItemMover.stop", "ItemMover.selectedItem", "CameraController.stop",
            "Loading.SceneToLoad", "Loading.CounterforDisplayAds", "LoadingScene.SceneName", "MainMenu.ExitIsOk",
            "MobAdsNetwork.initialized", "EmojiPuzzle.LinesAL", "EmojiPuzzle.GameStart", "EmojiPuzzle.TotalMatchCounter"],
            Keys(statics));
        // A scene object held in static state is written as its path, just as one held in a
        // component's field is.
        Assert.Equal("Table1/Top", statics.GetProperty("ItemMover.selectedItem").GetString());
        Assert.True(statics.GetProperty("CameraController.stop").GetBoolean());
        Assert.False(statics.GetProperty("ForUI").GetBoolean());

        Assert.Equal("{\"Music\":0,\"Volume\":1}", d.GetProperty("settings").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        var camera = d.GetProperty("camera");
        // The camera is a root object, so its world position equals the local one set in Build;
        // the size is its OrthographicSize.
        Assert.Equal([1f, 0f, -10f], camera.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal(5, camera.GetProperty("size").GetDouble());
    }
}
