using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The album on the main menu: the photos and stories, newest first, six big thumbnails a page, turned with
/// the arrows or a swipe; a tap on a photo shows it over the whole window, a tap on it again goes back; a tap
/// on a story (a piece of film with its place's picture and a play badge) plays it. The thumbnails, the photo
/// shown and the stories are read off the frame thread, only for the page in view and the pages beside it; a
/// broken, foreign or huge photo is skipped and logged, never shown half; a story the game can no longer play
/// is shown greyed, logged, and answers only with a soft "cannot". Deleting a photo or a story is behind the
/// grown-ups' gate.
/// </summary>
public sealed class AlbumPopup : Component
{
    public const int PerPage = 6;
    /// <summary>How far a finger moves sideways, in canvas pixels, for a swipe to turn the page.</summary>
    public const float SwipeDistance = 150f;
    public const string DeletePurpose = "Delete this photo";
    public const string DeleteStoryPurpose = "Delete this story";

    /// <summary>How a story the game can no longer play is drawn: its film, picture and badge dimmed and faded.</summary>
    public static readonly Color Greyed = new(0.55f, 0.55f, 0.55f, 0.55f);

    public SceneObject? Panel;
    public Image[] Slots = [];
    public Image[] SlotPictures = [];
    /// <summary>Each slot's play badge and delete button, shown on a story's tile.</summary>
    public Image[] SlotBadges = [];
    public Button[] SlotDeletes = [];
    /// <summary>The piece of film a story's tile is drawn on.</summary>
    public Sprite? Film;
    public AudioClip? CannotSound;
    public Button? PreviousButton;
    public Button? NextButton;
    public SceneObject? Empty;
    public SceneObject? FullView;
    public Image? FullPicture;

    private List<string> _photos = [];
    private readonly Dictionary<string, Task<TileRead>> _thumbnails = [];
    private readonly Dictionary<string, Sprite> _shown = [];
    private readonly Dictionary<string, StoryTile> _stories = [];
    private Task<FramePicture>? _full;
    private string? _fullPhoto;
    private bool _forUIBefore;
    private Vector2? _swipeFrom;

    public bool IsOpen => Panel is { ActiveSelf: true };
    public int Page { get; private set; }
    /// <summary>The photos and stories the album shows, newest first (skipped photos are gone from it).</summary>
    public IReadOnlyList<string> Photos => _photos;

    /// <summary>Why the story in <paramref name="path"/> cannot be played, once it has been read; null when it can or is not read yet.</summary>
    public string? UnfitWhy(string path) => _stories.GetValueOrDefault(path)?.Unfit;
    /// <summary>The photo shown over the whole window, or null.</summary>
    public string? FullPhoto => FullView is { ActiveSelf: true } ? _fullPhoto : null;

    /// <summary>The photo shown whole is still being read (its thumbnail stands in).</summary>
    public bool IsReadingFull => _full != null;

    private int PageCount => Math.Max(1, (_photos.Count + PerPage - 1) / PerPage);

    public void Open()
    {
        // Over the grown-ups' notice too, as Play is; the settings, the exit question and the gate cover the button.
        if (IsOpen) return;
        ExitPopUp.Click();
        _forUIBefore = GameManager.Instance.ForUI;
        GameManager.Instance.ForUI = true;
        Game.Photos.Current.AlbumOpen = true;
        _photos = Album.KeptIn(Game.Photos.Current.Folder);
        Log.Info($"Album opened: {_photos.Count} photos and stories in {Game.Photos.Current.Folder ?? "(none kept)"}");
        Page = 0;
        Panel!.SetActive(true);
        FullView!.SetActive(false);
        Show();
    }

    protected override void OnDestroy()
    {
        // The menu went on its way with the album up (Play pressed just before it): the next scene must not
        // inherit the album's hold on the screen.
        if (!IsOpen) return;
        GameManager.Instance.ForUI = false;
        Game.Photos.Current.AlbumOpen = false;
    }

