using Kavo.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Core.Server;

/// <summary>
/// Reports and events on their way to the server, kept in the data folder (server-outbox.json) from the moment
/// they are sent until a 200 comes back, so those still under way when the game ends go out at the next start.
/// Every change rewrites the file whole through a temporary file, so a kill leaves the old or the new list.
/// </summary>
public sealed class ServerOutbox
{
    public const string FileName = "server-outbox.json";

    /// <summary>Starts a kept request may see before it is given up (a server that keeps refusing it).</summary>
    public const int MaxAttempts = 3;

    /// <summary>The most requests kept; the oldest go first, so a long time offline cannot fill the disk.</summary>
    public const int MaxEntries = 200;

    private readonly object _gate = new();
    private readonly List<Entry> _entries = new();
    private readonly string _path;

    public ServerOutbox(string path)
    {
        _path = path;
        _entries.AddRange(Read(path, out var idsGiven));
        KeptAtStart = _entries.ToArray();
        if (idsGiven)
        {
            // The ids given now must be the ones every later resend carries, so they are kept at once.
            lock (_gate)
            {
                Write();
            }
        }
    }

    /// <summary>What earlier runs left unsent, as read when the game started.</summary>
    public IReadOnlyList<Entry> KeptAtStart { get; }

    /// <summary>
    /// One kept request: its id (made once when it is first kept and sent with every attempt as the idempotency
    /// key), the script it goes to (on the main server) and its form, in order.
    /// </summary>
    public sealed record Entry(string Id, string Script, IReadOnlyList<KeyValuePair<string, string>> Form, int Attempts);

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count;
            }
        }
    }

    /// <summary>The requests kept from earlier runs or still under way, oldest first.</summary>
    public IReadOnlyList<Entry> Snapshot()
    {
        lock (_gate)
        {
            return _entries.ToArray();
        }
    }

    /// <summary>Keeps a new request (one attempt counted) and returns its id.</summary>
    public string Add(string script, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var entry = new Entry(NewId(), script, form.ToArray(), 1);
        lock (_gate)
        {
            _entries.Add(entry);
            if (_entries.Count > MaxEntries)
            {
                _entries.RemoveAt(0);
                Log.Warning($"[ServerApi] more than {MaxEntries} requests waited for the server; the oldest was dropped.");
            }

            Write();
        }

        return entry.Id;
    }

    /// <summary>Counts one more attempt; false (and the request dropped) once it has had all of them.</summary>
    public bool TryCountAttempt(string id) => CountAttempts([id]).Count > 0;

    /// <summary>
    /// Counts one more attempt on each of <paramref name="ids"/> still kept, with a single rewrite of the file, and
    /// returns those to send now, oldest first; the ones that have had all their attempts are dropped.
    /// </summary>
    public IReadOnlyList<Entry> CountAttempts(IEnumerable<string> ids)
    {
        var wanted = ids.ToHashSet(StringComparer.Ordinal);
        var sending = new List<Entry>();
        lock (_gate)
        {
            var spent = _entries.Where(e => wanted.Contains(e.Id) && e.Attempts >= MaxAttempts).ToList();
            _entries.RemoveAll(spent.Contains);
            for (var index = 0; index < _entries.Count; index++)
            {
                if (wanted.Contains(_entries[index].Id))
                {
                    _entries[index] = _entries[index] with { Attempts = _entries[index].Attempts + 1 };
                    sending.Add(_entries[index]);
                }
            }

            if (spent.Count > 0 || sending.Count > 0)
            {
                Write();
            }

            foreach (var entry in spent)
            {
                Log.Warning($"[ServerApi] a kept {entry.Script} request failed {MaxAttempts} times and was dropped.");
            }
        }

        return sending;
    }

    /// <summary>Forgets a request the server took. Safe from any thread.</summary>
    public void Remove(string id)
    {
        lock (_gate)
        {
            if (_entries.RemoveAll(e => e.Id == id) > 0)
            {
                Write();
            }
        }
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private void Write()
    {
        var array = new JArray(_entries.Select(e => new JObject
        {
            ["id"] = e.Id,
            ["script"] = e.Script,
            ["attempts"] = e.Attempts,
            ["form"] = new JArray(e.Form.Select(f => new JArray(f.Key, f.Value))),
        }));
        var temporary = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(temporary, array.ToString(Formatting.None));
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ServerApi] could not keep the unsent requests in '{_path}': {e.Message}. Requests under way when the game ends may be lost; check that the data folder is writable.");
        }
    }

    private static List<Entry> Read(string path, out bool idsGiven)
    {
        idsGiven = false;
        var entries = new List<Entry>();
        if (!File.Exists(path))
        {
            return entries;
        }

        try
        {
            foreach (var item in JArray.Parse(BoundedFile.ReadAllText(path, 4 * BoundedFile.SmallFileBytes)).OfType<JObject>())
            {
                var form = (item["form"] as JArray)?.OfType<JArray>()
                    .Select(p => new KeyValuePair<string, string>((string?)p[0] ?? string.Empty, (string?)p[1] ?? string.Empty)).ToArray();
                if ((string?)item["script"] is not { Length: > 0 } script || form is null)
                {
                    continue;
                }

                // Files of older versions kept no id: such a request gets its lasting id now.
                if ((string?)item["id"] is not { Length: > 0 } id)
                {
                    id = NewId();
                    idsGiven = true;
                }

                entries.Add(new Entry(id, script, form, (int?)item["attempts"] ?? 1));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
        {
            Log.Error($"[ServerApi] the kept requests in '{path}' cannot be read ({e.Message}); they are dropped and the file will be rewritten.");
        }

        return entries;
    }
}
