/*
 * Builds on LevelFixture to give flow tests a clean set of global services, dialog state and scene
 * flags. The constructor clears the static state, then registers a recorder for analytics, and
 * Dispose clears the services again before the base tears down. Tests read the outcome through the
 * helpers for errors, scene objects and sent events.
 */
using Engine;
using Game.Tests.LevelPlay;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.LevelPlay;
using Game.LevelPlay.Gui;
using Game.Services.Ads;
using Game.Services.Analytics;

namespace Game.Tests.Flow;

/// <summary>A level scene with its endings, dialogs and exits; analytics events are recorded.</summary>
public abstract class FlowFixture : LevelFixture
{
    protected readonly RecordingAnalytics Events = new();

    protected FlowFixture()
    {
        ServiceLocator.Reset();
        AnalyticsController.Reset();
        MultiAdsController.Reset();
        // Must follow the reset of the locator, which would otherwise undo this registration.
        ServiceLocator.AddService<IAnalyticsManager>(Events);
        DialogAction.Reset();
        DataManager.IsShowDialog = false;
        DataManager.GoToPlaying = false;
        DataManager.GoToPlayingLevel = 0;
        SceneManager.Register(GameScenes.MainScene, () => new GameObject("Menu stand-in"));
    }

    public override void Dispose()
    {
        DialogAction.Reset();
        DataManager.IsShowDialog = false;
        ServiceLocator.Reset();
        AnalyticsController.Reset();
        MultiAdsController.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Empty when nothing at Error level or above was logged.
    /// </summary>
    protected string Errors => string.Join("\n", Logs.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text));

    /// <summary>
    /// Read from Deck on each use, so it follows a change of scene.
    /// </summary>
    protected static PlaySceneScript Play => Deck.playScene!;
    protected static end_screen Screen => Deck.my_end_screen!;

    protected List<Dictionary<string, object>> EventsNamed(string name) =>
        Events.Sent.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Key, p => p.Value)).ToList();
}

public sealed class RecordingAnalytics : IAnalyticsManager
{
    public readonly List<(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)> Sent = [];

    /// <summary>
    /// Calls back at once, before Init returns.
    /// </summary>
    public void Init(Action callback) => callback();

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => Sent.Add((name, parameters));
}
