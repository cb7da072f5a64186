using Engine.UI;

namespace Shell.Update;

/// <summary>
/// The first-run asset step (template "pfb_AssetsManager"). On a first or cover install it deletes
/// the bundles an earlier package left in the writable directory; the packaged bundles stay where
/// they are. Then it reports the asset files as checked and hands back to the start-up.
/// </summary>
#pragma warning disable IDE1006 // type name that templates and the game module use
public sealed class _AssetsManager : Behaviour
#pragma warning restore IDE1006
{
    public enum UnZipStatus
    {
        Beginning = 0,
        Running = 1,
        Endding = 2,
    }

    public const string KeyNeedUncompressAssets = "NeedUncompressAssets";

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Text? _loadingText;
    public Slider? _slider;
    public Action? _onFinish;
    #pragma warning restore IDE1006

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal UnZipStatus _assetStatus = UnZipStatus.Beginning;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public void SetCallback(Action? callback) => _onFinish = callback;

    protected override void Start()
    {
        S._assetStatus = NeedsUnpacking() ? UnZipStatus.Beginning : UnZipStatus.Endding;
        // Entry names in the system's default encoding instead of the zip format's legacy code page
        // 437; the library's per-archive codec replaces this switch, which archives we open still read.
#pragma warning disable CS0618
        ICSharpCode.SharpZipLib.Zip.ZipStrings.CodePage = 0;
#pragma warning restore CS0618
    }

    private static bool NeedsUnpacking()
    {
        if (!VersionManager.IsFirstInstall() && !VersionManager.IsCoverInstall())
            return PlayerPrefs.GetString(KeyNeedUncompressAssets, "true") == "true";
        GLobal.DeleteDir(FileStrategy.WritableAssetBundleDir);
        PlayerPrefs.SetString(KeyNeedUncompressAssets, "true");
        return true;
    }

    protected override void Update()
    {
        switch (S._assetStatus)
        {
            case UnZipStatus.Beginning:
                PlayerPrefs.SetString(KeyNeedUncompressAssets, "false");
                S._assetStatus = UnZipStatus.Endding;
                if (File.Exists(FileStrategy.PersistentAssetBundleZipPath)) File.Delete(FileStrategy.PersistentAssetBundleZipPath);
                break;
            case UnZipStatus.Running:
                break;
            case UnZipStatus.Endding:
                var root = Transform.Parent != null ? Transform.Parent!.GameObject : GameObject;
                Destroy(root);
                Resources.ZxResources.AssetChecked();
                var finish = _onFinish;
                _onFinish = null;
                finish?.Invoke();
                break;
        }
    }
}
