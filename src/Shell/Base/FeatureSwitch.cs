using Engine.UI;

namespace Shell.Base;

/// <summary>A developer switch in UI templates: its button flips a set of objects on and off.</summary>
public sealed class FeatureSwitch : Behaviour
{
    public List<GameObject> Objs = new();
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Button? _btn;
    #pragma warning restore IDE1006

    protected override void Start() => _btn?.OnClick.AddListener(OnClick);

    private void OnClick()
    {
        foreach (var o in Objs)
            if (o != null) o.SetActive(!o.ActiveSelf);
        if (Objs.Count == 0 || _btn == null) return;
        var label = _btn!.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label!.Value = Objs[0] != null && Objs[0].ActiveSelf ? "当前开启" : "当前关闭";
    }
}
