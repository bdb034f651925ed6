using System.Runtime.CompilerServices;

namespace Game.Foundation.Dialog;

/// <summary>Breadcrumbs for the crash reports, through the SDK's log service.</summary>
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
        catch (Exception)
        {
            // Before start-up has registered the log service there is nowhere to write to.
            return;
        }
        log.Log(message, memberName, sourceFilePath, sourceLineNumber);
    }
}
