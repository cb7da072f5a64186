using System.Runtime.CompilerServices;
using Shell.Net;
using Shell.Update;

namespace Shell.App;

/// <summary>
/// Hands the lower folders what they take from higher ones, so that dependencies inside the shell
/// point down only: the network's failure dialog shows the error dialog of the entry, and the
/// directory queries read the version records of the update layer. Runs once when the shell's
/// assembly loads, before any host, start-up or test uses them.
/// </summary>
internal static class ShellWiring
{
#pragma warning disable CA2255 // the shell's own composition, needed before any of its code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Wire()
    {
        AlertNetDialogs.ShowFailure = e => ZxDefaultExceptionHandle.ShowExceptionAlert(e, null);
        LocalServerQuerySource.InstalledVersion = VersionManager.GetVersion;
        LocalServerQuerySource.OriginVersion = VersionManager.GetOriginVersion;
    }
}
