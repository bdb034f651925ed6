using System.Reflection;
using Engine;

namespace Game;

/// <summary>What the menus ask of the host app: its version, and the store page and mail links it opens.</summary>
public static class AppFacts
{
    public const string FeedbackAddress = "feedback@marrowbell.example";

    /// <summary>Links handed to the host, newest last.</summary>
    public static List<string> OpenedUrls { get; } = new();

    public static void Reset() => OpenedUrls.Clear();

    public static string VersionName
    {
        get
        {
            var v = typeof(AppFacts).Assembly.GetName().Version;
            return v == null ? "1.0" : $"{v.Major}.{v.Minor}";
        }
    }

    /// <summary>The app's build number.</summary>
    public static int VersionCode => typeof(AppFacts).Assembly.GetName().Version?.Build ?? 0;

    public static string StorePageUrl => "market://details?id=" + GameSettings.Current.StoreAppId;

    /// <summary>Hands a link to the host; only store and mail links are passed on.</summary>
    public static void OpenUrl(string url)
    {
        if (!url.StartsWith("market://", StringComparison.Ordinal) && !url.StartsWith("mailto:", StringComparison.Ordinal))
        {
            Log.Warning("Refused to open a link of an unknown kind");
            return;
        }
        OpenedUrls.Add(url);
        Log.Info("Open link: " + (url.StartsWith("mailto:", StringComparison.Ordinal) ? "mailto:" + FeedbackAddress : url));
    }
}
