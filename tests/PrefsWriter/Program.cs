using Engine;

// Usage: PrefsWriter <data directory>. Prints the number of each save once it is on disk.
using var host = new HeadlessHost(new HostOptions { DataDir = args[0], EchoLogToConsole = false, WritePlayerLog = false });
string padding = new('x', 256 * 1024);
for (long n = 1; ; n++)
{
    string g = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    PlayerPrefs.SetString("generation", g);
    PlayerPrefs.SetString("payload", g + padding + g);
    PlayerPrefs.Save();
    Console.Out.WriteLine(g);
    Console.Out.Flush();
}
