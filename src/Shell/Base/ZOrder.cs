namespace Shell.Base;

/// <summary>Sorting orders of the UI layers, back to front.</summary>
public static class ZOrder
{
    public const int Dialog = 100;
    public const int Loading = 400;
    public const int Alert = 500;
    public const int Message = 1000;
}
