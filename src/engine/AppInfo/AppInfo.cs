using System.Diagnostics;
using System.Reflection;

namespace Engine;

/// <summary>Facts about the app and the device it runs on, and handing addresses to the desktop.</summary>
public static class AppInfo
{
    /// <summary>Starts a process for OpenUrl; tests replace it. Returns false when nothing could be started.</summary>
    public static Func<ProcessStartInfo, bool> Launcher
    {
        get => launcher;
        set => launcher = value ?? DefaultLauncher;
    }

    static Func<ProcessStartInfo, bool> launcher = DefaultLauncher;

    public static int ScreenWidth => Screen.Width;
    public static int ScreenHeight => Screen.Height;
    /// <summary>Dots per inch, 0 when unknown.</summary>
    public static float Dpi => Screen.Dpi;
    /// <summary>The whole window on a desktop.</summary>
    public static Rect SafeArea => Screen.SafeArea;

    /// <summary>The app's version ("1.2.3"), from the executable's assembly.</summary>
    public static string Version
    {
        get
        {
            var asm = Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                int plus = info.IndexOf('+');
                return plus >= 0 ? info[..plus] : info;
            }
            var v = asm.GetName().Version;
            return v == null ? "0.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
        }
    }

    /// <summary>The build number: the fourth part of the assembly version (its revision), else the third.</summary>
    public static int BuildNumber
    {
        get
        {
            var v = (Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly).GetName().Version;
            if (v == null) return 0;
            return v.Revision > 0 ? v.Revision : Math.Max(0, v.Build);
        }
    }

    /// <summary>
    /// Opens a web page or mail link with the desktop's handler. Only http, https and mailto addresses are passed
    /// on, as one argument, never through a shell. False when refused or nothing could be started.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!IsSafeUrl(url))
        {
            Log.Warning($"Refused to open address: {Shorten(url)}");
            return false;
        }
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(url);
        try
        {
            if (Launcher(psi)) return true;
            Log.Warning("The address could not be opened: no handler started");
            return false;
        }
        catch (Exception e)
        {
            Log.Warning($"The address could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http, https or mailto address without control characters.</summary>
    public static bool IsSafeUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (url.Any(char.IsControl) || url.StartsWith('-')) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme is "http" or "https" or "mailto";
    }

    static string Shorten(string? s) => s == null ? "(none)" : s.Length > 80 ? s[..80] + "..." : s;

    static bool DefaultLauncher(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
