namespace Shell.Net;

/// <summary>One decoded message of the game server.</summary>
public sealed class NetMessage
{
    public int Index;
    public int Opcode;
    /// <summary>The payload text; null when the message had none.</summary>
    public string? JsonString;

    public override string ToString() => string.Format("index={0},opcdoe={1},jsonString={2}", Index, Opcode, JsonString);

    /// <summary>The head and payload size only: bodies may hold session keys and are never logged whole.</summary>
    internal string ToLogString() => $"index={Index},opcode={Opcode},payload={JsonString?.Length ?? 0} chars";
}
