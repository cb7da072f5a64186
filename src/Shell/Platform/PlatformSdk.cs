using Shell.Platform.Android;
using Shell.Platform.Desktop;
using Shell.Platform.IOS;

namespace Shell.Platform;

/// <summary>Which implementation of the native platform the build talks to.</summary>
public enum PlatformType
{
    Local = 0,
    Android = 1,
    Ios = 2,
}

/// <summary>The platform facade: picks and holds the implementation of <see cref="IPlatform"/>.</summary>
public static class PlatformSdk
{
    /// <summary>The build's platform; read when the platform implementation is first created.</summary>
    public static PlatformType PlatformType = PlatformType.Android;

    private static IPlatform? mInstance;

    static PlatformSdk() => EngineRuntime.OnReset(() => mInstance = null);

    /// <summary>The current implementation, made for <see cref="PlatformType"/> on first use.</summary>
    public static IPlatform GetInstance() => mInstance ??= Switch(PlatformType);

    /// <summary>Makes a fresh implementation for <paramref name="type"/> and keeps it as the current one.</summary>
    public static IPlatform Switch(PlatformType type)
    {
        mInstance = type switch
        {
            PlatformType.Ios => new PlatformIos(),
            PlatformType.Android => new PlatformAndroid(),
            PlatformType.Local => new PlatformLocal(),
            _ => throw new InvalidOperationException("Undefined platform type: " + (int)type),
        };
        return mInstance;
    }
}
