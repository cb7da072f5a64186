namespace DevServer.Update;

/// <summary>
/// <c>DevServer publish --from BUILD --version V [--files ROOT] [--patches N] [--force]</c>: publishes a
/// content build as version V under the hot-update root (default: the one this server serves), signed
/// with the development key ("DevHotUpdateSigningKey" of the publishing settings, or
/// SHELL_DEVHOTUPDATESIGNINGKEY), with patches from the last N published versions (default 3; 0 makes
/// none). A version already published is refused unless <c>--force</c>, a version below the latest
/// always (<see cref="PublishChecks"/>).
/// </summary>
internal static class PublishCommand
{
    public static int Run(string[] args, string defaultFilesRoot)
    {
        string? from = null, version = null, files = defaultFilesRoot;
        int patchHistory = PatchPublisher.DefaultHistory;
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--from": from = Value(); break;
                case "--version": version = Value(); break;
                case "--files": files = Path.GetFullPath(Value()); break;
                case "--patches" when int.TryParse(Value(), out int n) && n >= 0: patchHistory = n; break;
                case "--force": force = true; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        if (from is null || version is null)
        {
            Console.Error.WriteLine("usage: DevServer publish --from <content build folder> --version <a.b.c.d> [--files <hot-update root>] [--patches <last N versions, default 3>] [--force]");
            return 2;
        }
        try
        {
            if (PublishChecks.Refusal(new PublishedVersions(files), version, force) is { } refusal)
            {
                Console.Error.WriteLine("publish refused: " + refusal);
                return 1;
            }
            string? key = SigningKey();
            int count = UpdatePublisher.Publish(from, version, files, key, patchHistory, out int patches);
            Console.WriteLine($"published {version}: {count} files, {patches} patches under {Path.Combine(files, version)}" + (key is null ? " (unsigned: no development key)" : ", lists signed"));
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine("publish failed: " + e.Message);
            return 1;
        }
    }

    private static string? SigningKey() => PublishingKeys.Get(UpdatePublisher.SigningKeySetting);
}
