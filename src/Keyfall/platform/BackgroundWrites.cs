namespace Keyfall.Platform;

/// <summary>
/// Files that a frame saves are written by a worker, so the frame does not wait for the disk
/// (a save with its two flushes to disk takes from 2 to over 10 ms). Writes keep the order they
/// were asked in; a file asked for again before its turn is written once, with the newest bytes.
/// </summary>
public sealed class BackgroundWrites
{
    sealed class Write(string path, byte[] bytes, Action<Exception> failed)
    {
        public readonly string path = path;
        public byte[] bytes = bytes;
        public Action<Exception> failed = failed;
    }

    readonly object gate = new();
    readonly List<Write> waiting = new();
    bool writing;

    /// <summary>Queues the write; a failure to write is handed to <paramref name="failed"/> on the worker.</summary>
    public void Queue(string path, byte[] bytes, Action<Exception> failed)
    {
        lock (gate)
        {
            var same = waiting.Find(w => w.path == path);
            if (same != null)
            {
                same.bytes = bytes;
                same.failed = failed;
                return;
            }
            waiting.Add(new Write(path, bytes, failed));
            if (writing) return;
            writing = true;
        }
        // The engine flows to the worker with the execution context, for the log and the tests' hooks.
        Task.Run(WriteAll);
    }

    /// <summary>Returns once every queued write has been made or has failed.</summary>
    public void Wait()
    {
        lock (gate)
            while (writing) Monitor.Wait(gate);
    }

    void WriteAll()
    {
        while (true)
        {
            Write next;
            lock (gate)
            {
                if (waiting.Count == 0)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                next = waiting[0];
                waiting.RemoveAt(0);
            }
            try
            {
                FileStore.WriteAllBytes(next.path, next.bytes);
            }
            catch (Exception e)
            {
                next.failed(e);
            }
        }
    }
}
