#pragma warning disable CS8981
using Engine;
using Game.LevelPlay.Skins;

namespace Game.LevelPlay;

// The skin side of the board controller: a new skin's pictures, and the redraw of what is on screen.
public sealed partial class deck
{
    /// <summary>The board's background picture, which the skin screen may change.</summary>
    public SpriteRenderer? background_image;

    /// <summary>Takes the skin's faces, gold faces and padlock pictures, and the back.</summary>
    public void Update_card_skin(DeckSprites new_deckSprites, Sprite? new_card_back)
    {
        pictures.card_back_sprite = new_card_back;
        pictures.web_padlock_sprite = new_deckSprites.web_padlock_sprite;
        pictures.bomb_padlock_sprite = new_deckSprites.bomb_padlock_sprite;
        pictures.up_padlock_sprite = new_deckSprites.up_padlock_sprite;
        pictures.down_padlock_sprite = new_deckSprites.down_padlock_sprite;
        for (int s = 0; s < 4; s++)
            for (int r = 0; r < DeckSprites.Ranks; r++)
            {
                pictures.card_deck_sprite[s, r] = new_deckSprites.Suit(s, false)[r];
                pictures.gold_card_deck_sprite[s, r] = new_deckSprites.Suit(s, true)[r];
            }
    }

    /// <summary>Redraws the stock, the pile, the draw animation's back and every dealt board card.</summary>
    public void Update_sprites_in_existing_cards()
    {
        var back = card_back_sprite;
        if (GetComponent<SpriteRenderer>() is { } own) own.Sprite = back;
        if (new_card_anim != null)
        {
            if (new_card_anim.GetComponent<CardFace>() is { } f) f.Set(back, back);
            else if (new_card_anim.GetComponent<SpriteRenderer>() is { } r) r.Sprite = back;
        }
        // An empty pile has no face to redraw.
        if (target_deck_cards.Count > 0 && target_new_card is { Enabled: true }) ShowPile(target_deck_cards[^1]);
        stock_container_?.UpdateSkin(back);
        for (int i = 0; i < total_card_on_board && i < cards_on_board.Count; i++)
            if (cards_on_board[i].IsAlive()) cards_on_board[i].Update_card_appearance();
    }
}
