/*
 * A holder for a tweened float, whose tween reads and writes the field through closures, and a
 * recorder whose actions append names in the order they fire.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>A value to tween and a record of callback order.</summary>
internal sealed class Box
{
    public float Value;
    public Box(float value = 0f) => Value = value;
    public Tweener<float> To(float end, float duration) => Tweens.To(() => Value, v => Value = v, end, duration);
}

internal sealed class CallLog
{
    public readonly List<string> Calls = new();
    public Action Add(string name) => () => Calls.Add(name);
    public int CountOf(string name) => Calls.Count(c => c == name);
}
