using Engine.UI;
using Shell.Localisation;

namespace Shell.UI;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// The error dialog: a short tip on its first page and the long text (header, message, stack) on
/// a detail page that a switch button toggles. Its height follows the page's text, within
/// <see cref="MinHeight"/> and <see cref="MaxHeight"/>.
/// </summary>
public sealed class _AlertError : _AlertYesNo
#pragma warning restore IDE1006
{
    public const string DefaultTip = "游戏出错了...非常抱歉。\n您可以再次尝试或者重新启动游戏。";
    public const float MinHeight = 644f;
    public const float MaxHeight = 1180f;
    public const float Chrome = 368f;

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Text? _textBrief;
    public Button? _textSwitchBtn;
    public GameObject? _simplePage;
    public GameObject? _detailPage;
    public RectTransform? _resizeRoot;
    public Text? _textDetail;
    #pragma warning restore IDE1006

    protected override void Awake()
    {
        base.Awake();
        Alert.Localise(_textSwitchBtn?.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>());
    }

    protected override void Start() => _textSwitchBtn?.OnClick.AddListener(SwitchPage);

    /// <summary>Flips between the tip page and the detail page.</summary>
    public void SwitchPage()
    {
        _simplePage?.SetActive(!_simplePage.ActiveSelf);
        _detailPage?.SetActive(!_detailPage.ActiveSelf);
        Resize();
    }

    public _AlertError SetTip(string? msg)
    {
        if (_textBrief is not null) _textBrief.Value = string.IsNullOrEmpty(msg) ? Lang.Get(DefaultTip) : msg!;
        Resize();
        return this;
    }

    public override void Resize()
    {
        CountResize();
        if (_resizeRoot is null) return;
        bool simple = _simplePage is not null && _simplePage.ActiveSelf;
        var label = simple ? _textBrief : _textDetail;
        float h = Math.Clamp((label?.PreferredHeight ?? 0f) + Chrome, MinHeight, MaxHeight);
        _resizeRoot.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
    }
}
