using System.Numerics;
using Desktop.Host;

namespace Desktop.Tests.Host;

public sealed class QuickClicksTests
{
    sealed class Script : IRawButtonSource
    {
        public readonly List<RawButton> Next = new();

        public IReadOnlyList<RawButton> Drain()
        {
            var batch = Next.ToList();
            Next.Clear();
            return batch;
        }

        public void Dispose() { }
    }

    static readonly Vector2 Inside = new(110, 220), Outside = new(900, 900), Window = new(100, 200);

    static Vector2? ToWindow(Vector2 root) => root.X < 500 ? root - Window : null;

    // One poll per word: raw events (D down in the window, O down outside it, U up), then what the window saw
    // (p pressed, h held, . up). Expected: the engine's held state per poll.
    [Theory]
    [InlineData("DU. . . .", "1000")] // a tap between two polls
    [InlineData("D. U. . .", "0100")] // press and release split over two raw batches, neither seen by the window
    [InlineData("DUDU. . . . .", "10100")] // a double tap
    [InlineData("Dp h U. .", "1100")] // the window saw it
    [InlineData("D. p h U. .", "01100")] // a slow click whose raw press came before the window's poll
    [InlineData("Dp UDU. . . .", "10100")] // released, then tapped again before the next poll
    [InlineData("OU. . .", "000")] // on the title bar or another window
    [InlineData(". p . . .", "01000")] // a click the raw events missed is left alone
    public void MissedClicksArePlayedBackOnce(string polls, string expected)
    {
        var script = new Script();
        using var clicks = new QuickClicks(script);
        var held = "";
        foreach (var poll in polls.Split(' '))
        {
            foreach (var c in poll[..^1])
                script.Next.Add(new RawButton(c != 'U', c == 'O' ? Outside : Inside));
            char w = poll[^1];
            var (mouse, h, _) = clicks.Apply(new Vector2(1, 2), w != '.', w == 'p', true, ToWindow);
            if (h && w == '.') Assert.Equal(Inside - Window, mouse);
            held += h ? '1' : '0';
        }
        Assert.Equal(expected, held);
    }

    [Fact]
    public void PressedIsReportedOnlyOnThePlayedBackDownFrameAndNothingWhileUnfocused()
    {
        var script = new Script();
        using var clicks = new QuickClicks(script);
        script.Next.AddRange([new RawButton(true, Inside), new RawButton(false, Inside)]);
        Assert.Equal((Inside - Window, true, true), clicks.Apply(default, false, false, true, ToWindow));
        Assert.Equal((Inside - Window, false, false), clicks.Apply(default, false, false, true, ToWindow));
        script.Next.AddRange([new RawButton(true, Inside), new RawButton(false, Inside)]);
        Assert.Equal((new Vector2(1, 2), false, false), clicks.Apply(new Vector2(1, 2), false, false, false, ToWindow));
        Assert.Equal((new Vector2(1, 2), false, false), clicks.Apply(new Vector2(1, 2), false, false, true, ToWindow));
    }

    [Fact]
    public void WithoutASourceTheWindowsInputPassesThrough()
    {
        using var clicks = new QuickClicks(null);
        Assert.False(clicks.Listening);
        Assert.Equal((new Vector2(3, 4), true, true), clicks.Apply(new Vector2(3, 4), true, true, true, ToWindow));
    }
}
