#pragma warning disable CS8981
using Engine;
using Game.LevelPlay.Stages;

namespace Game.LevelPlay;

// The board controller of a stage scene: a won board counts towards its stage and returns to the stage menu.
public sealed partial class deck
{
    /// <summary>The board is played from the stage-select screens, not as a level of the player's progress.</summary>
    public bool stage_board;

    /// <summary>Seconds between the last card leaving and the stage menu.</summary>
    public float stage_menu_delay = 1.2f;

    /// <summary>A stage board's win, instead of the level's win sequence: the player's level record is left
    /// alone. False when this is no stage board or the goals are not met.</summary>
    bool Stage_board_won()
    {
        if (!stage_board || GameMaster.Live is not { } m || !Goals_are_met()) return false;
        game_end = player_win = true;
        int s = m.current_stage;
        if (s >= 0 && s < m.max_stages)
        {
            int board = m.Board_to_play(s);
            if (board < m.max_board) m.all_cards_collected_in_this_board[s, board] = true;
            m.current_board_in_this_stage[s] = Math.Min(m.boards_in_each_stage[s], m.current_board_in_this_stage[s] + 1);
            m.current_stage_total_score[s] += current_score;
            m.Copy_win_conditions(s, win_conditions_satisfied);
            last_board = m.current_board_in_this_stage[s] >= m.boards_in_each_stage[s];
            m.stageButton_array[m.create_a_stage_icon_for_each_board ? m.current_icon : s]?.Update_progress(m.current_board_in_this_stage[s]);
            m.Save_this_stage(s);
        }
        this.After(stage_menu_delay, Go_to_stage_menu);
        return true;
    }

    /// <summary>After a won board: the next icon opens after a stage's last board (after any board with an icon
    /// per board), or the run ends after the last icon.</summary>
    public void Go_to_stage_menu()
    {
        if (!game_end || !player_win || GameMaster.Live is not { } m) return;
        int next = m.current_icon + 1;
        if (next >= m.total)
        {
            if (last_board || m.create_a_stage_icon_for_each_board)
            {
                m.Show_this_screen(GameMaster.current_screen.end);
                m.Stage_solved(m.current_icon);
                m.Save_everything();
                return;
            }
        }
        else if (m.create_a_stage_icon_for_each_board || last_board) m.Unlock_this_stage_icon(next);
        m.Save_everything();
        m.Show_this_screen(GameMaster.current_screen.stage);
        SceneManager.LoadScene(StageScenes.SelectScene);
    }
}
