/*
 * Passes directory queries on to another source, but runs a preparation callback before the first
 * one goes through; the query methods share one gate property.
 */
using Shell.Net;

namespace Game;

/// <summary>The directory query values of another source, each answer given only after <c>beforeFirstUse</c> has returned.</summary>
internal sealed class WaitingQuerySource(IServerQuerySource inner, Action beforeFirstUse) : IServerQuerySource
{
    private volatile bool _ready;

    private IServerQuerySource Inner
    {
        get
        {
            if (!_ready)
            {
                beforeFirstUse();
                // Set only after the callback returns: if it throws, the query fails with that
                // exception and the next query runs the callback again.
                _ready = true;
            }
            return inner;
        }
    }

    public string GetPlatformName() => Inner.GetPlatformName();
    public string GetChannel() => Inner.GetChannel();
    public string GetMainServerUrl() => Inner.GetMainServerUrl();
    public string GetPlatformOSType() => Inner.GetPlatformOSType();
    public string GetDeviceId() => Inner.GetDeviceId();
    public string GetPackageName() => Inner.GetPackageName();
    public string GetVersion() => Inner.GetVersion();
    public string GetOriginVersion() => Inner.GetOriginVersion();
    public string GetLangAndArea() => Inner.GetLangAndArea();
}
