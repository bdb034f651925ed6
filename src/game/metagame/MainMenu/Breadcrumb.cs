using System.Runtime.CompilerServices;

namespace Game;

/// <summary>Button breadcrumbs through the SDK's log service; dropped while no log service is provided.</summary>
public static class Breadcrumb
{
    public static void Log(string message = "", [CallerMemberName] string memberName = "",
        [CallerFilePath] string sourceFilePath = "", [CallerLineNumber] int sourceLineNumber = 0)
    {
        QV.ILogManager log;
        try
        {
            log = QV.ServiceLocator.Resolve<QV.ILogManager>();
        }
        catch (ArgumentException)
        {
            return;
        }
        log.Log(message, memberName, sourceFilePath, sourceLineNumber);
    }
}
