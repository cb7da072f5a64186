/*
 * Builds tweens that drive a transform's position, scale or rotation. Each shortcut reaches
 * Tweens.On, directly or through another overload, with the transform as target, static accessors
 * for one property, and an ops object that does the value arithmetic. Plain moves, scales and
 * turns share ops instances, while look-at, punch and shake create their own because those hold
 * per-call data. For these three the end value passed in is ignored: their AdjustEnd computes the
 * end or returns the start. Punch and shake also set a linear ease, since their ops already shape
 * the motion over time.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation. The transform is the tween's target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Recovers the transform from the object the accessors receive. Taking it as an argument lets
    /// those lambdas be static, so no closure is needed per tween.
    /// </summary>
    private static Transform T(object o) => (Transform)o;

    // ----- world position -----

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.On(Vector3Ops.Instance, t, static o => T(o).Position, static (o, v) => T(o).Position = v, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// Tweens one float and writes it into a fresh copy of the position. Reading the other axes at
    /// every write lets tweens of different axes run together: with the position at (1, 5, 0),
    /// writing 2 gives (2, 5, 0), even if Y changed a moment before.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tweens.On(FloatOps.Instance, t, static o => T(o).Position.X, static (o, v) => { var p = T(o).Position; p.X = v; T(o).Position = p; }, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// Only Y is replaced, so a jump in Y can run beside a DOMoveX. A DOMove running at the same
    /// time would write Y as well, and the later write wins.
    /// </summary>
    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tweens.On(FloatOps.Instance, t, static o => T(o).Position.Y, static (o, v) => { var p = T(o).Position; p.Y = v; T(o).Position = p; }, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// The copy in p is needed because Position is a property holding a struct; its Z cannot be
    /// assigned in place.
    /// </summary>
    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tweens.On(FloatOps.Instance, t, static o => T(o).Position.Z, static (o, v) => { var p = T(o).Position; p.Z = v; T(o).Position = p; }, endValue, duration).SetSnapping(snapping);

    // ----- local position -----

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.On(Vector3Ops.Instance, t, static o => T(o).LocalPosition, static (o, v) => T(o).LocalPosition = v, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// Works in the parent's space, so the end value is an offset along the parent's X axis and the
    /// parent may move meanwhile without disturbing the tween.
    /// </summary>
    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tweens.On(FloatOps.Instance, t, static o => T(o).LocalPosition.X, static (o, v) => { var p = T(o).LocalPosition; p.X = v; T(o).LocalPosition = p; }, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// Reads back the local Y as the start value, and keeps the local X and Z found at the time of
    /// each write.
    /// </summary>
    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tweens.On(FloatOps.Instance, t, static o => T(o).LocalPosition.Y, static (o, v) => { var p = T(o).LocalPosition; p.Y = v; T(o).LocalPosition = p; }, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// Same read, change and write back as the other axes; assigning the whole vector passes the
    /// change through the LocalPosition setter.
    /// </summary>
    public static Tweener<float> DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tweens.On(FloatOps.Instance, t, static o => T(o).LocalPosition.Z, static (o, v) => { var p = T(o).LocalPosition; p.Z = v; T(o).LocalPosition = p; }, endValue, duration).SetSnapping(snapping);

    // ----- local scale -----

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens.On(Vector3Ops.Instance, t, static o => T(o).LocalScale, static (o, v) => T(o).LocalScale = v, endValue, duration);

    /// <summary>Uniform scale on all three axes.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    /// <summary>
    /// Stretches one axis and keeps the current Y and Z scale, so a uniform DOScale on the same
    /// transform would compete with it for X.
    /// </summary>
    public static Tweener<float> DOScaleX(this Transform t, float endValue, float duration) =>
        Tweens.On(FloatOps.Instance, t, static o => T(o).LocalScale.X, static (o, v) => { var s = T(o).LocalScale; s.X = v; T(o).LocalScale = s; }, endValue, duration);

    /// <summary>
    /// Takes no snapping option, unlike the moves; the X and Z scale are re-read at each write.
    /// </summary>
    public static Tweener<float> DOScaleY(this Transform t, float endValue, float duration) =>
        Tweens.On(FloatOps.Instance, t, static o => T(o).LocalScale.Y, static (o, v) => { var s = T(o).LocalScale; s.Y = v; T(o).LocalScale = s; }, endValue, duration);

    /// <summary>
    /// Can run beside DOScaleX and DOScaleY to give each axis its own duration or ease.
    /// </summary>
    public static Tweener<float> DOScaleZ(this Transform t, float endValue, float duration) =>
        Tweens.On(FloatOps.Instance, t, static o => T(o).LocalScale.Z, static (o, v) => { var s = T(o).LocalScale; s.Z = v; T(o).LocalScale = s; }, endValue, duration);

    // ----- rotation (Euler degrees) -----

    /// <summary>World rotation to the given Euler angles.</summary>
    public static Tweener<Vector3> DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.On(EulerOps(mode), t, static o => T(o).EulerAngles, static (o, v) => T(o).EulerAngles = v, endEuler, duration);

    /// <summary>Local rotation to the given Euler angles.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.On(EulerOps(mode), t, static o => T(o).LocalEulerAngles, static (o, v) => T(o).LocalEulerAngles = v, endEuler, duration);

    /// <summary>World rotation to a quaternion, along the shortest arc.</summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.On(QuaternionOps.Instance, t, static o => T(o).Rotation, static (o, v) => T(o).Rotation = v, endValue, duration);

    /// <summary>
    /// Uses the same QuaternionOps as the world version, so the path is worked out alike, but
    /// between rotations relative to the parent.
    /// </summary>
    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.On(QuaternionOps.Instance, t, static o => T(o).LocalRotation, static (o, v) => T(o).LocalRotation = v, endValue, duration);

    /// <summary>Turns so that the forward axis points at a world position (the direction is taken when the tween starts).</summary>
    public static Tweener<Quaternion> DOLookAt(this Transform t, Vector3 towards, float duration, Vector3? up = null) =>
        Tweens.On(new LookAtOps(t, towards, up ?? Vector3.UnitY), t, static o => T(o).Rotation, static (o, v) => T(o).Rotation = v, t.Rotation, duration);

    /// <summary>Kicks the local position by punch and springs back to where it was, vibrating over the duration.</summary>
    public static Tweener<Vector3> DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.On(new PunchOps(punch, vibrato, elasticity), t, static o => T(o).LocalPosition, static (o, v) => T(o).LocalPosition = v, Vector3.Zero, duration).SetEase(Ease.Linear);

    /// <summary>Kicks the local scale by punch and springs back to where it was.</summary>
    public static Tweener<Vector3> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.On(new PunchOps(punch, vibrato, elasticity), t, static o => T(o).LocalScale, static (o, v) => T(o).LocalScale = v, Vector3.Zero, duration).SetEase(Ease.Linear);

    /// <summary>Shakes the local position with decreasing random offsets up to strength, ending where it started.</summary>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, int seed = 0) =>
        Tweens.On(new ShakeOps(strength, vibrato, seed), t, static o => T(o).LocalPosition, static (o, v) => T(o).LocalPosition = v, Vector3.Zero, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Uses one strength for all three axes. The limit holds per axis, not for the length of the
    /// offset: with strength 1 and vibrato 10, the point at index 5 has a fade of 0.5, so each
    /// component lies within 0.5 of zero. The seed fixes the random points, so calls with equal
    /// arguments, including the default seed 0, give the same offsets.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, int seed = 0) =>
        t.DOShakePosition(duration, new Vector3(strength), vibrato, seed);

    /// <summary>
    /// Picks how angles are interpolated; any mode other than Fast gets plain vector arithmetic.
    /// Going from 350 to 10 degrees, Fast turns 20 degrees forwards through 360, while
    /// FastBeyond360 goes 340 degrees back through 180.
    /// </summary>
    private static Vector3Ops EulerOps(RotateMode mode) =>
        mode == RotateMode.Fast ? ShortestEulerOps.Instance : Vector3Ops.Instance;
}