    public void Close()
    {
        if (!IsOpen) return;
        ExitPopUp.Click();
        Panel!.SetActive(false);
        FullView!.SetActive(false);
        GameManager.Instance.ForUI = _forUIBefore;
        Game.Photos.Current.AlbumOpen = false;
        _thumbnails.Clear();
        _shown.Clear();
        _stories.Clear();
        _full = null;
        foreach (var picture in SlotPictures) picture.Sprite = null;
        FullPicture!.Sprite = null;
    }

    public void PreviousPage() => Turn(-1);
    public void NextPage() => Turn(1);

    private void Turn(int by)
    {
        var page = Math.Clamp(Page + by, 0, PageCount - 1);
        if (page == Page) return;
        ExitPopUp.Click();
        Page = page;
        Show();
    }

    public void ShowSlot0() => ShowFull(0);
    public void ShowSlot1() => ShowFull(1);
    public void ShowSlot2() => ShowFull(2);
    public void ShowSlot3() => ShowFull(3);
    public void ShowSlot4() => ShowFull(4);
    public void ShowSlot5() => ShowFull(5);

    public void DeleteSlot0() => DeleteStory(0);
    public void DeleteSlot1() => DeleteStory(1);
    public void DeleteSlot2() => DeleteStory(2);
    public void DeleteSlot3() => DeleteStory(3);
    public void DeleteSlot4() => DeleteStory(4);
    public void DeleteSlot5() => DeleteStory(5);

    private void ShowFull(int slot)
    {
        var index = Page * PerPage + slot;
        if (index >= _photos.Count || FullView!.ActiveSelf) return;
        if (Album.IsStory(_photos[index]))
        {
            PlayStory(_photos[index]);
            return;
        }
        ExitPopUp.Click();
        var photo = _fullPhoto = _photos[index];
        // The thumbnail at once; the photo itself as soon as it is read.
        FullPicture!.Sprite = _shown.GetValueOrDefault(photo);
        _full = Task.Run(() => PngDecoder.Read(photo));
        FullView.SetActive(true);
    }

    public void CloseFull()
    {
        if (!FullView!.ActiveSelf) return;
        ExitPopUp.Click();
        FullView.SetActive(false);
        FullPicture!.Sprite = null;
        _full = null;
    }

    /// <summary>
    /// A story's tile: it plays, from its hub's start, and when it ends (or is stopped) the hub opens again as
    /// the child's own, so what they do next is kept as ever and the film's room never takes its place.
    /// </summary>
    private void PlayStory(string path)
    {
        // Not read yet: a tap in the moment before the tile is drawn does nothing.
        if (!_stories.TryGetValue(path, out var tile)) return;
        if (tile.Story is not { } story || tile.Unfit != null)
        {
            SoundManager.instance?.PlayEffect(CannotSound);
            return;
        }
        if (Stories.Current.Play(story, returnTo: story.Hub) is { } refused)
        {
            // Refused after all (the window changed shape since the album read it): the tile greys, as one that does not fit.
            SoundManager.instance?.PlayEffect(CannotSound);
            _stories[path] = tile with { Unfit = refused };
            Show();
            return;
        }
        ExitPopUp.Click();
    }

    public void DeleteShown()
    {
        if (FullPhoto is not { } photo) return;
        GrownUpGate.Ask(DeletePurpose, () =>
        {
            Delete(photo, Album.ThumbnailOf(photo));
            CloseFull();
        });
    }

    private void DeleteStory(int slot)
    {
        var index = Page * PerPage + slot;
        if (index >= _photos.Count || !Album.IsStory(_photos[index])) return;
        var story = _photos[index];
        GrownUpGate.Ask(DeleteStoryPurpose, () => Delete(story, Album.PosterFileOf(story)));
    }

