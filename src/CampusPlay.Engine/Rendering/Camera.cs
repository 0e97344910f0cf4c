using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// An orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its centre,
/// and more in a window too narrow to show <see cref="MinHalfWidth"/> either side.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize = 5f;
    /// <summary>
    /// The least the camera shows either side of its centre (0: no least). A window narrower than that
    /// shows more above and below instead, so a board laid out for a wide view is never cut at its sides.
    /// </summary>
    public float MinHalfWidth;
    public Color BackgroundColor = new(0.56f, 0.83f, 1f, 1f);

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled camera), or null.</summary>
    public static Camera? Main => World.Current.Graphics.MainCamera;

    private Screen Screen => World.Screen;
    public float Aspect => Screen.Height == 0 ? 1 : (float)Screen.Width / Screen.Height;
    public float HalfHeight => HalfHeightFor(Aspect);
    public float HalfWidth => HalfHeight * Aspect;

    /// <summary>How far the camera shows above and below its centre in a window of this shape (width / height).</summary>
    public float HalfHeightFor(float aspect) =>
        MinHalfWidth > 0 && aspect > 0 ? MathF.Max(OrthographicSize, MinHalfWidth / aspect) : OrthographicSize;

    /// <summary>Screen pixels (origin bottom-left) to a world point at z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        var x = p.X + (screen.X / Screen.Width * 2f - 1f) * HalfWidth;
        var y = p.Y + (screen.Y / Screen.Height * 2f - 1f) * HalfHeight;
        return new Vector3(x, y, 0);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        var sx = ((world.X - p.X) / HalfWidth + 1f) * 0.5f * Screen.Width;
        var sy = ((world.Y - p.Y) / HalfHeight + 1f) * 0.5f * Screen.Height;
        return new Vector3(sx, sy, 0);
    }

    protected override void OnEnable() => World.Graphics.AddCamera(this);
    protected override void OnDisable() => World.Graphics.RemoveCamera(this);
}

/// <summary>A colour with alpha, each channel 0 to 1.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        var v = Convert.ToUInt32(h, 16);
        return h.Length == 8
            ? new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f)
            : new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
    }
}
