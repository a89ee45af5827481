namespace ZT.Platform.Storage;

/// <summary>Saves the preferences on a pool thread, one save at a time, the newest record always last.</summary>
/// <remarks>
/// A record queued while a save runs replaces any older one still waiting: only the newest matters, and it is always
/// written. <see cref="Flush"/> waits until nothing is queued or being written.
/// </remarks>
internal sealed class PreferencesWriter
{
    private readonly object _gate = new();
    private readonly Func<OrderedDictionary<string, object>, bool> _save;
    private readonly Action<bool> _saved;
    private OrderedDictionary<string, object> _next;
    private bool _running;

    /// <param name="save">Writes one record; false when it could not.</param>
    /// <param name="saved">Hears after each save whether it worked.</param>
    public PreferencesWriter(Func<OrderedDictionary<string, object>, bool> save, Action<bool> saved)
    {
        _save = save;
        _saved = saved;
    }

    /// <summary>Queues <paramref name="record"/> (a copy the caller no longer changes).</summary>
    public void Queue(OrderedDictionary<string, object> record)
    {
        lock (_gate)
        {
            _next = record;
            if (_running) return;
            _running = true;
        }
        // the caller's context goes along: a failed save is logged to its host's log
        ThreadPool.QueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
    }

    /// <summary>Waits until every queued record is written (or failed); false if that had not happened in time.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_running)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Drain()
    {
        while (true)
        {
            OrderedDictionary<string, object> record;
            lock (_gate)
            {
                record = _next;
                _next = null;
                if (record == null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
            bool ok;
            try { ok = _save(record); }
            catch (Exception e)
            {
                // the writer must outlive a surprise, or every later change would be lost
                Console.Error.WriteLine("Preferences: a save failed: " + e);
                ok = false;
            }
            _saved(ok);
        }
    }
}
