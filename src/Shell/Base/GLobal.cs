namespace Shell.Base;

/// <summary>
/// Small, widely used helpers: number and duration formats, curves, pointer-over-UI tests,
/// map-coordinate helpers, directory copy and delete, and packaged-file reading.
/// Main thread only: the duration formatters share one text builder and the UI tests one hit list.
/// </summary>
public static partial class GLobal
{
    public const int Kilo = 1000;
    public const int Millon = 1000000;
    public const int Billon = 1000000000;

    /// <summary>Density-independent pixels (160 per inch) to screen pixels.</summary>
    public static float DipToPix(float dip) => Screen.Dpi / 160f * dip;
}
