using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws an input field's caret and selection behind its label (a sibling just before the label
/// with the same rectangle, so both share one local space and the text stays readable on the
/// selection). Created by the input field; draws nothing while the field is not focused.
/// </summary>
public sealed class InputCaret : MaskableGraphic
{
    internal InputField? Owner;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var field = Owner;
        if (field is null || field.IsDestroyed || !field.IsFocused || field.TextComponent is null) return;
        if (field.HasSelection) AddSelection(vh, field);
        else if (field.CaretVisible)
        {
            var (x, top, height) = field.CaretPlace(field.CaretPosition);
            AddQuad(vh, new Vector2(x, top - height), new Vector2(x + field.CaretWidth, top), field.CaretColor, Vector2.Zero, Vector2.One);
        }
    }

    /// <summary>One rectangle per line the selection covers.</summary>
    private static void AddSelection(VertexHelper vh, InputField field)
    {
        int start = Math.Min(field.CaretPosition, field.SelectionAnchorPosition);
        int end = Math.Max(field.CaretPosition, field.SelectionAnchorPosition);
        var from = field.CaretPlace(start);
        for (int i = start + 1; i <= end; i++)
        {
            var at = field.CaretPlace(i);
            bool lineChanged = at.Top != from.Top;
            if (lineChanged || i == end)
            {
                var to = lineChanged ? field.CaretPlace(i - 1) : at;
                float right = lineChanged ? to.X + 4f : at.X; // a line's selected break shows as a small box
                if (right > from.X) AddQuad(vh, new Vector2(from.X, from.Top - from.Height), new Vector2(right, from.Top), field.SelectionColor, Vector2.Zero, Vector2.One);
                from = at;
            }
        }
    }
}
