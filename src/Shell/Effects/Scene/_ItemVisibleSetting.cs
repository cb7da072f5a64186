using Engine.UI;

namespace Shell.Effects;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>A developer panel: button i toggles object i; its label shows the object's name, prefixed by "! " while the object is inactive.</summary>
public sealed class _ItemVisibleSetting : Behaviour
#pragma warning restore IDE1006
{
    public GameObject[] Items = Array.Empty<GameObject>();
    public Button[] Buttons = Array.Empty<Button>();

    protected override void Start()
    {
        for (int i = 0; i < Math.Min(Items.Length, Buttons.Length); i++)
        {
            int index = i;
            Buttons[i].OnClick.AddListener(() => Toggle(index));
            Refresh(i);
        }
    }

    public void Toggle(int index)
    {
        var item = Items[index];
        item.SetActive(!item.ActiveSelf);
        Refresh(index);
    }

    private void Refresh(int index)
    {
        var label = Buttons[index].GameObject.GetComponentInChildren<Text>();
        if (label is not null) label.Value = (Items[index].ActiveSelf ? "" : "! ") + Items[index].Name;
    }
}
