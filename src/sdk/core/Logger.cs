/*
 * Prints tagged SDK lines to the engine console; the tag given at construction leads the message,
 * so "hi" under the tag "qvkit" prints as "qvkit: hi".
 */
namespace QV;

public enum LogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
}

public interface ILogger
{
    void Debug(string message);
}

/// <summary>The SDK's console logger: tag + ": " + message.</summary>
public sealed class Logger : ILogger
{
    readonly string _tag;

    public Logger(string tag) => _tag = tag;

    public LogLevel LogLevel { get; } = LogLevel.Verbose;

    public void Debug(string message)
    {
        if (LogLevel <= LogLevel.Warning) Engine.Log.Info(_tag + ": " + message);
    }
}
