using System.Numerics;
using Engine;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Pairs;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Scene;
using Game.LevelPlay.Skins;

namespace Game.LevelPlay.Stages;

/// <summary>
/// The stage-select run as scenes: "StageSelect" holds the manager's home and stage panels, "stage_0" to
/// "stage_2" each play a stage's boards (sum 13, same rank, then the chain rule). The menus lead to none of
/// them; they open with --scene NAME.
/// </summary>
public static class StageScenes
{
    public const string SelectScene = "StageSelect";

    /// <summary>Boards of each stage and the levels whose boards they deal.</summary>
    public static readonly int[][] StageLevels = [[1, 2], [3, 4], [5]];
    public static readonly MainRule[] StageRules = [MainRule.sum13, MainRule.matchSameRank, MainRule.chain];
    public static readonly string[] StageNames = ["Sum 13", "Same rank", "Classic"];

    public static void Register()
    {
        if (!SceneManager.IsRegistered(SelectScene)) SceneManager.Register(SelectScene, BuildSelect);
        for (int s = 0; s < StageLevels.Length; s++)
        {
            int stage = s;
            string name = stageButton.ScenePrefix + s;
            if (!SceneManager.IsRegistered(name)) SceneManager.Register(name, () => BuildStage(stage));
        }
    }

    static void BuildSelect()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(BoardLayout.CameraCentre, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = BoardLayout.CameraHalfHeight;
        cam.Background = new Color(0.08f, 0.1f, 0.2f);
        var m = GameMaster.Live;
        if (m == null) m = StageScreens.Create(logoSeconds: 1.5f);
        else if (m.current_screen_selected is GameMaster.current_screen.loading or GameMaster.current_screen.game or GameMaster.current_screen.pause)
            m.Show_this_screen(GameMaster.current_screen.stage);
        Time.TimeScale = 1f;
    }

    /// <summary>A stage's board: the stage's progress picks the board, the stage's rule plays it.</summary>
    public static deck? BuildStage(int stage)
    {
        var m = GameMaster.Live ?? StageScreens.Create(logoSeconds: 0f);
        m.Close_pause();
        m.Stop_music();
        m.current_stage = stage;
        if (!m.create_a_stage_icon_for_each_board) m.current_icon = stage;
        int level = StageLevels[stage][m.Board_to_play(stage)];
        var d = LevelScenes.Build(stage + 1, level, c =>
        {
            c.main_rule_selected = StageRules[stage];
            c.stage_board = true;
            InstallPile(c);
        }, StageNames[stage]);
        if (d != null) m.Copy_win_conditions(stage, d.win_conditions_satisfied);
        m.Show_this_screen(GameMaster.current_screen.game);
        return d;
    }

    /// <summary>Gives the pile its tap handler and pick marker, and the controller its marker picture.</summary>
    public static void InstallPile(deck d)
    {
        d.card_selected_sprite = Assets.LoadSprite("Textures/Cards/card_selected", LevelPictures.CardPixelsPerUnit);
        if (d.target_new_card is not { } pile) return;
        var go = pile.GameObject;
        if (go.GetComponent<BoxCollider2D>() == null) go.AddComponent<BoxCollider2D>().Size = BoardLayout.CardSize;
        var marker = new GameObject("Pile marker", go.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        var sr = marker.AddComponent<SpriteRenderer>();
        sr.SortingOrder = 1;
        sr.Enabled = false;
        var target = go.GetComponent<Target_deck>() ?? go.AddComponent<Target_deck>();
        target.selected = sr;
    }
}
