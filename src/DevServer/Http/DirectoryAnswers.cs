/*
 * Answers the server list, notice and update queries as compact JSON text. Each query takes a
 * fresh copy of the data from DirectoryData, picks or reshapes the part it needs with defaults for
 * missing fields, and ends in Fill, which puts the placeholder values into the serialized text.
 * Because the data is re-read when its file changes and the placeholders are fetched per answer,
 * edits show up without a restart. Errors from reading the data file pass through to the caller.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace DevServer.Http;

/// <summary>Builds the answers of the three directory queries from the data file.</summary>
public sealed class DirectoryAnswers
{
    private readonly DirectoryData _data;
    /// <summary>
    /// Called once per answer rather than stored as a dictionary, so values that become known or
    /// change later are still picked up.
    /// </summary>
    private readonly Func<IReadOnlyDictionary<string, string>> _placeholders;

    public DirectoryAnswers(DirectoryData data, Func<IReadOnlyDictionary<string, string>> placeholders)
    {
        _data = data;
        _placeholders = placeholders;
    }

    /// <summary>The server list with the roles of <paramref name="account"/>.</summary>
    public string ServerList(string channel, string account)
    {
        var d = _data.Current();
        var servers = d["servers"] as JArray ?? new JArray();
        var loginlist = new JArray();
        var battlelist = new JArray();
        foreach (var s in servers.OfType<JObject>())
        {
            // A server entry without an address gets the placeholder text, which Fill replaces
            // later. The sid goes out as a string here but as a number in battlelist; a missing
            // sid counts as 0 in both.
            loginlist.Add(new JObject
            {
                ["address"] = s.Value<string>("address") ?? "{gameHost}:{gamePort}",
                ["index"] = s.Value<int>("sid").ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["name"] = s.Value<string>("name") ?? "",
                ["platform"] = s.Value<string>("platform") ?? "local",
                ["state"] = s.Value<int?>("state") ?? 1,
                ["url"] = s.Value<string>("url") ?? "",
            });
            battlelist.Add(new JObject
            {
                ["sid"] = s.Value<int>("sid"),
                ["group_battle_sid"] = s.Value<int?>("group_battle_sid") ?? s.Value<int>("sid"),
                ["local_state"] = s.Value<int?>("local_state") ?? 0,
                ["new_state"] = s.Value<int?>("new_state") ?? 0,
                ["state_name"] = s.Value<string>("state_name") ?? "",
                ["state_flag"] = s.Value<string>("state_flag") ?? "",
                ["server_group"] = s.Value<int?>("server_group") ?? 1,
            });
        }
        var roles = d["roles"] as JObject;
        // Roles are looked up by account name; an account without an array there gets an empty
        // list, not an error.
        var rolelist = roles?[account] as JArray ?? new JArray();
        var first = servers.OfType<JObject>().FirstOrDefault();
        // The login server is the sid of the account's first role, else of the first server, else
        // 0. With servers 1 and 2 and a first role on 2, login_sid is 2, while
        // login_group_battle_sid still comes from server 1.
        var answer = new JObject
        {
            ["news"] = d["news"] as JArray ?? new JArray(),
            ["rolelist"] = rolelist,
            ["loginlist"] = loginlist,
            ["battlelist"] = battlelist,
            ["login_sid"] = rolelist.OfType<JObject>().FirstOrDefault()?.Value<int>("sid") ?? first?.Value<int>("sid") ?? 0,
            ["login_group_battle_sid"] = first?.Value<int?>("group_battle_sid") ?? first?.Value<int>("sid") ?? 0,
            ["login_channel"] = channel,
        };
        return Fill(answer);
    }

    /// <summary>The notice of server <paramref name="sid"/>; an empty notice when it has none.</summary>
    public string Notice(string sid)
    {
        var d = _data.Current();
        var news = (d["notices"] as JObject)?[sid] as JObject ?? new JObject { ["news"] = "", ["is_force"] = 0, ["news_id"] = 0 };
        return Fill(new JObject { ["news"] = news });
    }

    /// <summary>The update answer; "data" starting with "@" names a file list under the hot-update root.</summary>
    public string Update(string filesRoot)
    {
        var d = _data.Current();
        var update = d["update"] as JObject ?? new JObject { ["type"] = 0 };
        if (update.Value<string>("data") is { } data && data.StartsWith('@'))
        {
            // GetFullPath resolves any ".." before the prefix test, so the test sees the real
            // target. The separator added to the root keeps a sibling out: with root /srv/files,
            // the path /srv/files-old/a.txt does not match /srv/files/.
            var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(filesRoot, data[1..]));
            var root = System.IO.Path.GetFullPath(filesRoot) + System.IO.Path.DirectorySeparatorChar;
            if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full))
                throw new InvalidDataException($"The update's file list {data[1..]} is not a file under {filesRoot}.");
            // This changes only the copy that Current returned; the cached data keeps the "@"
            // name, so the list file is read again for the next query.
            update["data"] = File.ReadAllText(full);
        }
        return Fill(update);
    }

    /// <summary>
    /// Replacement runs on the finished JSON text, so it also reaches placeholders inside a file
    /// list that Update read in. Values are inserted as they stand, after escaping is done, so each
    /// must be valid inside a JSON string. A key without a match changes nothing, and an unknown
    /// {name} stays in the text.
    /// </summary>
    private string Fill(JToken answer)
    {
        string text = answer.ToString(Formatting.None);
        foreach (var (k, v) in _placeholders()) text = text.Replace("{" + k + "}", v, StringComparison.Ordinal);
        return text;
    }
}
