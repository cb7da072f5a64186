/*
 * Polls the primary pointer in Update and turns its state into down, move and up calls, with
 * _touching marking the frames between press and release; Init has to supply all three callbacks
 * first.
 */
namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>Relays the raw press, move and release of the primary pointer to three callbacks.</summary>
public class _WorldTouchPanel : Behaviour
#pragma warning restore IDE1006
{
    private bool _touching;
    private bool _isInit;
    private Action? _callTouchDown, _callTouchMove, _callTouchUp;

    public void Init(Action down, Action move, Action up)
    {
        _callTouchDown = down ?? throw new ArgumentNullException(nameof(down));
        _callTouchMove = move ?? throw new ArgumentNullException(nameof(move));
        _callTouchUp = up ?? throw new ArgumentNullException(nameof(up));
        // Set last, so a first Init that throws on a null callback leaves Update idle.
        _isInit = true;
    }

    protected override void Update()
    {
        if (!_isInit) return;
        if (PrimaryPointer.Pressed)
        {
            _callTouchDown!();
            _touching = true;
        }
        else if (PrimaryPointer.Released)
        {
            _callTouchUp!();
            _touching = false;
        }
        else if (_touching) _callTouchMove!();
    }
}
