using System.Collections;
using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A door the player opens and shuts by touching it; while it stands open its way-in button shows, and
/// pressing that draws the scene's door curtain and, two seconds later, goes through to the next scene.
/// </summary>
public sealed class DoorScripts : Component, ISceneChecked, IKeptInRoom
{
    public const float LeaveDelay = 2f;

    [Required] public SceneObject? openDoor;
    [Required] public SceneObject? closeDoor;
    [Required] public Button? nextButton;
    public string nextSceneName = "";
    public AudioClip? openingSound;
    public AudioClip? closingSound;
    private bool stop;

    private readonly TouchBegin _began;

    public DoorScripts() => _began = OnTouchBegin;

    public bool IsOpen => closeDoor is { ActiveSelf: false };
    public bool IsLeaving => stop;

    /// <summary>
    /// Null means no problem was found; the empty name is caught first, so the catalogue is asked
    /// only about a name that is there.
    /// </summary>
    public string? SceneProblem() =>
        string.IsNullOrEmpty(nextSceneName) ? $"{nameof(nextSceneName)} is empty" :
        World.Catalogue.TryGet(nextSceneName, out _) ? null : $"{nameof(nextSceneName)} \"{nextSceneName}\" is not a scene of the game";

    protected override void OnEnable() => MainScript.OnMouseDown += _began;

    protected override void OnDisable() => MainScript.OnMouseDown -= _began;

    protected override void Start()
    {
        nextButton!.OnClick.Bind(this, nameof(WayOn));
        // Brings both pictures and the button into step however the scene was set up; closingSound
        // is played here too.
        Shut();
    }

    public void OnTouchBegin(Vector3 mousePosition)
    {
        if (Camera.Main is not { } camera) return;
        var p = camera.ScreenToWorldPoint(mousePosition) with { Z = 0 };
        // A press that picks up what stands in front of the door is the drag's, not the door's.
        if (GameManager.Instance.ForUI || stop || ItemMover.selectedItem != null) return;
        if (closeDoor!.ActiveSelf)
        {
            if (Contains(closeDoor, p)) Open();
        }
        else if (Contains(openDoor!, p)) Shut();
    }

    private static bool Contains(SceneObject picture, Vector3 p) =>
        picture.GetComponent<SpriteRenderer>() is { } r && r.Bounds.Contains(p);

    // ---- kept with the hub: a door left open stands open, its way-in button showing ----

    public void Keep(Utf8JsonWriter entry, RoomKeeper room) => entry.WriteBoolean("open", IsOpen);

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!Kept.TryBool(entry, "open", out var open)) return;
        closeDoor!.SetActive(!open);
        openDoor!.SetActive(open);
        nextButton!.SceneObject.SetActive(open);
    }

    private void Open()
    {
        SoundManager.instance?.PlayEffect(openingSound);
        closeDoor!.SetActive(false);
        openDoor!.SetActive(true);
        nextButton!.SceneObject.SetActive(true);
    }

    private void Shut()
    {
        SoundManager.instance?.PlayEffect(closingSound);
        closeDoor!.SetActive(true);
        openDoor!.SetActive(false);
        nextButton!.SceneObject.SetActive(false);
    }

    public void WayOn()
    {
        if (stop) return;
        // Set before the sequence starts, so a second press during the delay cannot start another
        // Leave and a touch cannot shut the door.
        stop = true;
        SplashController.instance?.CloseSplash();
        StartSequence(Leave());
    }

    private IEnumerator Leave()
    {
        yield return new WaitSeconds(LeaveDelay);
        World.LoadSceneInBackground(nextSceneName);
    }
}
