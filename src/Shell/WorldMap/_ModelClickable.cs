namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// A click on a 3D object (its collider): raised on release over the object it was pressed on,
/// unless the press was over UI or the camera pan has begun a drag. A press and release within one
/// frame count as a click too.
/// </summary>
public class _ModelClickable : Behaviour
#pragma warning restore IDE1006
{
    private bool _hitUi;
    private bool _pressed;

    public Action? OnClick;

    public void RemoveAllListener() => OnClick = null;

    protected override void Update()
    {
        if (PrimaryPointer.Pressed && PrimaryPointer.IsOver(GameObject))
        {
            _pressed = true;
            _hitUi = GLobal.IsTouchOnUI();
        }
        // Not "else": a press and its release can come in one frame (a tap with no gap between them).
        if (PrimaryPointer.Released && _pressed)
        {
            _pressed = false;
            if (!PrimaryPointer.IsOver(GameObject) || _hitUi) return;
            if (_CityTouchMove.Instance is { } pan && pan.HasBeganDrag()) return;
            OnClick?.Invoke();
        }
    }
}
