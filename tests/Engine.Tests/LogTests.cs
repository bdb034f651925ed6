/*
 * Checks the text that Log.Exception writes for a nested exception, read from the entries
 * EngineTest captures.
 */
namespace Engine.Tests;

public sealed class LogTests : EngineTest
{
    [Fact]
    public void An_exception_is_logged_with_its_message_first_then_its_type_and_inner_exceptions()
    {
        Exception thrown;
        try
        {
            // Both exceptions are really thrown, since only a thrown exception carries the stack
            // trace in which the test method's name is looked for.
            try { throw new FormatException("inner cause"); }
            catch (Exception inner) { throw new InvalidOperationException("outer failure", inner); }
        }
        catch (Exception e) { thrown = e; }

        Log.Exception(thrown);

        var line = Assert.Single(Logged, l => l.level == LogLevel.Error).text;
        Assert.StartsWith("outer failure\n", line);
        Assert.Contains("System.InvalidOperationException: outer failure", line);
        Assert.Contains("System.FormatException: inner cause", line);
        Assert.Contains(nameof(An_exception_is_logged_with_its_message_first_then_its_type_and_inner_exceptions), line);
    }
}