    private void Delete(string kept, params string[] beside)
    {
        foreach (var file in beside.Prepend(kept))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Album: {file} cannot be deleted ({e.Message})");
            }
        }
        Log.Info($"Album: {kept} deleted");
        _photos.Remove(kept);
        _shown.Remove(kept);
        _stories.Remove(kept);
        _thumbnails.Remove(kept);
        Page = Math.Min(Page, PageCount - 1);
        Show();
    }

    private void Show()
    {
        Empty!.SetActive(_photos.Count == 0);
        PreviousButton!.SceneObject.SetActive(Page > 0);
        NextButton!.SceneObject.SetActive(Page < PageCount - 1);
        for (var slot = 0; slot < Slots.Length; slot++)
        {
            var index = Page * PerPage + slot;
            Slots[slot].SceneObject.SetActive(index < _photos.Count);
            if (index >= _photos.Count) continue;
            if (Album.IsStory(_photos[index])) ShowStory(slot, _stories.GetValueOrDefault(_photos[index]));
            else ShowPhoto(slot, _shown.GetValueOrDefault(_photos[index]));
        }
        // Read the page in view and the pages on either side; let go of the rest.
        var keep = new HashSet<string>();
        for (var index = Math.Max(0, (Page - 1) * PerPage); index < Math.Min(_photos.Count, (Page + 2) * PerPage); index++)
        {
            var photo = _photos[index];
            keep.Add(photo);
            if (_thumbnails.ContainsKey(photo)) continue;
            var catalogue = World.Catalogue;
            // The window as it is now: a story made in a window of another shape would not play as it was made.
            var window = new Screen { Width = World.Screen.Width, Height = World.Screen.Height };
            _thumbnails[photo] = Album.IsStory(photo)
                ? Task.Run(() => new TileRead(null, StoryTile.Of(photo, catalogue, window)))
                : Task.Run(() => new TileRead(Album.Thumbnail(photo), null));
        }
        foreach (var photo in _thumbnails.Keys.Where(p => !keep.Contains(p)).ToList())
        {
            _thumbnails.Remove(photo);
            _shown.Remove(photo);
            _stories.Remove(photo);
        }
    }

    private void ShowPhoto(int slot, Sprite? thumbnail)
    {
        Slots[slot].Sprite = null;
        Slots[slot].Color = Color.White;
        Look(SlotPictures[slot], thumbnail, Color.White, PhotoInset);
        SlotBadges[slot].SceneObject.SetActive(false);
        SlotDeletes[slot].SceneObject.SetActive(false);
    }

    /// <summary>A story's tile: the film at once; its place, its badge and whether it plays once it is read.</summary>
    private void ShowStory(int slot, StoryTile? tile)
    {
        var look = tile is { Unfit: not null } ? Greyed : Color.White;
        Slots[slot].Sprite = Film;
        Slots[slot].Color = look;
        Look(SlotPictures[slot], tile?.Picture, look, tile?.Poster != null ? FilmWindow : FilmInset);
        SlotBadges[slot].SceneObject.SetActive(tile != null);
        SlotBadges[slot].Color = look;
        SlotDeletes[slot].SceneObject.SetActive(tile != null);
    }

    /// <summary>
    /// How far a photo sits inside its white edge, a place's picture inside the film's sprocket holes, and the
    /// picture of how a story ended inside the film's window.
    /// </summary>
    private static readonly Vector2 PhotoInset = new(-20f, -20f), FilmInset = new(-100f, -100f), FilmWindow = new(-80f, -80f);

    private static void Look(Image picture, Sprite? sprite, Color color, Vector2 inset)
    {
        picture.Sprite = sprite;
        picture.Color = color;
        picture.Rect.SizeDelta = inset;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var changed = false;
        foreach (var (photo, task) in _thumbnails)
        {
            if (!task.IsCompleted || _shown.ContainsKey(photo) || _stories.ContainsKey(photo)) continue;
            if (task.IsCompletedSuccessfully && task.Result.Story is { } tile)
            {
                if (tile.Unfit != null) Log.Warning($"Album: the story {photo} cannot be played ({tile.Unfit}); shown greyed");
                var picture = tile.Poster is { } poster
                    ? new Sprite(Path.GetFileName(photo), poster.Width, poster.Height) { Pixels = poster }
                    : StoryTile.PlacePicture(tile.Story?.Hub);
                _stories[photo] = tile with { Picture = picture };
            }
            else if (task.IsCompletedSuccessfully)
            {
                var picture = task.Result.Thumbnail!;
                _shown[photo] = new Sprite(Path.GetFileName(photo), picture.Width, picture.Height) { Pixels = picture };
            }
            else
            {
                Log.Warning($"Album: {photo} skipped ({task.Exception!.InnerException!.Message})");
                _photos.Remove(photo);
            }
            changed = true;
        }
        if (changed)
        {
            foreach (var gone in _thumbnails.Keys.Where(p => !_photos.Contains(p)).ToList()) _thumbnails.Remove(gone);
            Page = Math.Min(Page, PageCount - 1);
            Show();
        }
        if (_full is { IsCompleted: true } full)
        {
            _full = null;
            if (full.IsCompletedSuccessfully)
                FullPicture!.Sprite = new Sprite(Path.GetFileName(_fullPhoto!), full.Result.Width, full.Result.Height) { Pixels = full.Result };
            else Log.Warning($"Album: {_fullPhoto} cannot be shown whole ({full.Exception!.InnerException!.Message})");
        }
        if (GrownUpGate.Open != null) return;
        if (Input.BackKeyDown)
        {
            Input.UseBackKey();
            if (FullView!.ActiveSelf) CloseFull();
            else Close();
            return;
        }
        Swipe();
    }

    private void Swipe()
    {
        var input = World.Input;
        var canvas = Panel!.GetComponent<UiRect>()!.Canvas!;
        if (input.PointerPressed) _swipeFrom = input.PointerPosition;
        if (!input.PointerReleased || _swipeFrom is not { } from) return;
        _swipeFrom = null;
        if (FullView!.ActiveSelf) return;
        var dx = canvas.ScreenToCanvas(input.PointerPosition - from).X;
        if (dx <= -SwipeDistance) NextPage();
        else if (dx >= SwipeDistance) PreviousPage();
    }
}

