namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's debug log: stderr plus an event that tests and sinks can listen to.</summary>
public static class Log
{
    static readonly object Gate = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Lines at or above this level reach stderr; tests raise it to keep output quiet.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The message on the first line, then the exception as .NET prints it: type, inner exceptions and stacks.</summary>
    public static void Exception(Exception e) => Write(LogLevel.Error, e.Message + "\n" + e);

    static void Write(LogLevel level, string message)
    {
        if (level >= ConsoleLevel)
        {
            lock (Gate) Console.Error.WriteLine($"[{level}] {message}");
        }
        Written?.Invoke(level, message);
    }
}
