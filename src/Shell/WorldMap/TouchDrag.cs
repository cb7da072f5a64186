using Engine.UI;

namespace Shell.WorldMap;

/// <summary>A left or right swipe on a UI element, judged by the horizontal movement that starts the drag.</summary>
public class TouchDrag : Behaviour
{
    public const float SwipeThreshold = 3f;

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Action? callbackRight;
    public Action? callbackLeft;
    #pragma warning restore IDE1006

    protected override void Start()
    {
        var trigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.BeginDrag, OnBeginDrag);
    }

    private void OnBeginDrag(PointerEventData data)
    {
        float dx = data.Delta.X;
        if (dx < -SwipeThreshold) callbackRight?.Invoke();
        else if (dx > SwipeThreshold) callbackLeft?.Invoke();
    }
}
