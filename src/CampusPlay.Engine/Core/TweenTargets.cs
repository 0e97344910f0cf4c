using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>Something with a colour that tweens can fade (sprite renderers, images, texts).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
    /// <summary>The object it belongs to, so its tweens die with it.</summary>
    SceneObject SceneObject { get; }
}

/// <summary>Something with a fill amount from 0 to 1 (a progress image).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
    SceneObject SceneObject { get; }
}

/// <summary>Something with a drawn size (a sliced sprite).</summary>
public interface ISizeTarget
{
    Vector2 Size { get; set; }
    SceneObject SceneObject { get; }
}
