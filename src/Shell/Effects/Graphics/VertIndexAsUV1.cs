using System.Numerics;
using Engine.UI;

namespace Shell.Effects;

/// <summary>Gives each vertex its quad corner as second texture coordinate: (0,0), (0,1), (1,1), (1,0), for corner shaders.</summary>
public sealed class VertIndexAsUV1 : BaseMeshEffect
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            // Over the quads of a mesh the pattern repeats every four vertices.
            int k = i % 4;
            v.Uv1 = new Vector2(k / 2, (k / 2) ^ (k % 2));
            vh.SetUIVertex(v, i);
        }
    }
}
