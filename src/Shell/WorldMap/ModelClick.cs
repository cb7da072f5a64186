/*
 * Turns the primary pointer's press, movement and release into callbacks through a small state
 * machine driven by Update. Press records the start position, enters Click and, if a long-click
 * callback is set, starts a timer. While the pointer stays down, Hold refreshes the position that
 * the timer, the break test and Release compare with the start. A press has to begin on this
 * object, but its release counts anywhere.
 */
using System.Collections;

namespace Shell.WorldMap;

/// <summary>
/// Press, click, long click and break of a long click on a 3D object (its collider), each
/// reported with a screen position in pixels. A press held within 10 pixels for 0.2 seconds
/// becomes a long click; moving more than 10 pixels away breaks it.
/// </summary>
public class ModelClick : Behaviour
{
    public enum PressState { Click = 0, LongClick = 1, None = 2 }

    public const float MoveThreshold = 10f;
    public const float LongClickDelay = 0.2f;

    private PressState _pressState = PressState.None;
    private Vector2 _pos;
    private Vector2 _aftpos;
    private Coroutine? _longClickCheck;
    private bool _held;

    #pragma warning disable IDE1006 // established names of this class's state
    private Action<Vector2>? ClickCallback, LongClickCallBack, BreakLongClickCallback, PressDownCallback, PressUpCallback;
    #pragma warning restore IDE1006

    public PressState State => _pressState;

    public void SetClickCallback(Action<Vector2>? callback) => ClickCallback = callback;
    public void SetLongClickCallBack(Action<Vector2>? callback) => LongClickCallBack = callback;
    public void SetBreakLongClickCallback(Action<Vector2>? callback) => BreakLongClickCallback = callback;
    public void SetPressDownCallback(Action<Vector2>? callback) => PressDownCallback = callback;
    public void SetPressUpCallback(Action<Vector2>? callback) => PressUpCallback = callback;

    private static Vector2 Pointer => new(PrimaryPointer.Position.X, PrimaryPointer.Position.Y);

    protected override void Update()
    {
        bool pressed = PrimaryPointer.Pressed && PrimaryPointer.IsOver(GameObject);
        if (pressed) Press();
        // A press and its release can come in one frame (a tap with no gap between them).
        if (_held && PrimaryPointer.Released) Release();
        else if (_held && !pressed) Hold();
    }

    private void Press()
    {
        _held = true;
        if (GLobal.IsTouchOnUI()) return;
        _pos = _aftpos = Pointer;
        _pressState = PressState.Click;
        PressDownCallback?.Invoke(Pointer);
        if (LongClickCallBack is not null)
        {
            // A timer can outlive its press, for example after a drag released at 0.1 s; left
            // running, it would turn a new press at 0.15 s into a long click after only 0.05 s.
            if (_longClickCheck is not null) StopCoroutine(_longClickCheck);
            _longClickCheck = StartCoroutine(LongClickAfterDelay());
        }
    }

    private void Hold()
    {
        _aftpos = Pointer;
        // Once broken, the state is None, so moving back and releasing gives neither a click nor a
        // second break.
        if (_pressState == PressState.LongClick && Vector2.Distance(_pos, _aftpos) > MoveThreshold && BreakLongClickCallback is not null)
        {
            BreakLongClickCallback(_aftpos);
            _pressState = PressState.None;
        }
    }

    private IEnumerator LongClickAfterDelay()
    {
        yield return new WaitForSeconds(LongClickDelay);
        _longClickCheck = null;
        // Only the distance at this moment counts: a pointer that strayed 15 pixels and came back
        // to 3 still makes a long click.
        if (Vector2.Distance(_pos, _aftpos) < MoveThreshold && _pressState == PressState.Click && LongClickCallBack is not null)
        {
            _pressState = PressState.LongClick;
            LongClickCallBack(_aftpos);
        }
    }

    private void Release()
    {
        _held = false;
        PressUpCallback?.Invoke(_aftpos);
        if (Vector2.Distance(_pos, _aftpos) >= MoveThreshold) return;
        // Ending a long click in place also reports a break, at a point shifted by 10 pixels on
        // both axes, about 14.1 from the last held position.
        if (_pressState == PressState.LongClick) BreakLongClickCallback?.Invoke(_aftpos + new Vector2(MoveThreshold, MoveThreshold));
        else if (_pressState == PressState.Click && ClickCallback is not null)
        {
            if (_longClickCheck is not null) { StopCoroutine(_longClickCheck); _longClickCheck = null; }
            ClickCallback(_aftpos);
        }
        _pressState = PressState.None;
    }
}
