namespace Shell.Platform;

/// <summary>Which implementation of the native platform the build talks to.</summary>
public enum PlatformType
{
    Local = 0,
    Android = 1,
    Ios = 2,
}

/// <summary>The platform facade: which native platform this build runs on.</summary>
public static partial class PlatformSdk
{
    /// <summary>The build's platform; read when the platform implementation is first created.</summary>
    public static PlatformType PlatformType = PlatformType.Android;
}
