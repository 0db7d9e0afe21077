namespace Roomcraft.Engine;

/// <summary>Writes one "[I] message" line per entry; warnings and errors go to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? output;
    private readonly TextWriter? error;

    /// <summary>Writes to whatever <see cref="Console.Out"/> and <see cref="Console.Error"/> are at the time.</summary>
    public ConsoleLogSink()
    {
    }

    /// <summary>Writes to the given writers instead of the console (so tests need not redirect the process's console).</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        this.error = error ?? throw new ArgumentNullException(nameof(error));
    }

    public void Write(LogLevel level, string message)
    {
        var writer = level >= LogLevel.Warning ? error ?? Console.Error : output ?? Console.Out;
        writer.WriteLine(LogFormat.Line(level, message));
    }
}
