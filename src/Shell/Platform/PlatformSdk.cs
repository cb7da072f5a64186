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

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal IPlatform? mInstance;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The current implementation, made for <see cref="PlatformType"/> on first use.</summary>
    public static IPlatform GetInstance() => S.mInstance ??= Switch(PlatformType);

    /// <summary>Makes a fresh implementation for <paramref name="type"/> and keeps it as the current one.</summary>
    public static IPlatform Switch(PlatformType type)
    {
        S.mInstance = type switch
        {
            PlatformType.Ios => new PlatformIos(),
            PlatformType.Android => new PlatformAndroid(),
            PlatformType.Local => new PlatformLocal(),
            _ => throw new InvalidOperationException("Undefined platform type: " + (int)type),
        };
        return S.mInstance;
    }
}
