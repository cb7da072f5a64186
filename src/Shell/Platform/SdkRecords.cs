namespace Shell.Platform;

/// <summary>Result codes of the native SDK's answers; logins succeed with <see cref="SUCCESS"/>.</summary>
public enum CodeType
{
    FAIL = 0,
    SUCCESS = 1,
    FINISH = 2,
}

/// <summary>Names of the native game-configuration entries.</summary>
public static class SDKConfigKey
{
    public const string Oversea = "Oversea";
    public const string NeedSdkExit = "NeedSdkExit";
    public const string CoverRelogin = "CoverRelogin";
    public const string LogoType = "LogoType";
}

// Records that pass to and from the native SDK as JSON objects: the keys are the field names,
// letter for letter (the native side reads them so, including "login_serssion").

/// <summary>A request answered by a callback message; <c>callback</c> is "object:method", e.g. "Main:OnLogin".</summary>
public sealed class P_SdkParamWithFunc
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public string callback = "";
    public string otherParams = "";
    #pragma warning restore IDE1006
}

/// <summary>A payment request: <c>otherParams</c> holds the JSON text of a <see cref="P_PaymentSendData"/>.</summary>
public sealed class P_PayParams
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public string callback = "";
    public string otherParams = "";
    #pragma warning restore IDE1006
}

/// <summary>One purchase, filled by the game module.</summary>
public sealed class P_PaymentSendData
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public string order_id = "";
    public string product_id = "";
    public string product_name = "";
    public float order_money;
    public int product_count;
    public int role_id;
    public string role_name = "";
    public int role_level;
    public int role_gold;
    public int role_vip;
    public string role_create_ts = "";
    public string server_id = "";
    public string server_name = "";
    public long server_time;
    public string login_id = "";
    public string login_serssion = "";
    public string login_account = "";
    #pragma warning restore IDE1006
}

/// <summary>The player's role, for role reports.</summary>
public sealed class P_DTData
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public int role_id;
    public string role_name = "";
    public int role_level;
    public int role_gold;
    public int role_vip;
    public string role_create_ts = "";
    public string server_id = "";
    public string server_name = "";
    public long server_time;
    public string login_id = "";
    public string login_serssion = "";
    public string login_account = "";
    #pragma warning restore IDE1006
}

/// <summary>A package-update request.</summary>
public sealed class P_UpdateParams
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public string url = "";
    public int mode;
    public int force;
    #pragma warning restore IDE1006
}

/// <summary>An analytics event.</summary>
public sealed class P_PlatformLogEvent
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public string eventName = "";
    public string extra = "";
    #pragma warning restore IDE1006
}

/// <summary>A generic native call.</summary>
public sealed class P_CommonParam
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public string methodName = "";
    public string methodParams = "";
    #pragma warning restore IDE1006

    public P_CommonParam() { }

    public P_CommonParam(string methodName, string methodParams)
    {
        this.methodName = methodName;
        this.methodParams = methodParams;
    }
}

/// <summary>Parameters of the customer-service page.</summary>
public sealed class P_ServiceParams
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public string sid = "";
    public string uid = "";
    public string uname = "";
    public string uversion = "";
    public string ulv = "";
    public string ustate = "";
    public string uvip = "";
    public string upayfee = "";
    public string uphoto = "";
    public string uos = "";
    public string sname = "";
    public string glang = "";
    public string account = "";
    #pragma warning restore IDE1006
}

/// <summary>A login or account-change answer; <c>code</c> 1 is success, otherwise <c>msg</c> is shown.</summary>
public sealed class P_LoginData
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public int code;
    public string login_id = "";
    public string login_session = "";
    public string login_account = "";
    public string login_channel = "";
    public string msg = "";
    #pragma warning restore IDE1006
}

/// <summary>The SDK's language configuration.</summary>
public sealed class P_SDKConfig
{
    public string DefaultLang = "";
    public int LangMode;
}

/// <summary>A voice-message record for the game module's generic native calls.</summary>
public sealed class P_VoiceData
{
    #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
    public long iRequestID;
    public string strDownloadURL = "";
    public int iDuration;
    public int iFileSize;
    public string strLocalPath = "";
    public string strText = "";
    public int errorcode;
    #pragma warning restore IDE1006
}
