/*
 * Recolours a mesh in place while the effect is active, using four colours whose setters each call
 * SetDirty after a change.
 */
using Engine.UI;

namespace Shell.Effects;

/// <summary>Four-corner gradient: vertex k of every quad gets colour k (a simple image runs bottom-left, top-left, top-right, bottom-right).</summary>
public sealed class EffectImageGradient : BaseMeshEffect
{
    [SerializeField] private Color _color0 = Color.White;
    [SerializeField] private Color _color1 = Color.White;
    [SerializeField] private Color _color2 = Color.White;
    [SerializeField] private Color _color3 = Color.White;

    public Color Color0 { get => _color0; set { _color0 = value; SetDirty(); } }
    public Color Color1 { get => _color1; set { _color1 = value; SetDirty(); } }
    public Color Color2 { get => _color2; set { _color2 = value; SetDirty(); } }
    public Color Color3 { get => _color3; set { _color3 = value; SetDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        var colors = new[] { _color0.ToColor32(), _color1.ToColor32(), _color2.ToColor32(), _color3.ToColor32() };
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            // The index wraps every four vertices: vertex 5 gives 5 % 4 = 1, so it takes Color1.
            // The colour replaces the vertex's own, alpha included, while the other vertex data
            // read by PopulateUIVertex is written back as it was.
            v.Color = colors[i % 4];
            vh.SetUIVertex(v, i);
        }
    }
}
