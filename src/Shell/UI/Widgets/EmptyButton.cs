using Engine.UI;

namespace Shell.UI.Widgets;

/// <summary>Draws nothing but takes clicks, so that an invisible area can carry a button.</summary>
public class EmptyButton : MaskableGraphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
