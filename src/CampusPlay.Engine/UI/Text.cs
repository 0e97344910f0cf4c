namespace CampusPlay.Engine;

public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>A line or block of words on a canvas, placed in the element's rect. The host measures and draws it.</summary>
public sealed class Text : UiGraphic
{
    private string _value = "";

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Letter height in canvas pixels.</summary>
    public float FontSize { get; set; } = 40f;

    public override Color Color { get; set; } = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; }
}
