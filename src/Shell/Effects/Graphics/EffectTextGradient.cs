using Engine.UI;

namespace Shell.Effects;

/// <summary>Two-colour text gradient: the top edge of every quad gets <see cref="colorTop"/>, the bottom edge <see cref="colorBottom"/>.</summary>
public sealed class EffectTextGradient : BaseMeshEffect
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Color colorTop = Color.Red;
    public Color colorBottom = Color.Green;
    #pragma warning restore IDE1006

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        var top = colorTop.ToColor32();
        var bottom = colorBottom.ToColor32();
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            // Text quads run top-left, top-right, bottom-right, bottom-left.
            var c = i % 4 < 2 ? top : bottom;
            c.A = (byte)(c.A * v.Color.A / 255);
            v.Color = c;
            vh.SetUIVertex(v, i);
        }
    }
}
