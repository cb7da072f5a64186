using Newtonsoft.Json;
using Shell.Localisation;
using Shell.Net;
using Shell.Platform;
using Shell.UI;

namespace Shell.Update;

/// <summary>
/// The two version records in the settings store, first- and cover-install detection, and the
/// one update query per start with its three outcomes: nothing, a hot update, a package update.
/// </summary>
public static class VersionManager
{
    public const string KeyVersion = "version";
    public const string KeyOriginVersion = "originVersion";
    /// <summary>The version of this application package.</summary>
    public const string VERSION = "1.11.0.0";
    public const string ZeroVersion = "0.0.0.0";
    public const string DatabaseFile = "w38.db";
    public const string FileListName = "_files.txt";

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal string Version = "";
        internal Action<string, bool, UpdateType>? OnUpdateFinish;
        internal Action<string, UpdateType>? NextAnswer;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Runs once with the outcome of the next check (error, or empty, and the kind of update), besides the boot's callback.</summary>
    public static void OnNextAnswer(Action<string, UpdateType> action) => S.NextAnswer += action;

    public static bool IsFirstInstall() => !PlayerPrefs.HasKey(KeyOriginVersion);

    public static bool IsCoverInstall() => GetOriginVersion() != VERSION;

    public static string GetOriginVersion() => PlayerPrefs.HasKey(KeyOriginVersion) ? PlayerPrefs.GetString(KeyOriginVersion) : VERSION;

    public static void SetOriginVersion(string v) => PlayerPrefs.SetString(KeyOriginVersion, v);

    public static void SetVersion(string v)
    {
        PlayerPrefs.SetString(KeyVersion, v);
        S.Version = v;
    }

    /// <summary>The stored "version" record only, or empty.</summary>
    public static string GetVersionFromFile() => PlayerPrefs.GetString(KeyVersion, "");

    public static string GetVersion()
    {
        DoInit();
        if (S.Version.Length > 0) return S.Version;
        string stored = GetVersionFromFile();
        SetVersion(stored.Length > 0 ? stored : VERSION);
        return S.Version;
    }

    public static void ResetVersion()
    {
        SetOriginVersion(VERSION);
        SetVersion(VERSION);
    }

    /// <summary>Marks the installation for a clean start: the next start counts as a cover install.</summary>
    public static void SetZeroOriginVersion() => PlayerPrefs.SetString(KeyOriginVersion, ZeroVersion);

    /// <summary>Deletes the local database and the hot-update file list; downloaded bundles are the asset step's.</summary>
    public static void ClearWritableDir()
    {
        foreach (var name in new[] { DatabaseFile, FileListName })
        {
            string path = FileStrategy.WritableDir + "/" + name;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    public static void DoInit()
    {
        ContentRepair.Install();
        if (IsFirstInstall()) ResetVersion();
        else if (IsCoverInstall())
        {
            ResetVersion();
            ClearWritableDir();
        }
    }

    /// <summary>Runs the whole check; <paramref name="callback"/> receives (error, isForce, type) once.</summary>
    public static void Check(Action<string, bool, UpdateType> callback)
    {
        DoInit();
        CrashReporter.Init();
        S.OnUpdateFinish = callback;
        CheckUpdate();
    }

    /// <summary>Sends the update query (again).</summary>
    public static void CheckUpdate()
    {
        string url = Config.GetServerUpdateUrl();
        Http().Send(Lang.Get("正在检查游戏版本"), url, OnAnswer);
    }

    private static _ZxHttp Http()
    {
        if (_ZxHttp.Instance != null) return _ZxHttp.Instance!;
        var go = new GameObject("ZxHttp");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<_ZxHttp>();
    }

    private static void OnAnswer(string? response, string? error)
    {
        if (error is not null)
        {
            EngineLog.LogWarning("Update query failed: " + error);
            var dialog = Alert.YesNo(Lang.Get("检查游戏版本失败，服务器无响应，请稍后再试"));
            dialog?.SetYesButonText(Lang.Get("重试"));
            dialog?.SetNoButonText(Lang.Get("取消"));
            dialog?.SetYesCallback(() => { dialog.Close(); CheckUpdate(); });
            dialog?.SetNoCallback(Application.Quit);
            dialog?.SetCloseCallback(Application.Quit);
            return;
        }
        P_UpdateData? answer;
        try { answer = JsonConvert.DeserializeObject<P_UpdateData>(response!); }
        catch (JsonException e)
        {
            EngineLog.LogWarning("The update answer is not a valid record: " + e.Message);
            answer = null;
        }
        if (answer is null)
        {
            QuitDialog(Lang.Get("版本更新失败,请检查您的网络设置"));
            return;
        }
        try { Act(answer, response!); }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            QuitDialog(Lang.Get("版本更新失败,请检查您的网络设置"));
            CrashReporter.ReportException(e, e.ToString());
        }
    }

    private static void Act(P_UpdateData answer, string response)
    {
        // The cast from int does not fail, so undefined numbers reach the default branch; an
        // answer without the key leaves 0, which is NONE.
        switch ((UpdateType)answer.type)
        {
            case UpdateType.NONE:
                Report("", false, UpdateType.NONE);
                break;
            case UpdateType.HOT_UPDATE:
                if (string.IsNullOrEmpty(answer.data))
                    throw new InvalidOperationException("The hotupdate fileListInfo is null: " + response);
                HotUpdateManager.Instance.HotUpdate(answer, (error, isForce) => Report(error, isForce, UpdateType.HOT_UPDATE));
                break;
            case UpdateType.PACKAGE_UPDATE:
                // The force flag goes to the SDK only; the callback gets isForce as false.
                PlatformSdk.GetInstance().DoPackageUpdate(answer.url, answer.mode, answer.force, () => Report("", false, UpdateType.PACKAGE_UPDATE));
                break;
            default:
                // The value 3 appears in the message as "Both", an undefined 7 as "7".
                var type = (UpdateType)answer.type;
                throw new InvalidOperationException("Undefined update type: " + (Enum.IsDefined(type) ? type.ToString() : answer.type.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    private static void QuitDialog(string text)
    {
        var dialog = Alert.Ok(text);
        dialog?.SetCallback(Application.Quit);
    }

    private static void Report(string error, bool isForce, UpdateType type)
    {
        var next = S.NextAnswer;
        S.NextAnswer = null;
        S.OnUpdateFinish?.Invoke(error, isForce, type);
        next?.Invoke(error, type);
    }
}
