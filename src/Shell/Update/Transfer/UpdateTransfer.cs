using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using Engine.Networking;
using Shell.Update.Deltas;

namespace Shell.Update.Transfer;

/// <summary>One file of a hot update: its list entry, its partial file, and a patch to try first.</summary>
internal sealed class TransferItem
{
    public required HotfixMetaInfo Entry;
    public required string PartPath;
    /// <summary>A patch from the installed file, or null to fetch the whole file.</summary>
    public PatchEntry? Patch;
    /// <summary>The installed file the patch applies to.</summary>
    public string? BasePath;
}

/// <summary>How a transfer ended: <see cref="Status"/> 200 and an empty <see cref="Error"/> on success.</summary>
internal sealed record TransferOutcome(long Status, string Error, bool NoSpace = false)
{
    public static readonly TransferOutcome Success = new(200, "");
    public bool Succeeded => Status == 200 && Error.Length == 0;
}

/// <summary>
/// Fetches a hot update's files off the frame loop: a few workers (the parallel slots) each take
/// the next file the moment their last one ended, receive it into its partial file with the
/// digest taken as the bytes arrive, and continue from the next host when one fails. A file with
/// a patch is first patched from the installed file; any trouble with the patch falls back to the
/// whole file in the same run. When every file has passed, <c>install</c> runs (still off the
/// frame). The frame only reads <see cref="ReceivedBytes"/>, <see cref="TotalBytes"/> and, at the
/// end, <see cref="Outcome"/>.
/// </summary>
internal sealed class UpdateTransfer
{
    private readonly FileHosts _hosts;
    private readonly IReadOnlyList<TransferItem> _items;
    private readonly int _parallel;
    private readonly Func<TransferOutcome> _install;
    private readonly ConcurrentQueue<TransferItem> _queue;
    private readonly ConcurrentQueue<(string Text, bool Warning)> _log = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Slot[] _slots;
    private long _total;
    private long _done;
    private TransferOutcome? _failure;
    private volatile TransferOutcome? _outcome;
    private int _fallbacksLogged;

    private sealed class Slot
    {
        public volatile WebRequest? Request;
        public volatile PartFileHandler? Handler;
    }

    public UpdateTransfer(FileHosts hosts, IReadOnlyList<TransferItem> items, int parallel, Func<TransferOutcome> install)
    {
        _hosts = hosts;
        _items = items;
        _parallel = Math.Clamp(parallel, 1, Math.Max(1, items.Count));
        _install = install;
        _queue = new ConcurrentQueue<TransferItem>(items);
        _slots = Enumerable.Range(0, _parallel).Select(_ => new Slot()).ToArray();
        foreach (var item in items) _total += item.Patch?.Size ?? item.Entry.Size;
    }

    /// <summary>The bytes this update fetches (patches where they apply); grows when a patch falls back to its whole file.</summary>
    public long TotalBytes => Math.Max(1, Interlocked.Read(ref _total));

    public long ReceivedBytes
    {
        get
        {
            long sum = Interlocked.Read(ref _done);
            foreach (var s in _slots)
                if (s.Request is { } r && s.Handler is { } h) sum += h.Offset + (long)r.DownloadedBytes;
            return Math.Min(sum, TotalBytes);
        }
    }

    /// <summary>Null while running; then the result (files installed on success).</summary>
    public TransferOutcome? Outcome => _outcome;

    /// <summary>Log lines of the workers, handed to the caller on the main thread.</summary>
    public void FlushLog(Action<string, bool> write)
    {
        while (_log.TryDequeue(out var line)) write(line.Text, line.Warning);
    }

    public void Start() => Task.Run(Run);

    /// <summary>Stops the workers (running requests are aborted; their partial files stay).</summary>
    public void Cancel()
    {
        Fail(new TransferOutcome(0, "cancelled"));
    }

