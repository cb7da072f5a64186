/*
 * Runs a scripted battle demonstration on a page with its own cameras. Awake builds the grid cells
 * once and subscribes to language changes; OnShow then activates the page, stores the mode and
 * puts the stage back to its starting state. From there Update advances the script that TYPE
 * selects. Close switches the cameras off, animates the page away and tells the caller. InitParams
 * has to come before Awake, because the cell material is chosen while the cells are built.
 */
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Shell.Effects;
using Shell.Localisation;
using Shell.Resources;

namespace Shell.Guide;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// The self-running battle guide: a fixed script on a small 3D stage inside a UI page. The planet
/// war (<see cref="TYPE"/> other than 2) loops every 28 s; the central-universe war (2) plays once
/// and hands over to the planet war. Stage objects and page parts are set by whoever builds the page.
/// </summary>
public sealed partial class _SpaceBattleGuide : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // names the game module uses
    public const float play2Time = 100f;
    #pragma warning restore IDE1006
    /// <summary>
    /// Length of each of the two legs of the closing animation, so the page is hidden after about
    /// 1.4 s.
    /// </summary>
    public const float CloseTime = 0.7f;

    public int TYPE;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    /// <summary>
    /// 1-based index into _gridMat; read only in BuildCells, so a later change does not recolour
    /// existing cells.
    /// </summary>
    public int state = 1;
    public string uname = "";
    #pragma warning restore IDE1006
    public Action? ShowCallback;
    public Action? CloseCallback;

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Material[] _gridMat = Array.Empty<Material>();
    public string gridS0Name = "";
    public string gridV0Name = "";
    public string gridW0Name = "";
    public GameObject[] _obj_Grids = Array.Empty<GameObject>();
    /// <summary>
    /// Filled by BuildCells, together with _obj_GridsV: entry j of both hangs under _obj_Grids[j].
    /// </summary>
    public GameObject?[] _obj_GridsS = Array.Empty<GameObject?>();
    public GameObject?[] _obj_GridsV = Array.Empty<GameObject?>();
    public GameObject[] _obj_GridsW = Array.Empty<GameObject>();

    public GameObject? warpClickUI;
    public GameObject? npcPlanet;
    public GameObject? playerBase;
    public GameObject? _planetShield;

    public RectTransform? _uiPage;
    public Button? _btnClose;
    public Image? _blackScreen;
    public Text? _txtBroadcast;
    public _SBG_broadcast? _broadcast;
    public GameObject? _obj_planetPanel;
    public _SBG_joinPanel? _obj_joinPane;

    public GameObject[] _obj_fleets = Array.Empty<GameObject>();
    public _SBG_fleetShip[] _cs_ships = Array.Empty<_SBG_fleetShip>();
    public GameObject[] _obj_backHomeFleets = Array.Empty<GameObject>();
    public _SBG_fleetShip[] _cs_ships_backHome = Array.Empty<_SBG_fleetShip>();
    public GameObject[] _obj_fleets_Enemy = Array.Empty<GameObject>();
    public GameObject[] _obj_fleets_Grid = Array.Empty<GameObject>();
    public _SBG_fleetShip[] _cs_ships_Grid = Array.Empty<_SBG_fleetShip>();

    public Text[] _playerName = Array.Empty<Text>();
    public Text? _txtTitle;
    public Text? _txtBattleType;
    public Text? _txtDesc;
    public Text[] _txtToTranlate = Array.Empty<Text>();

    public float _displayTime;
    public float _displayTime2;
    public int _stepCount;
    public int _stepCount2;
    public float _disP2_cut;
    #pragma warning restore IDE1006

    /// <summary>
    /// Translated copy of GuideScript.AtkPlayers, renewed by Localise so that it follows a language
    /// switch.
    /// </summary>
    private string[] _chatLines = Array.Empty<string>();

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    /// <summary>Stores the callbacks, the cell material (1-based) and the player's name; call before the page is first active.</summary>
    public void InitParams(Action? close, Action? show, int State, string Name)
    #pragma warning restore IDE1006
    {
        CloseCallback = close;
        ShowCallback = show;
        state = State;
        uname = Name;
    }

    protected override void Awake()
    {
        _btnClose?.OnClick.AddListener(Close);
        Localise();
        LocalisationPackage.LanguageChanged += Localise;
        BuildCells();
        warpClickUI?.SetActive(false);
    }

    /// <summary>The fixed texts, again whenever the language changes (an open page follows the switch).</summary>
    private void Localise()
    {
        _chatLines = GuideScript.AtkPlayers.Select(Lang.Get).ToArray();
        if (_txtToTranlate.Length > 0) _txtToTranlate[0].Value = Lang.Get("[守]") + Lang.Get("土星");
        if (_txtToTranlate.Length > 1) _txtToTranlate[1].Value = Lang.Get("天体防御值") + " 45370/45370";
        if (_txtToTranlate.Length > 2) _txtToTranlate[2].Value = Lang.Get("天体防御值") + "  <Color=#ff6600ff>724834</Color>/724835";
        // The mode texts depend on TYPE. A hidden page can skip them, since the next OnShow writes
        // them through ResetStage.
        if (GameObject.ActiveSelf) LocaliseMode();
    }

    /// <summary>
    /// The event is static and would otherwise keep a reference to the destroyed page and go on
    /// calling it.
    /// </summary>
    protected override void OnDestroy() => LocalisationPackage.LanguageChanged -= Localise;

    private void BuildCells()
    {
        _obj_GridsS = new GameObject?[_obj_Grids.Length];
        _obj_GridsV = new GameObject?[_obj_Grids.Length];
        for (int j = 0; j < _obj_Grids.Length; j++)
        {
            var anchor = _obj_Grids[j];
            var s = ZxResources.LoadInstance(gridS0Name);
            s.Transform.SetParent(anchor.Transform, false);
            var renderer = s.GetComponentInChildren<MeshRenderer>(true);
            // State 1 takes _gridMat[0]; a state of 0 or beyond the array's length leaves the
            // loaded instance's own material in place.
            if (renderer is not null && state >= 1 && state <= _gridMat.Length) renderer.SharedMaterial = _gridMat[state - 1];
            s.Layer = anchor.Layer;
            _obj_GridsS[j] = s;
            var v = ZxResources.LoadInstance(gridV0Name);
            v.Transform.SetParent(anchor.Transform, false);
            EffectExtension.SetLayerToChildren(v, anchor.Layer);
            _obj_GridsV[j] = v;
        }
        // These instances are not kept in an array: HideAllCells switches their anchors instead,
        // which hides the instance along with its parent.
        foreach (var anchor in _obj_GridsW)
        {
            var w = ZxResources.LoadInstance(gridW0Name);
            w.Transform.SetParent(anchor.Transform, false);
            EffectExtension.SetLayerToChildren(w, anchor.Layer);
        }
    }

    /// <summary>Shows the page in the given mode and starts its script from the beginning.</summary>
    public void OnShow(int type)
    {
        // Activation comes first so that Awake has built the cells before ResetStage hides them.
        // TYPE must also be set before ResetStage, which picks the titles by it.
        GameObject.SetActive(true);
        ShowStage(true);
        TYPE = type;
        ResetStage();
        ShowCallback?.Invoke();
    }

    private void ResetStage()
    {
        if (_blackScreen is not null)
        {
            // Running tweens are killed before values are set, here and below, or they would
            // overwrite the reset on their next step.
            _blackScreen.DOKill();
            _blackScreen.Color = new Color(0, 0, 0, 0);
        }
        if (_uiPage is not null)
        {
            _uiPage.DOKill();
            // A previous Close leaves the page moved and scaled down to 0.1, so both are restored
            // before it is shown again.
            _uiPage.LocalPosition = Vector3.Zero;
            _uiPage.LocalScale = Vector3.One;
        }
        _broadcast?.GameObject.SetActive(false);
        _planetShield?.SetActive(false);
        npcPlanet?.SetActive(false);
        playerBase?.SetActive(false);
        _obj_planetPanel?.SetActive(false);
        _obj_joinPane?.GameObject.SetActive(false);
        // The script's times and step counts return to zero together, so that a reopened page does
        // not resume halfway.
        _displayTime = _displayTime2 = 0;
        _stepCount = _stepCount2 = 0;
        if (_txtBroadcast is not null)
        {
            _txtBroadcast.DOKill();
            _txtBroadcast.Value = " ";
        }
        foreach (var t in _playerName) t.Value = uname;
        foreach (var f in _obj_fleets) f.SetActive(false);
        foreach (var f in _obj_backHomeFleets) f.SetActive(false);
        foreach (var f in _obj_fleets_Enemy) f.SetActive(false);
        if (_obj_fleets_Grid.Length > 0) _obj_fleets_Grid[0].SetActive(false);
        HideAllCells();
        LocaliseMode();
    }

    private void LocaliseMode()
    {
        // Only 2 selects the central-universe texts; any other value, the default 0 included, gets
        // the planet-war ones, matching the choice in Update.
        bool central = TYPE == 2;
        if (_txtTitle is not null) _txtTitle.Value = Lang.Get(central ? "中心宇宙玩法说明" : "星球战玩法说明");
        if (_txtBattleType is not null) _txtBattleType.Value = Lang.Get(central ? "中心宇宙战" : "星球战");
        if (_txtDesc is not null) _txtDesc.Value = Lang.Get(central ? GuideScript.CentralDesc : GuideScript.PlanetWarDesc);
    }

    private void HideAllCells()
    {
        // One index serves both arrays because BuildCells gives them the same length; before that
        // both are empty and the loop does nothing.
        for (int j = 0; j < _obj_GridsS.Length; j++)
        {
            _obj_GridsS[j]?.SetActive(false);
            if (_obj_GridsV[j] is { } v)
            {
                v.SetActive(false);
                v.Transform.DOKill();
            }
        }
        foreach (var w in _obj_GridsW) w.SetActive(false);
    }

    protected override void Update()
    {
        if (TYPE == 2) CentralUniverseStep();
        else PlanetWarStep();
    }

    /// <summary>The close button: the page shrinks towards the top right and hides; the caller hears of it at once.</summary>
    private void ShowStage(bool shown)
    {
        // The argument true includes cameras on inactive children, so a stage object activated
        // later already has the right camera setting.
        foreach (var camera in GameObject.GetComponentsInChildren<Camera>(true)) camera.Enabled = shown;
    }

    public void Close()
    {
        // Without a page there is nothing to animate, so the object is hidden first and the caller
        // told afterwards; with a page the order is reversed.
        if (_uiPage is null)
        {
            GameObject.SetActive(false);
            CloseCallback?.Invoke();
            return;
        }
        // The stage's camera draws over the scenes below until hidden: it goes at once, while the
        // page shrinks away.
        ShowStage(false);
        // The offset is added to the screen's centre: 1920 × 1080 gives (960 + 320, 540 + 303) =
        // (1280, 843).
        var target = new Vector3(Screen.Width / 2 + 320, Screen.Height / 2 + 303, 0);
        var page = _uiPage;
        Tweens.Sequence()
            .Append(page.DOScale(0.1f, CloseTime))
            .Join(page.DOMove(target, CloseTime))
            .Append(page.DOScaleZ(0.1f, CloseTime))
            .AppendCallback(() => GameObject.SetActive(false));
        // Runs as soon as the animation is queued, so the callback must expect this object to be
        // still active.
        CloseCallback?.Invoke();
    }
}
