namespace Shell.Net;

/// <summary>Opcodes of the game connection.</summary>
public static class Opcode
{
    public static class Send
    {
        public const int HEART_BEAT = 1;
        /// <summary>
        /// Replies to Push.HEART_BEAT, while the answer to the client's own HEART_BEAT arrives as
        /// Recv.HEART_BEAT.
        /// </summary>
        public const int HEART_BEAT_RES = 2;
        public const int LOGIN = 10;
        public const int CHAT = 17;
        public const int GAME = 100;
    }

    public static class Recv
    {
        public const int ERROR = 1000;
        public const int HEART_BEAT = 1001;
        public const int CHAT = 1021;
        /// <summary>Answer to a game request; with index -1 a login answer.</summary>
        public const int GAME = 1100;
    }

    /// <summary>
    /// Opcodes 2002 to 2999 have no constant here: MessageHandler hands them to OnPush by range,
    /// number included.
    /// </summary>
    public static class Push
    {
        public const int ERROR = 2000;
        public const int HEART_BEAT = 2001;
    }

    public static class Chat
    {
        public const int GET_HISTORY = 1;
        public const int CHAT = 2;
    }
}

/// <summary>Result codes of the game server.</summary>
public static class NetworkError
{
    public const int ERR_UNDEFINED_OPCODE = -1;
    public const int ERR_INVOKE_JAVA_METHOD = -2;
    public const int ERR_SERVER_STOPPED = -3;
    public const int ERR_UNAUTHEN = -4;
    public const int ERR_FAILED_TO_LOGIN = -5;
    public const int ERR_JSON_FAILED = -6;
    /// <summary>
    /// In an error push this code clears the stored login and raises ExitWithConfirm; other codes
    /// only show a dialog.
    /// </summary>
    public const int ERR_ACCOUNT_CONFLICT = -7;
    public const int ERR_HEART_BEAT_FAILED = -8;
    public const int ERR_SERVER_EXCEPTION = -9;

    /// <summary>
    /// Made by the client, never sent by a server: the request's connection was lost or it went
    /// unanswered past <see cref="BaseRpc.RequestTimeout"/>; element 1 says which.
    /// </summary>
    public const int ERR_NO_ANSWER = -100;
}
