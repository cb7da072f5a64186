using System.Globalization;
using Engine.UI;

namespace Shell.UI.Widgets;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>A rolling total: each addition rolls the shown number up to the new total over one second.</summary>
public sealed class _TextCountNumber : Behaviour
#pragma warning restore IDE1006
{
    private Text? _text;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public int numCount;
    public int totalNum;
    public int lastNumCount;
    public float lastAddNumTime;
    #pragma warning restore IDE1006

    private Text? Label => _text ??= GameObject.GetComponent<Text>();

    public void Reset(int defaultNum)
    {
        numCount = totalNum = lastNumCount = defaultNum;
        Show(defaultNum);
        lastAddNumTime = Time.ScaledTime;
    }

    public void AddNum(int numAdd)
    {
        totalNum += numAdd;
        lastNumCount = numCount;
        lastAddNumTime = Time.ScaledTime;
    }

    protected override void Update()
    {
        // With 100 settled and 50 added, half a second gives 100 + (int)(0.5 * 50) = 125; the cast
        // drops fractions.
        float since = Time.ScaledTime - lastAddNumTime;
        if (since > 1f)
        {
            numCount = totalNum;
            Show(totalNum);
        }
        else Show(numCount + (int)(since * (totalNum - lastNumCount)));
    }

    private void Show(int n)
    {
        if (Label is { } l) l.Value = n.ToString(CultureInfo.InvariantCulture);
    }
}
