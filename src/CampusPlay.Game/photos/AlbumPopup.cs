using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The album on the main menu: the photos, newest first, six big thumbnails a page, turned with the
/// arrows or a swipe; a tap on one shows it over the whole window, a tap on it again goes back. The
/// thumbnails and the photo shown are read off the frame thread, only for the page in view and the pages
/// beside it; a broken, foreign or huge photo is skipped and logged, never shown half. Deleting a photo is
/// behind the grown-ups' gate.
/// </summary>
public sealed class AlbumPopup : Component
{
    public const int PerPage = 6;
    /// <summary>How far a finger moves sideways, in canvas pixels, for a swipe to turn the page.</summary>
    public const float SwipeDistance = 150f;
    public const string DeletePurpose = "Delete this photo";

    public SceneObject? Panel;
    public Image[] Slots = [];
    public Image[] SlotPictures = [];
    public Button? PreviousButton;
    public Button? NextButton;
    public SceneObject? Empty;
    public SceneObject? FullView;
    public Image? FullPicture;

    private List<string> _photos = [];
    private readonly Dictionary<string, Task<FramePicture>> _thumbnails = [];
    private readonly Dictionary<string, Sprite> _shown = [];
    private Task<FramePicture>? _full;
    private string? _fullPhoto;
    private bool _forUIBefore;
    private Vector2? _swipeFrom;

    public bool IsOpen => Panel is { ActiveSelf: true };
    public int Page { get; private set; }
    /// <summary>The photos the album shows, newest first (skipped ones are gone from it).</summary>
    public IReadOnlyList<string> Photos => _photos;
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
        _photos = Album.PhotosIn(Game.Photos.Current.Folder);
        Log.Info($"Album opened: {_photos.Count} photos in {Game.Photos.Current.Folder ?? "(none kept)"}");
        Page = 0;
        Panel!.SetActive(true);
        FullView!.SetActive(false);
        Show();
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

    private void ShowFull(int slot)
    {
        var index = Page * PerPage + slot;
        if (index >= _photos.Count || FullView!.ActiveSelf) return;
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

    public void DeleteShown()
    {
        if (FullPhoto is not { } photo) return;
        GrownUpGate.Ask(DeletePurpose, () =>
        {
            foreach (var file in new[] { photo, Album.ThumbnailOf(photo) })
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
            Log.Info($"Album: {photo} deleted");
            _photos.Remove(photo);
            _shown.Remove(photo);
            _thumbnails.Remove(photo);
            CloseFull();
            Page = Math.Min(Page, PageCount - 1);
            Show();
        });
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
            SlotPictures[slot].Sprite = index < _photos.Count ? _shown.GetValueOrDefault(_photos[index]) : null;
        }
        // Read the page in view and the pages on either side; let go of the rest.
        var keep = new HashSet<string>();
        for (var index = Math.Max(0, (Page - 1) * PerPage); index < Math.Min(_photos.Count, (Page + 2) * PerPage); index++)
        {
            var photo = _photos[index];
            keep.Add(photo);
            if (!_thumbnails.ContainsKey(photo)) _thumbnails[photo] = Task.Run(() => Album.Thumbnail(photo));
        }
        foreach (var photo in _thumbnails.Keys.Where(p => !keep.Contains(p)).ToList())
        {
            _thumbnails.Remove(photo);
            _shown.Remove(photo);
        }
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var changed = false;
        foreach (var (photo, task) in _thumbnails)
        {
            if (!task.IsCompleted || _shown.ContainsKey(photo)) continue;
            if (task.IsCompletedSuccessfully)
            {
                var picture = task.Result;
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
