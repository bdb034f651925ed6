/*
 * Checks that the choice of card face, card back and background is shown, applied, stored and read
 * back. The toggles hold the choice, OK_button stores the three indexes under the SkinChoice keys
 * and redraws a board if there is one, and a new start sets the toggles from storage. A stored
 * index outside the offered range counts as the first one. The last test goes through the skins
 * themselves, because a missing picture would otherwise show up only on the card that needs it.
 */
using Engine;
using Game.LevelPlay;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Skins;
using Game.LevelPlay.Stages;

namespace Game.Tests.LevelPlay.Stages;

public class SkinTests : StageTestBase
{
    /// <summary>
    /// Read again at each use, so that after a restart it gives the manager of the newly loaded
    /// scene and not the old one.
    /// </summary>
    static SkinManager Skins => Master.skinManager!;

    /// <summary>
    /// Three choices are offered for each kind, and a missing key reads as index 0.
    /// </summary>
    [Fact]
    public void With_no_stored_choice_the_first_skin_back_and_background_are_on()
    {
        StartStage(0);
        Assert.Equal(3, Skins.card_toggles.Length);
        Assert.Equal(new[] { true, false, false }, Skins.card_toggles.Select(t => t.IsOn));
        Assert.Equal(new[] { true, false, false }, Skins.card_back_toggles.Select(t => t.IsOn));
        Assert.Equal(new[] { true, false, false }, Skins.background_toggles.Select(t => t.IsOn));
        Assert.Equal(0, PlayerPrefs.GetInt(SkinChoice.CardKey));
    }