/// <summary>What was read for one tile beside the frames: a photo's thumbnail, or a story.</summary>
internal sealed record TileRead(FramePicture? Thumbnail, StoryTile? Story);

/// <summary>
/// A story as its tile shows it: the story (when it could be read), the picture of how it ended (when one was
/// kept), the picture shown (that one, or its place's), and why it cannot be played.
/// </summary>
internal sealed record StoryTile(Story? Story, FramePicture? Poster, Sprite? Picture, string? Unfit)
{
    /// <summary>Reads the story in <paramref name="path"/> (beside the frames; its picture is found on the frame's thread); a file that cannot be read is a tile that does not play, never an error.</summary>
    public static StoryTile Of(string path, SceneCatalogue catalogue, Screen window)
    {
        Story story;
        try
        {
            story = StoryFile.Read(path);
        }
        catch (Exception e) when (e is StoryFileException or IOException or UnauthorizedAccessException)
        {
            return new StoryTile(null, Album.PosterOf(path), null, e.Message);
        }
        return new StoryTile(story, Album.PosterOf(path), null, Stories.Fits(story, catalogue, window));
    }

    /// <summary>The travel button's picture of the hub a story was made in; none for a place the game does not have.</summary>
    public static Sprite? PlacePicture(string? hub) => hub switch
    {
        SceneNames.Outdoor => Art.Named("common/ui/travel-outdoor"),
        SceneNames.Reception => Art.Named("common/ui/travel-reception"),
        SceneNames.Classroom => Art.Named("common/ui/travel-classroom"),
        SceneNames.Canteen => Art.Named("common/ui/travel-canteen"),
        SceneNames.PlayingArea => Art.Named("common/ui/travel-playground"),
        _ => null,
    };
}
