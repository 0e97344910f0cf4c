using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The hub's camera button: a photo of what the child sees (the world, none of the buttons), a white flash,
/// the shutter, and a picture that shrinks from the whole window into the button. When a photo could not be
/// kept (a full disk, a folder that cannot be written) the game says so with a gentle "cannot" sound.
/// </summary>
public sealed class CameraButton : Component
{
    public const float FlashSeconds = 0.35f;
    public const float FlySeconds = 0.5f;

    public Image? Flash;
    public Image? FlyingPhoto;
    public Image? FlyingPicture;
    public AudioClip? ShutterSound;
    public AudioClip? CannotSound;

    private static readonly Color Sky = Color.FromHex("#A5D8FF");

    /// <summary>A photo's flash and flight are playing: another press waits for them to end.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Bound to the button's click.</summary>
    public void TakePhoto()
    {
        if (IsBusy || GameManager.Instance.ForUI) return;
        // Before the flash shows, so the photo holds the scene and not the white.
        var frame = Photos.Current.Take();
        IsBusy = true;
        SoundManager.instance?.PlayEffect(ShutterSound);

        var flash = Flash!;
        flash.SceneObject.SetActive(true);
        flash.Color = Color.White;
        flash.TweenAlpha(0f, FlashSeconds).SetEase(Ease.OutQuad).OnComplete(() => flash.SceneObject.SetActive(false));

        var photo = FlyingPhoto!;
        // The photo itself when the window gave a picture of it; else a print of a plain sky.
        var picture = FlyingPicture!;
        picture.Sprite = frame?.Print;
        picture.Color = frame?.Print != null ? Color.White : Sky;
        var rect = photo.GetComponent<UiRect>()!;
        var canvas = rect.Canvas!;
        var button = GetComponent<UiRect>()!;
        _flyFrom = canvas.Size * 0.9f;
        _flyTo = canvas.ScreenToCanvas(button.ScreenCenter) - canvas.Size / 2f;
        _flyToSize = new Vector2(button.Size.Y * canvas.Size.X / canvas.Size.Y, button.Size.Y) * 0.6f;
        _flown = 0f;
        Fly(rect, 0f);
        photo.SceneObject.SetActive(true);
    }

    private Vector2 _flyFrom, _flyTo, _flyToSize;
    private float _flown;

    private void Fly(UiRect rect, float t)
    {
        var e = Easing.Evaluate(Ease.InQuad, t);
        rect.AnchoredPosition = _flyTo * e;
        rect.SizeDelta = Vector2.Lerp(_flyFrom, _flyToSize, e);
    }

    protected override void Update()
    {
        if (IsBusy && FlyingPhoto is { } photo)
        {
            _flown += World.Time.DeltaTime;
            Fly(photo.GetComponent<UiRect>()!, MathF.Min(1f, _flown / FlySeconds));
            if (_flown >= FlySeconds)
            {
                photo.SceneObject.SetActive(false);
                Transform.TweenPunchScale(new Vector3(0.15f, 0.15f, 0f), 0.25f);
                IsBusy = false;
            }
        }
        var photos = Photos.Current;
        if (photos.Writing == 0) return;
        foreach (var result in photos.TakeResults())
            if (result.Path == null) SoundManager.instance?.PlayEffect(CannotSound);
    }
}
