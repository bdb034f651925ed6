using System.Runtime.CompilerServices;

namespace Game;

/// <summary>One log breadcrumb per button handler, through the SDK's log service when it is registered.</summary>
public static class Breadcrumb
{
    public static void Log(string message = "", [CallerMemberName] string member = "",
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        QV.ILogManager log;
        try
        {
            log = QV.ServiceLocator.Resolve<QV.ILogManager>();
        }
        catch (Exception)
        {
            return;
        }
        log.Log(message, member, file, line);
    }
}
