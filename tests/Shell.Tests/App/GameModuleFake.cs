// A stand-in for the game module's entry type "Game": it records what the shell calls.
public sealed class Game
{
    public static readonly List<string> Calls = new();

    public void Awake() => Calls.Add("Awake");
    public void Update() => Calls.Add("Update");
    public void CoroutineUpdate() => Calls.Add("CoroutineUpdate");
    public void OnApplicationFocus(bool focus) => Calls.Add("Focus:" + focus);
}

namespace Shell.Tests.App
{
    /// <summary>Loads the game module from the test assembly itself.</summary>
    internal sealed class TestAssemblyLoader : Shell.Update.AssemblyCodeLoader
    {
        public TestAssemblyLoader() : base(typeof(global::Game).Assembly) { }
    }
}

// A part of the stand-in module whose method fails.
public sealed class ThrowingPart
{
    public void Fail() => throw new ArithmeticException("inside the module");
}
