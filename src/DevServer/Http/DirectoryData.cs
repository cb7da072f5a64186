using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace DevServer.Http;

/// <summary>
/// The editable data file of the directory: servers, roles per account, news, notices per server
/// and the update answer. Read again whenever the file changes; a broken file is reported in the
/// answer and the file is left as it is.
/// </summary>
public sealed class DirectoryData
{
    private readonly string _path;
    private readonly object _lock = new();
    private DateTime _stamp;
    private JObject? _data;

    public DirectoryData(string path) => _path = path;

    public string Path => _path;

    /// <summary>The current data; an error naming the file and the fault when it cannot be read.</summary>
    public JObject Current()
    {
        lock (_lock)
        {
            if (!File.Exists(_path)) throw new InvalidDataException($"The directory data file {_path} does not exist.");
            var stamp = File.GetLastWriteTimeUtc(_path);
            if (_data is null || stamp != _stamp)
            {
                try
                {
                    _data = JObject.Parse(File.ReadAllText(_path));
                }
                catch (JsonException e)
                {
                    throw new InvalidDataException($"The directory data file {_path} is not valid JSON: {e.Message}", e);
                }
                _stamp = stamp;
            }
            return (JObject)_data.DeepClone();
        }
    }
}
