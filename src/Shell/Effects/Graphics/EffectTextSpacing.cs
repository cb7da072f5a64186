using Engine.UI;

namespace Shell.Effects;

/// <summary>Letter spacing: character n of the label moves right by spacing × n (the first stays).</summary>
public sealed class EffectTextSpacing : BaseMeshEffect
{
    [SerializeField] private float _textSpacing = 1f;

    public float TextSpacing { get => _textSpacing; set { _textSpacing = value; SetDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            v.Position.X += _textSpacing * (i / 4);
            vh.SetUIVertex(v, i);
        }
    }
}
