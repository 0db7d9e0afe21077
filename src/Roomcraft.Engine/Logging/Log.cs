using System.Diagnostics.CodeAnalysis;

namespace Roomcraft.Engine;

/// <summary>
/// The engine log as the code sees it. Each engine sets <see cref="Current"/> for the thread it runs on, so
/// two engines in one process (as in tests) keep separate logs; threads without one use <see cref="Default"/>.
/// </summary>
public static class Log
{
    [ThreadStatic]
    private static Logger? current;

    /// <summary>Process-wide fallback, writing to the console.</summary>
    public static Logger Default { get; } = CreateDefault();

    /// <summary>This thread's logger; setting null falls back to <see cref="Default"/>.</summary>
    [AllowNull]
    public static Logger Current
    {
        get => current ?? Default;
        set => current = value;
    }

    /// <summary>Makes <paramref name="logger"/> this thread's logger until the result is disposed (on the same thread).</summary>
    public static IDisposable Use(Logger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        var restore = new Restore(current);
        current = logger;
        return restore;
    }

    public static void Debug(string message) => Current.Write(LogLevel.Debug, message);

    public static void Info(string message) => Current.Write(LogLevel.Info, message);

    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);

    public static void Error(string message) => Current.Write(LogLevel.Error, message);

    /// <summary>Logs at Error level: the context, then the exception's type, message and stack (inner exceptions included).</summary>
    public static void Exception(Exception ex, string? context = null)
    {
        // Called from catch blocks: must not throw over the exception being reported.
        string detail = ex?.ToString() ?? "(no exception)";
        Current.Write(LogLevel.Error, string.IsNullOrEmpty(context) ? detail : context + ": " + detail);
    }

    private static Logger CreateDefault()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }

    private sealed class Restore(Logger? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            current = previous;
        }
    }
}
