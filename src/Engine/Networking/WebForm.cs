/*
 * Collects form fields and files in the order they are added and turns them into a request body on
 * Encode. Without files the fields become one URL-encoded line; a single file switches the whole
 * form, fields included, to multipart. Encode leaves the lists untouched, so it can be called
 * again, and WebRequest.Post passes its body and content type on together because the type carries
 * the boundary.
 */
using System.Text;

namespace Engine.Networking;

/// <summary>Fields (and files) of a form to post: sent URL-encoded, or as multipart when it has files.</summary>
public sealed class WebForm
{
    private readonly List<(string Name, string Value)> _fields = new();
    private readonly List<(string Name, byte[] Data, string FileName, string MimeType)> _files = new();

    public WebForm AddField(string name, string value)
    {
        // A null value is kept as empty text, so the field is still sent, as "name=".
        _fields.Add((name ?? throw new ArgumentNullException(nameof(name)), value ?? ""));
        return this;
    }

    public WebForm AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public WebForm AddBinaryData(string name, byte[] data, string fileName = "file.dat", string mimeType = "application/octet-stream")
    {
        _files.Add((name ?? throw new ArgumentNullException(nameof(name)), data ?? throw new ArgumentNullException(nameof(data)), fileName, mimeType));
        return this;
    }

    public IReadOnlyList<(string Name, string Value)> Fields => _fields;

    /// <summary>The encoded body and its content type.</summary>
    public (byte[] Body, string ContentType) Encode()
    {
        if (_files.Count == 0)
        {
            // Escaping both halves keeps '&' and '=' free as separators: field "a b" with value
            // "1&2" gives "a%20b=1%262".
            var text = string.Join('&', _fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));
            return (Encoding.UTF8.GetBytes(text), "application/x-www-form-urlencoded");
        }
        // The random part makes it very unlikely that a boundary line occurs inside the data.
        string boundary = "----form" + Guid.NewGuid().ToString("N");
        using var body = new MemoryStream();
        void Write(string s) { var b = Encoding.UTF8.GetBytes(s); body.Write(b, 0, b.Length); }
        foreach (var (name, value) in _fields)
            Write($"--{boundary}\r\nContent-Disposition: form-data; name=\"{Quote(name)}\"\r\n\r\n{value}\r\n");
        foreach (var (name, data, fileName, mime) in _files)
        {
            Write($"--{boundary}\r\nContent-Disposition: form-data; name=\"{Quote(name)}\"; filename=\"{Quote(fileName)}\"\r\nContent-Type: {mime}\r\n\r\n");
            body.Write(data, 0, data.Length);
            Write("\r\n");
        }
        Write($"--{boundary}--\r\n");
        return (body.ToArray(), "multipart/form-data; boundary=" + boundary);
    }

    /// <summary>
    /// Backslashes are doubled first; done later, that step would also double the ones added before
    /// quotes. Line breaks are dropped because they would end the header line.
    /// </summary>
    private static string Quote(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\r", "").Replace("\n", "");
}
