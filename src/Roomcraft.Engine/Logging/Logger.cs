namespace Roomcraft.Engine;

/// <summary>
/// One engine log: filters by level and fans entries out to its sinks. Safe to call from the main thread and
/// the occasional worker thread; entries are written whole, one at a time. The logger owns the sinks added
/// to it: disposing it disposes them (closing a log file) and later entries go nowhere.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object gate = new();
    private readonly HashSet<ILogSink> failedSinks = new(ReferenceEqualityComparer.Instance);
    // Replaced, never edited, so a sink that adds or removes sinks while writing cannot break the loop.
    private ILogSink[] sinks = [];

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            if (Array.IndexOf(sinks, sink) < 0) sinks = [.. sinks, sink];
        }
    }

    public bool RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            if (Array.IndexOf(sinks, sink) < 0) return false;
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
            failedSinks.Remove(sink);
            return true;
        }
    }

    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        message ??= "";
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(level, message);
                }
                catch (Exception ex)
                {
                    // A broken sink must not take the others (or the caller) down with it; say so once.
                    if (failedSinks.Add(sink)) ReportToStandardError($"log sink {sink.GetType().Name} failed: {ex.Message}");
                }
            }
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Flush();
                }
                catch (Exception ex)
                {
                    if (failedSinks.Add(sink)) ReportToStandardError($"log sink {sink.GetType().Name} failed: {ex.Message}");
                }
            }
        }
    }

    public void Dispose()
    {
        ILogSink[] owned;
        lock (gate)
        {
            owned = sinks;
            sinks = [];
            failedSinks.Clear();
        }
        foreach (var sink in owned)
        {
            try
            {
                (sink as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                ReportToStandardError($"log sink {sink.GetType().Name} failed to close: {ex.Message}");
            }
        }
    }

    internal static void ReportToStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine("[E] " + line);
        }
        catch (Exception)
        {
            // Nowhere left to report to.
        }
    }
}
