using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>How much of an image is drawn when it is filled.</summary>
public enum FillMethod
{
    /// <summary>The whole picture.</summary>
    None,
    /// <summary>A strip from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>A strip from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A sweep about the centre, starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A picture on a canvas: a sprite stretched over the element's rect, tinted, optionally part-filled.</summary>
public sealed class Image : UiGraphic, IFillTarget
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite; without a sprite the rect is drawn in this colour.</summary>
    public override Color Color { get; set; } = Color.White;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Where the fill starts; its meaning depends on <see cref="FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much is drawn, from 0 to 1; values outside are held at the ends.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fits the sprite inside the rect without stretching it, placed by the rect's pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rect to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rect = Rect;
        // What the anchors' span contributes stays; the delta makes up the rest.
        rect.SizeDelta = new Vector2(Sprite.PixelWidth, Sprite.PixelHeight) - (rect.Size - rect.SizeDelta);
    }

    /// <summary>The part of <paramref name="rect"/> the sprite covers (all of it unless the aspect is kept).</summary>
    public RectF DrawnRect(RectF rect, Vector2 pivot)
    {
        if (!PreserveAspect || Sprite == null || Sprite.PixelWidth <= 0 || Sprite.PixelHeight <= 0 ||
            rect.Width <= 0 || rect.Height <= 0)
            return rect;
        var spriteRatio = Sprite.PixelWidth / Sprite.PixelHeight;
        var rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            var h = rect.Width / spriteRatio;
            return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * spriteRatio;
        return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }
}
