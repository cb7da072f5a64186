using Engine.UI;

namespace Shell.Effects;

/// <summary>Two buttons toggle a grid: the visible button hides it and swaps to the other, which shows it again.</summary>
public sealed class SetGridVisible : Behaviour
{
    public GameObject? Grid;
    public Button? VisibleButton;
    public Button? InvisibleButton;

    protected override void Awake()
    {
        VisibleButton?.OnClick.AddListener(() => Show(false));
        InvisibleButton?.OnClick.AddListener(() => Show(true));
    }

    private void Show(bool visible)
    {
        Grid?.SetActive(visible);
        VisibleButton?.GameObject.SetActive(visible);
        InvisibleButton?.GameObject.SetActive(!visible);
    }
}
