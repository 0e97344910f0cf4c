using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A thing that is upright only while it is used (a pencil stands in its pot and is carried tip down, to draw)
/// and lies down wherever it is put, instead of standing on its tip. Its touch box turns with its picture.
/// </summary>
public sealed class LiesDownAtRest : Component
{
    [Required] public Sprite? upright;
    [Required] public Sprite? lying;

    private SpriteRenderer? _renderer;
    private BoxCollider2D? _box;
    private Vector2 _uprightSize, _uprightOffset;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _box = GetComponent<BoxCollider2D>();
        if (_box == null) return;
        _uprightSize = _box.Size;
        _uprightOffset = _box.Offset;
    }

    protected override void LateUpdate()
    {
        if (_renderer == null || upright == null || lying == null) return;
        var standing = ItemMover.selectedItem == SceneObject || Transform.Parent?.SceneObject.GetComponent<ObjectGenerator>() != null;
        var want = standing ? upright : lying;
        if (_renderer.Sprite == want) return;
        _renderer.Sprite = want;
        // The slant it stood at in its pot is no way to lie on the floor.
        if (!standing) Transform.LocalRotation = Quaternion.Identity;
        if (_box == null) return;
        // Lying, the box lies along the picture, as wide as a finger and sitting on the feet.
        _box.Size = standing ? _uprightSize : new Vector2(_uprightSize.Y, _uprightSize.X);
        _box.Offset = standing ? _uprightOffset : new Vector2(0, _uprightSize.X / 2f);
    }
}