    private async Task Run()
    {
        TransferOutcome outcome;
        try
        {
            var workers = Enumerable.Range(0, _parallel).Select(i => Task.Factory.StartNew(() => Work(_slots[i]), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
            await Task.WhenAll(workers).ConfigureAwait(false);
            outcome = Volatile.Read(ref _failure) ?? _install();
        }
        catch (Exception e)
        {
            outcome = Volatile.Read(ref _failure) ?? new TransferOutcome(200, e.ToString(), DiskSpace.IsFull(e));
        }
        _outcome = outcome;
    }

    private void Work(Slot slot)
    {
        while (!_stop.IsCancellationRequested && _queue.TryDequeue(out var item))
        {
            TransferOutcome result;
            try { result = Fetch(item, slot); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result = new TransferOutcome(200, $"{item.Entry.Path}: {e.Message}", DiskSpace.IsFull(e));
            }
            if (!result.Succeeded)
            {
                Fail(result);
                return;
            }
        }
    }

    private void Fail(TransferOutcome failure)
    {
        if (Interlocked.CompareExchange(ref _failure, failure, null) is not null) return;
        _stop.Cancel();
        foreach (var s in _slots) s.Request?.Abort();
    }

    private TransferOutcome Fetch(TransferItem item, Slot slot)
    {
        var entry = item.Entry;
        if (item.Patch is { } patch)
        {
            string? why = TryPatch(item, patch, slot, out var noSpace);
            if (noSpace is not null) return noSpace;
            if (why is null) return TransferOutcome.Success;
            if (Interlocked.Increment(ref _fallbacksLogged) == 1)
                Warn($"{entry.Path}: the patch could not be used ({why}); fetching the whole file" + (_items.Count(i => i.Patch is not null) > 1 ? " (further fallbacks are not logged)." : "."));
            Interlocked.Add(ref _total, entry.Size);
        }
        var got = Get(entry.Path, item.PartPath, entry.Size, entry.Md5, slot);
        if (got.Succeeded) Interlocked.Add(ref _done, entry.Size);
        return got;
    }

    /// <summary>Fetches and applies the patch into the partial file; null when it worked, else why not.</summary>
    private string? TryPatch(TransferItem item, PatchEntry patch, Slot slot, out TransferOutcome? noSpace)
    {
        noSpace = null;
        string patchPart = item.PartPath + ".patch";
        var got = Get(patch.Url, patchPart, patch.Size, null, slot);
        Interlocked.Add(ref _done, patch.Size);
        if (!got.Succeeded)
        {
            Delete(patchPart);
            if (got.NoSpace) noSpace = got;
            return got.Error.Length > 0 ? got.Error : "http status code = " + got.Status.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            byte[] old = File.ReadAllBytes(item.BasePath!);
            if (!string.Equals(Convert.ToHexStringLower(MD5.HashData(old)), patch.Base, StringComparison.OrdinalIgnoreCase))
                return "the installed file changed";
            byte[] result;
            try { result = ZstdPatch.Apply(old, File.ReadAllBytes(patchPart), item.Entry.Size); }
            catch (InvalidDataException e) { return e.Message; }
            string md5 = Convert.ToHexStringLower(MD5.HashData(result));
            if (result.Length != item.Entry.Size || !string.Equals(md5, item.Entry.Md5, StringComparison.OrdinalIgnoreCase))
                return $"the patched file has the digest {md5}, the list says {item.Entry.Md5}";
            Directory.CreateDirectory(Path.GetDirectoryName(item.PartPath)!);
            File.WriteAllBytes(item.PartPath, result);
            return null;
        }
        catch (IOException e) when (DiskSpace.IsFull(e))
        {
            Delete(item.PartPath);
            noSpace = new TransferOutcome(200, $"{item.Entry.Path}: {e.Message}", NoSpace: true);
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally { Delete(patchPart); }
    }

    /// <summary>
    /// Fetches one file from the first host that has it into <paramref name="partPath"/>, continuing
    /// a partial file, moving on to the next host when one fails. With <paramref name="md5"/> the
    /// result must have that digest.
    /// </summary>
    private TransferOutcome Get(string relative, string partPath, long size, string? md5, Slot slot)
    {
        var notFound = new HashSet<int>();
        TransferOutcome last = new(0, "");
        bool allowResume = true, restarted = false;
        while (true)
        {
            if (_stop.IsCancellationRequested) return Volatile.Read(ref _failure) ?? new TransferOutcome(0, "cancelled");
            int host = _hosts.FirstAlive(notFound);
            if (host < 0) return last;
            var r = GetOnce(_hosts[host] + "/" + relative, partPath, size, allowResume, slot);
            if (r.DiskFull) return new TransferOutcome(200, $"{relative}: {r.Error}", NoSpace: true);
            if (r.Status == 200 && r.WroteFile)
            {
                string? problem = Problem(r, size, md5);
                if (problem is null) return TransferOutcome.Success;
                problem = relative + ": " + problem;
                Delete(partPath);
                allowResume = false;
                if (r.Resumed && !restarted)
                {
                    Warn($"The continued download failed its check ({problem}); fetching it again from the start.");
                    restarted = true;
                    continue;
                }
                last = new TransferOutcome(200, problem);
                LeaveHost(host, problem);
                continue;
            }
            if (r.Status == 200 || r.Status == 206 || r.Status == 416)
            {
                // The answer did not continue the partial file: start it over, once.
                Delete(partPath);
                allowResume = false;
                if (!restarted) { restarted = true; continue; }
                last = new TransferOutcome(r.Status, "the server's answer does not continue the partial file");
                LeaveHost(host, last.Error);
                continue;
            }
            last = new TransferOutcome(r.Status, "");
            if (r.Status is >= 400 and < 500)
            {
                notFound.Add(host);
                continue;
            }
            if (_stop.IsCancellationRequested) continue;
            LeaveHost(host, r.Status == 0 ? r.Error : $"HTTP {r.Status}");
        }
    }

    private static string? Problem(Attempt r, long size, string? md5)
    {
        long length;
        try { length = new FileInfo(r.PartPath).Length; }
        catch (IOException e) { return e.Message; }
        if (length != size) return $"received {length} bytes, the list says {size}";
        if (md5 is null || string.Equals(r.Md5, md5, StringComparison.OrdinalIgnoreCase)) return null;
        return $"the MD5 digest {r.Md5} differs from the list's {md5}";
    }

    private void LeaveHost(int host, string why)
    {
        if (_hosts.Fail(host))
            Warn($"The file host {_hosts[host]} failed ({why}); " + (_hosts.FirstAlive() is int next and >= 0 ? $"the remaining files come from {_hosts[next]}." : "no other host is left."));
    }

    private sealed record Attempt(long Status, bool WroteFile, bool Resumed, string PartPath, string? Md5, string Error, bool DiskFull);

    private static Attempt GetOnce(string url, string partPath, long size, bool allowResume, Slot slot)
    {
        long offset = 0;
        if (allowResume && File.Exists(partPath))
        {
            offset = new FileInfo(partPath).Length;
            if (offset >= size) { Delete(partPath); offset = 0; }
        }
        else if (!allowResume) Delete(partPath);
        var handler = new PartFileHandler(partPath, offset);
        var request = new WebRequest(url, "GET", handler) { MaxBodyBytes = size + 1024L * 1024, Timeout = Math.Max(1, WebRequest.DefaultTimeoutSeconds) };
        handler.Request = request;
        if (offset > 0) request.SetRequestHeader("Range", "bytes=" + offset.ToString(CultureInfo.InvariantCulture) + "-");
        slot.Handler = handler;
        slot.Request = request;
        try
        {
            request.SendAndWait();
            long code = request.ResponseCode;
            bool networkError = request.Result is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError;
            long status = code is 200 or 206 && !networkError ? 200 : networkError && code is 200 or 206 ? 0 : code;
            return new Attempt(status, handler.WroteFile && status == 200, offset > 0, partPath, handler.Md5Hex, request.Error ?? "", handler.DiskFull);
        }
        finally
        {
            slot.Request = null;
            slot.Handler = null;
            request.Dispose();
        }
    }

    private void Warn(string text) => _log.Enqueue((text, true));

    private static void Delete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
