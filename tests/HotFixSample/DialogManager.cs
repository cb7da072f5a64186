using Engine;

/// <summary>Base of the sample dialog manager: members the lookups must or must not reach.</summary>
public class DialogManagerBase
{
    // Class-level field declared only here: field lookups on the derived class do not find it.
    private static int _baseCounter = 7;

    protected int BaseInstanceValue = 1;

    // Private class-level method declared only here: method lookups on the derived class find it.
    private static string Describe(string what) => "base:" + what + ":" + _baseCounter;
}

/// <summary>The sample game module's dialog manager, holding its dialog root in a private static field.</summary>
public class DialogManager : DialogManagerBase
{
    private static Transform? _dialogRoot;

    public static int OpenCount { get; private set; }

    private string Title { get; set; } = "main";

    public static void SetRoot(Transform? root) => _dialogRoot = root;

    public static int Open()
    {
        OpenCount++;
        return OpenCount;
    }

    private static int Add(int a, int b) => a + b;
}
