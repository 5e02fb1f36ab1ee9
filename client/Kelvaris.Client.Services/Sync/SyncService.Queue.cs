using System.Globalization;
using Kelvaris.Rules;

namespace Kelvaris.Net;

// The queue and its file: what waits, the batch posted from its front, and the version it rests on.
public sealed partial class SyncService
{
    /// <summary>Appends a command to the queue and its file; the first waiting command starts the debounce.</summary>
    public void Enqueue(GameCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        _queue.Add(command);
        SaveQueue();
        if (_dirtySince < 0)
            _dirtySince = Now;
    }

    /// <summary>
    /// The batch that waits for an answer, else a new one of the first commands under a new key, written to the queue
    /// file before it is posted so that a stop mid-flush still knows the key.
    /// </summary>
    private List<GameCommand> NextBatch(out string key)
    {
        if (_batch is null)
        {
            _batch = new SentBatch(Guid.NewGuid().ToString("N"), Math.Min(MaxBatch, _queue.Count));
            _postedAgain = false;
            SaveQueue();
        }
        else
        {
            _postedAgain = true;
        }

        key = _batch.Key;
        return _queue.GetRange(0, Math.Min(_batch.Count, _queue.Count));
    }

    /// <summary>Empties the queue and its file, then reports each command that was in it with the error.</summary>
    private void DiscardQueue(string error, Func<int, string> warning)
    {
        var discarded = _queue.ToArray();
        _queue.Clear();
        _batch = null;
        SaveQueue();
        _dirtySince = -1f;
        if (discarded.Length > 0)
            Runtime.Logger.Warning(warning(discarded.Length));
        foreach (var command in discarded)
            Reject(command, error);
    }

    /// <summary>Takes the version, written with the queue in one write; the preference follows for older clients.</summary>
    private void SetVersion(long version)
    {
        _version = version;
        SaveQueue();
        Runtime.Preferences.SetString(VersionKey, version.ToString(CultureInfo.InvariantCulture));
        Runtime.Preferences.Save();
    }

    /// <summary>
    /// Takes the posted commands off the queue by identity: never more than were sent, never one queued later. The
    /// caller writes the queue, with the version the answer brought when it brought one.
    /// </summary>
    private void RemoveSent(List<GameCommand> batch)
    {
        foreach (var command in batch)
        {
            var index = _queue.FindIndex(c => ReferenceEquals(c, command));
            if (index >= 0)
                _queue.RemoveAt(index);
        }

        _batch = null;
        if (_queue.Count == 0)
        {
            _dirtySince = -1f;
        }
        else
        {
            _dirtySince = Now;
            _due = _postedAgain;
        }
    }

    private bool StartsWith(List<GameCommand> batch)
    {
        if (_queue.Count < batch.Count)
            return false;
        for (var i = 0; i < batch.Count; i++)
        {
            if (!ReferenceEquals(_queue[i], batch[i]))
                return false;
        }

        return true;
    }

    private void SaveQueue()
    {
        try
        {
            CommandQueueFile.Save(Runtime.Data, _queue, _batch, _version);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Runtime.Logger.Warning("queue save failed: " + ex.Message);
        }
    }
}