    /// <summary>
    /// Uses skin 2, back 1 and background 2, so that a mix-up of the three indexes or a fall back
    /// to 0 would show.
    /// </summary>
    [Fact]
    public void A_skin_chosen_mid_level_redraws_board_pile_stock_and_padlocks_and_is_remembered_after_a_restart()
    {
        var d = StartStage(0);
        Settle();
        var bomb = FreeCards(d)[0];
        // An obstacle is put on by hand, so its picture must be redrawn before the comparison. The
        // check that it is not yet skin 2's bomb keeps the later check from passing by accident.
        bomb.padlock_model_selected = PadlockModel.bomb;
        bomb.current_padlock_hp = 5;
        bomb.Update_card_appearance();
        Assert.NotSame(Skins.deckSprite[2].bomb_padlock_sprite, bomb.padlock_front!.Sprite);
        Skins.card_toggles[2].IsOn = true;
        Skins.card_back_toggles[1].IsOn = true;
        Skins.background_toggles[2].IsOn = true;
        // The toggles of a group exclude each other: switching on index 2 switched off index 0.
        Assert.False(Skins.card_toggles[0].IsOn);
        Skins.OK_button();

        var skin = Skins.deckSprite[2];
        var back = Skins.cards_back[1];
        Assert.Equal(2, PlayerPrefs.GetInt(SkinChoice.CardKey));
        Assert.Equal(1, PlayerPrefs.GetInt(SkinChoice.BackKey));
        Assert.Equal(2, PlayerPrefs.GetInt(SkinChoice.BackgroundKey));
        Host.RunFrames(1);
        // Only plain cards have a face found by suit and rank, so hidden and special cards are
        // left out.
        foreach (var c in d.cards_on_board.Where(c => c.GameObject.ActiveSelf && c.card_type_selected == CardType.normal))
        {
            Assert.Same(skin.Suit(c.my_suit, false)[c.my_rank], c.face!.Face);
            Assert.Same(back, c.face.Back);
        }
        var top = d.target_deck_cards[^1];
        Assert.Same(skin.Suit(top.suit, false)[top.rank], d.target_new_card_face!.Face);
        Assert.All(d.stock_container_!.stockList, s => Assert.Same(back, s.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Same(skin.web_padlock_sprite, d.pictures.web_padlock_sprite);
        Assert.Same(skin.down_padlock_sprite, d.pictures.down_padlock_sprite);
        Assert.Same(skin.bomb_padlock_sprite, bomb.padlock_front.Sprite);
        Assert.Same(skin.web_padlock_sprite, d.PadlockSprite(PadlockModel.web, default, default));
        // The picture table is indexed by suit, then rank. Hearts are suit 3 here, and the
        // stored-index test below finds clubs at suit 0.
        Assert.Same(skin.gold_hearts[3], d.pictures.gold_card_deck_sprite[3, 3]);
        Assert.Same(Skins.backgrounds[2], d.background_image!.Sprite);

        // Saving must come before the host is disposed, and the new host reloads before its scene
        // starts, since the toggles are set from the stored values at the start.
        PlayerPrefs.Save();
        Host.Dispose();
        using var host = new HeadlessHost(450, 800);
        PlayerPrefs.Reload();
        StageScenes.Register();
        SceneManager.LoadScene(StageScenes.SelectScene);
        host.RunFrames(2);
        Assert.Equal(new[] { false, false, true }, Skins.card_toggles.Select(t => t.IsOn));
        Assert.Equal(new[] { false, true, false }, Skins.card_back_toggles.Select(t => t.IsOn));
    }

    /// <summary>
    /// One index is too high and one negative, as both ends need the fallback. The toggles and the
    /// applied pictures are checked separately, because each has to use the corrected index.
    /// </summary>
    [Fact]
    public void A_stored_skin_index_beyond_the_offered_ones_shows_and_applies_the_first()
    {
        PlayerPrefs.SetInt(SkinChoice.CardKey, 9);
        PlayerPrefs.SetInt(SkinChoice.BackKey, -3);
        var d = StartStage(0);
        Assert.True(Skins.card_toggles[0].IsOn);
        Assert.True(Skins.card_back_toggles[0].IsOn);
        Skins.UpdateSkin();
        Assert.Same(Skins.deckSprite[0].clubs[4], d.pictures.card_deck_sprite[0, 4]);
    }

    /// <summary>
    /// Applying a skin gives the pile's top card a new face. With no top card it must not switch
    /// the picture back on.
    /// </summary>
    [Fact]
    public void A_skin_applied_with_an_empty_pile_keeps_the_pile_hidden()
    {
        var d = StartStage(0);
        d.target_deck_cards.Clear();
        d.target_new_card!.Enabled = false;
        Skins.card_toggles[1].IsOn = true;
        Skins.OK_button();
        Assert.False(d.target_new_card.Enabled);
    }

    /// <summary>
    /// The select scene has no deck, so OK must store the index and skip the redraw instead of
    /// reaching for a missing board.
    /// </summary>
    [Fact]
    public void OK_without_a_board_only_stores_the_choice()
    {
        SceneManager.LoadScene(StageScenes.SelectScene);
        Host.RunFrames(2);
        Assert.Null(deck.this_deck);
        Skins.card_toggles[1].IsOn = true;
        Skins.OK_button();
        Assert.Equal(1, PlayerPrefs.GetInt(SkinChoice.CardKey));
    }

    /// <summary>
    /// Each skin needs 4 suits of 13 ranks, both plain and gold, which makes 104 faces, plus its
    /// back and the listed obstacle pictures.
    /// </summary>
    [Fact]
    public void Each_offered_skin_has_every_face_gold_face_back_and_padlock()
    {
        using var _ = Host;
        foreach (var s in DeckSprites.Offered())
        {
            for (int suit = 0; suit < 4; suit++)
                for (int r = 0; r < 13; r++)
                {
                    Assert.NotNull(s.Suit(suit, false)[r]);
                    Assert.NotNull(s.Suit(suit, true)[r]);
                }
            Assert.NotNull(s.card_back_sprite);
            Assert.NotNull(s.web_padlock_sprite);
            Assert.NotNull(s.bomb_padlock_sprite);
            Assert.NotNull(s.up_padlock_sprite);
            Assert.NotNull(s.down_padlock_sprite);
        }
        Assert.All(DeckSprites.BackPaths.Concat(DeckSprites.BackgroundPaths), p => Assert.NotNull(Assets.LoadSprite(p)));
    }
}
