using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>The current world's tweens: generic tweens through a getter and setter, and killing.</summary>
public static class Tweens
{
    private static TweenRunner Runner => World.Current.Tweens;

    /// <summary>Tweens anything through a getter (read at start) and a setter; see <see cref="Tween.SetTarget"/> to tie it to an object.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Runner.To(getter, setter, to, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Runner.To(getter, setter, to, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Runner.To(getter, setter, to, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Runner.To(getter, setter, to, duration);

    /// <summary>Kills every tween of <paramref name="target"/> (see <see cref="TweenRunner.Kill"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    /// <summary>Kills every running tween, without completing them unless asked.</summary>
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);

    /// <summary>Tweens that have not ended.</summary>
    public static int Count => Runner.Count;
}

/// <summary>Tweens started from the things they move: transforms and colour, fill and size targets.</summary>
public static class TweenExtensions
{
    private static TweenRunner RunnerOf(Transform t) => t.SceneObject.World.Tweens;
    private static TweenRunner RunnerOf(SceneObject o) => o.World.Tweens;

    private static ValueTween<Vector3, Vector3Math> Vector3Tween(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 to, float d) =>
        new ValueTween<Vector3, Vector3Math>(RunnerOf(t), t, get, set, to, d);

    private static ValueTween<float, FloatMath> FloatTween(Transform t, Func<object, float> get, Action<object, float> set, float to, float d) =>
        new ValueTween<float, FloatMath>(RunnerOf(t), t, get, set, to, d);

    private static ValueTween<Quaternion, QuaternionMath> QuaternionTween(Transform t, Func<object, Quaternion> get, Action<object, Quaternion> set, Quaternion to, float d) =>
        new ValueTween<Quaternion, QuaternionMath>(RunnerOf(t), t, get, set, to, d);

    // ---- position ----

    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Vector3Tween(transform, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, to, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Vector3Tween(transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, to, duration);

    /// <summary>Moves only the world x; y and z stay whatever they are each frame.</summary>
    public static Tween TweenPositionX(this Transform transform, float to, float duration) =>
        FloatTween(transform, static o => ((Transform)o).Position.X, static (o, v) =>
        {
            var t = (Transform)o;
            var p = t.Position;
            p.X = v;
            t.Position = p;
        }, to, duration);

    public static Tween TweenPositionY(this Transform transform, float to, float duration) =>
        FloatTween(transform, static o => ((Transform)o).Position.Y, static (o, v) =>
        {
            var t = (Transform)o;
            var p = t.Position;
            p.Y = v;
            t.Position = p;
        }, to, duration);

    public static Tween TweenLocalPositionX(this Transform transform, float to, float duration) =>
        FloatTween(transform, static o => ((Transform)o).LocalPosition.X, static (o, v) =>
        {
            var t = (Transform)o;
            var p = t.LocalPosition;
            p.X = v;
            t.LocalPosition = p;
        }, to, duration);

    public static Tween TweenLocalPositionY(this Transform transform, float to, float duration) =>
        FloatTween(transform, static o => ((Transform)o).LocalPosition.Y, static (o, v) =>
        {
            var t = (Transform)o;
            var p = t.LocalPosition;
            p.Y = v;
            t.LocalPosition = p;
        }, to, duration);

    // ---- rotation ----

    /// <summary>
    /// Turns to world Euler angles in degrees. <see cref="RotateMode.Shortest"/> takes the short way round;
    /// <see cref="RotateMode.Beyond360"/> moves each angle numerically from its current value (full turns).
    /// Relative: the angles are added to the start.
    /// </summary>
    public static Tween TweenRotation(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? transform.TweenRotation(MathUtil.FromEuler(euler), duration)
            : Vector3Tween(transform, static o => ((Transform)o).EulerAngles, static (o, v) => ((Transform)o).EulerAngles = v, euler, duration);

    /// <summary>Turns to a world rotation the short way. Relative: the rotation is applied on top of the start.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration) =>
        QuaternionTween(transform, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, to, duration);

    /// <summary>As <see cref="TweenRotation(Transform, Vector3, float, RotateMode)"/>, in the parent's frame.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? transform.TweenLocalRotation(MathUtil.FromEuler(euler), duration)
            : Vector3Tween(transform, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, euler, duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        QuaternionTween(transform, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, to, duration);

    // ---- scale ----

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Vector3Tween(transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, to, duration);

    /// <summary>Scales all three axes to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Swells the local scale by <paramref name="punch"/> and back again in <paramref name="duration"/> seconds.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration) =>
        transform.TweenScale(punch, duration * 0.5f).SetRelative().SetLoops(2, LoopType.PingPong);

    // ---- colour, fill, size ----

    public static Tween TweenColor(this IColorTarget target, Color to, float duration) =>
        new ValueTween<Color, ColorMath>(RunnerOf(target.SceneObject), target,
            static o => ((IColorTarget)o).Color, static (o, v) => ((IColorTarget)o).Color = v, to, duration);

    /// <summary>Fades only the alpha; the colour channels stay whatever they are each frame.</summary>
    public static Tween TweenAlpha(this IColorTarget target, float to, float duration) =>
        new ValueTween<float, FloatMath>(RunnerOf(target.SceneObject), target,
            static o => ((IColorTarget)o).Color.A, static (o, v) =>
            {
                var c = (IColorTarget)o;
                c.Color = c.Color.WithAlpha(v);
            }, to, duration);

    public static Tween TweenFill(this IFillTarget target, float to, float duration) =>
        new ValueTween<float, FloatMath>(RunnerOf(target.SceneObject), target,
            static o => ((IFillTarget)o).FillAmount, static (o, v) => ((IFillTarget)o).FillAmount = v, to, duration);

    public static Tween TweenSize(this ISizeTarget target, Vector2 to, float duration) =>
        new ValueTween<Vector2, Vector2Math>(RunnerOf(target.SceneObject), target,
            static o => ((ISizeTarget)o).Size, static (o, v) => ((ISizeTarget)o).Size = v, to, duration);
}
