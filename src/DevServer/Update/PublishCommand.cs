namespace DevServer.Update;

/// <summary>
/// <c>DevServer publish --from BUILD --version V [--files ROOT]</c>: publishes a content build as
/// version V under the hot-update root (default: the one this server serves), signed with the
/// development key ("DevHotUpdateSigningKey" of the publishing settings, or SHELL_DEVHOTUPDATESIGNINGKEY).
/// </summary>
internal static class PublishCommand
{
    public static int Run(string[] args, string defaultFilesRoot)
    {
        string? from = null, version = null, files = defaultFilesRoot;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--from": from = Value(); break;
                case "--version": version = Value(); break;
                case "--files": files = Path.GetFullPath(Value()); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        if (from is null || version is null)
        {
            Console.Error.WriteLine("usage: DevServer publish --from <content build folder> --version <a.b.c.d> [--files <hot-update root>]");
            return 2;
        }
        try
        {
            string? key = SigningKey();
            int count = UpdatePublisher.Publish(from, version, files, key);
            Console.WriteLine($"published {version}: {count} files under {Path.Combine(files, version)}" + (key is null ? " (unsigned: no development key)" : ", list signed"));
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
