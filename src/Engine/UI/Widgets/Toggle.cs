namespace Engine.UI;

/// <summary>
/// An on/off switch: a click flips it (in a group, a click can only switch it on unless the
/// group allows none). <see cref="Graphic"/> (the check mark) is drawn only while it is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serializable]
    public sealed class ToggleEvent : UIEvent<bool> { }

    [SerializeField] private bool _isOn;
    [SerializeField] private ToggleGroup? _group;
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic;
    [SerializeField] private ToggleEvent _onValueChanged = new();

    public ToggleEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ToggleEvent();
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        // The last toggle on in a group that needs one stays on.
        if (!value && _group is not null && !_group.AllowSwitchOff && _group.IsActiveAndEnabled && _group.Toggles.Contains(this) && !OthersOn()) return;
        _isOn = value;
        if (value && _group is not null && _group.IsActiveAndEnabled) _group.NotifyToggleOn(this, sendCallback);
        ShowCheckMark();
        if (sendCallback) _onValueChanged.Invoke(_isOn);
    }

    private bool OthersOn()
    {
        foreach (var t in _group!.Toggles)
            if (!ReferenceEquals(t, this) && t.IsOn) return true;
        return false;
    }

    private void ShowCheckMark()
    {
        if (Graphic is null || Graphic.IsDestroyed) return;
        Graphic.Enabled = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn) _group.NotifyToggleOn(this, sendCallback: false);
        }
        ShowCheckMark();
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    /// <summary>Enter or Space on the selected toggle flips it, as a click does.</summary>
    public virtual void OnSubmit()
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
