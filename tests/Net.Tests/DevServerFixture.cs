using DevServer;

namespace Net.Tests;

/// <summary>The real development servers on loopback, any free ports, shared by the tests of the assembly.</summary>
public sealed class DevServerFixture : IDisposable
{
    public DevServerFixture()
    {
        var key = SettingsFile.Read(SettingsFile.Find(AppContext.BaseDirectory)!, "NetCipherKey")!;
        Server = DevServerHost.Start(new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = key, CompressAbove = 1024 });
    }

    public DevServerHost Server { get; }

    public void Dispose() => Server.Dispose();
}

[CollectionDefinition(Name)]
public sealed class DevServerCollection : ICollectionFixture<DevServerFixture>
{
    public const string Name = "dev servers";
}
