namespace Shell.Net;

/// <summary>Switches and sizes of the game-server connection.</summary>
public static class NetworkConfig
{
    /// <summary>Encipher every frame sent.</summary>
    public static bool EnableEncrypt { get => S.EnableEncrypt; set => S.EnableEncrypt = value; }

    /// <summary>Initial capacity of a socket's received-message list.</summary>
    public const int MAX_MESSAGE_IN_QUEUE = 2048;

    /// <summary>Initial size of the receive and inflate buffers; also the OS receive-buffer size.</summary>
    public const int RECV_BUF_SIZE = 65536;

    /// <summary>Size of the (fixed) send buffer; also the OS send-buffer size.</summary>
    public const int SEND_BUF_SIZE = 32768;

    /// <summary>Setting that holds the cipher key shared with the game server (7 characters).</summary>
    public const string CipherKeySetting = "NetCipherKey";

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal bool EnableEncrypt = true;
    }

    private static HostStatics S => HostState<HostStatics>.Current;
}
