using System.Diagnostics;
using Desktop.Host;

namespace Desktop.Tests;

/// <summary>A test that opens a window: reported as skipped where there is no display, never as passed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable) Skip = WindowNeeds.NoDisplay;
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.DisplayAvailable) Skip = WindowNeeds.NoDisplay;
    }
}

/// <summary>A test that clicks into a window with xdotool: skipped without an X display or without xdotool.</summary>
public sealed class ClickFactAttribute : FactAttribute
{
    public ClickFactAttribute()
    {
        if (WindowNeeds.WhyNoClicks() is { } why) Skip = why;
    }
}

/// <inheritdoc cref="ClickFactAttribute"/>
public sealed class ClickTheoryAttribute : TheoryAttribute
{
    public ClickTheoryAttribute()
    {
        if (WindowNeeds.WhyNoClicks() is { } why) Skip = why;
    }
}

/// <summary>A test that reads window properties with xprop: skipped without an X display or without xprop.</summary>
public sealed class XpropFactAttribute : FactAttribute
{
    public XpropFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = WindowNeeds.NoDisplay;
        else if (!WindowNeeds.Runs("xprop", "-version"))
            Skip = "needs xprop (.ci/run installs x11-utils)";
    }
}

public static class WindowNeeds
{
    public const string NoDisplay = "no display (DISPLAY is not set); run under xvfb-run to open the window";

    /// <summary>Why clicks cannot be sent into a window here (no X display, no xdotool), or null.</summary>
    public static string? WhyNoClicks()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return NoDisplay;
        return XdoTool("version") ? null : "needs xdotool (.ci/run installs it)";
    }

    /// <summary>Runs xdotool; false when it is missing or fails.</summary>
    public static bool XdoTool(string args) => Runs("xdotool", args);

    /// <summary>Runs a tool; false when it is missing or fails.</summary>
    public static bool Runs(string tool, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false });
            if (p == null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
