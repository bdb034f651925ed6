/*
 * Turns lists of skins, backs and backgrounds into groups of toggles, and carries the picked
 * indices between the toggles, the player preferences and the board. AwakeMe builds the toggles
 * and then calls Load, which needs them to exist. OK_button runs Save, which reads the toggles
 * back, stores the indices and calls UpdateSkin to redraw the board. A toggle's place in its array
 * is the index of its picture, so reordering a picture list changes what a stored choice means.
 */
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Skins;

/// <summary>The skin screen: skins, backs and (when offered) backgrounds as toggles; the choice is kept in
/// player preferences and applied to the board of the same scene on OK.</summary>
public sealed class SkinManager : Behaviour
{
    /// <summary>
    /// Rank index of the hearts card that stands for a skin in its toggle. AwakeMe clamps it to
    /// 0..12, so 20 shows hearts[12].
    /// </summary>
    public int cardToShowInPreview;
    public GameObject? card_toggle;
    public DeckSprites[] deckSprite = [];
    public Transform? card_container;
    public Sprite?[] cards_back = [];
    public Transform? card_back_container;
    public bool player_can_choose_background;
    public Sprite?[] backgrounds = [];
    public GameObject? BK_container;
    public Transform? background_container;
    public GameObject? background_toggle;
    public GameObject? skinButton;

    public int selected_card, selected_card_back, selected_background;
    public Toggle[] card_toggles = [], card_back_toggles = [], background_toggles = [];

    /// <summary>Builds the screen and loads the stored choice.</summary>
    public void AwakeMe()
    {
        skinButton?.SetActive(true);
        card_toggles = MakeToggles(card_toggle, card_container,
            deckSprite.Select(s => s.hearts[Math.Clamp(cardToShowInPreview, 0, DeckSprites.Ranks - 1)]));
        card_back_toggles = MakeToggles(card_toggle, card_back_container, cards_back);
        BK_container?.SetActive(player_can_choose_background);
        if (player_can_choose_background) background_toggles = MakeToggles(background_toggle, background_container, backgrounds);
        Load();
    }

    static Toggle[] MakeToggles(GameObject? template, Transform? container, IEnumerable<Sprite?> pictures)
    {
        // Without a template or container the result is an empty array, which Choose ignores.
        if (template == null || container == null) return [];
        var group = container.GameObject.GetComponent<ToggleGroup>() ?? container.GameObject.AddComponent<ToggleGroup>();
        var list = new List<Toggle>();
        foreach (var picture in pictures)
        {
            var go = Instantiate(template, container);
            go.SetActive(true);
            var first = go.Transform.Children.FirstOrDefault();
            if (first?.GetComponent<Image>() is { } a) a.Sprite = picture;
            if (first?.Children.FirstOrDefault()?.GetComponent<Image>() is { } b) b.Sprite = picture;
            var t = go.GetComponent<Toggle>()!;
            // Added in picture order, because ToggleGroup.Choose takes an index into the group's
            // own list.
            group.Add(t);
            list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Reads the stored choice into the toggles; the board is not changed.</summary>
    public void Load()
    {
        selected_card = PlayerPrefs.GetInt(SkinChoice.CardKey);
        selected_card_back = PlayerPrefs.GetInt(SkinChoice.BackKey);
        Choose(card_toggles, selected_card);
        Choose(card_back_toggles, selected_card_back);
        if (player_can_choose_background)
        {
            selected_background = PlayerPrefs.GetInt(SkinChoice.BackgroundKey);
            Choose(background_toggles, selected_background);
        }
    }

    static void Choose(Toggle[] toggles, int index)
    {
        if (toggles.Length == 0) return;
        var group = toggles[0].Transform.Parent?.GameObject.GetComponent<ToggleGroup>();
        // The group clears its toggles before it switches one on, so an earlier choice cannot stay
        // lit beside the new one.
        if (group != null) group.Choose(SkinChoice.Usable(index, toggles.Length));
    }

    /// <summary>The screen's OK button: store and apply the choice.</summary>
    public void OK_button() => Save();

    public void Save()
    {
        // Tapping a toggle changes none of the selected_ fields; they are read from the toggles
        // here, so a new choice counts only once OK is pressed.
        selected_card = SkinChoice.FirstOn(card_toggles.Select(t => t.IsOn).ToList(), selected_card);
        selected_card_back = SkinChoice.FirstOn(card_back_toggles.Select(t => t.IsOn).ToList(), selected_card_back);
        if (player_can_choose_background)
            selected_background = SkinChoice.FirstOn(background_toggles.Select(t => t.IsOn).ToList(), selected_background);
        PlayerPrefs.SetInt(SkinChoice.CardKey, selected_card);
        PlayerPrefs.SetInt(SkinChoice.BackKey, selected_card_back);
        PlayerPrefs.SetInt(SkinChoice.BackgroundKey, selected_background);
        // Stored before UpdateSkin, which returns early when the scene has no board; the choice is
        // kept in that case too.
        PlayerPrefs.Save();
        UpdateSkin();
    }

    /// <summary>Applies the choice to the board of this scene, when there is one.</summary>
    public void UpdateSkin()
    {
        if (deck.this_deck is not { } d) return;
        // A stored index beyond what is offered now falls back to the first choice.
        if (player_can_choose_background && backgrounds.Length > 0 && d.background_image != null)
            d.background_image.Sprite = backgrounds[SkinChoice.Usable(selected_background, backgrounds.Length)];
        // The background has been handled by now, so it changes even when no skins are listed.
        if (deckSprite.Length == 0) return;
        var skin = deckSprite[SkinChoice.Usable(selected_card, deckSprite.Length)];
        // Update_card_skin overwrites the back with whatever it gets, so with no backs offered the
        // board's present one is handed over again.
        var back = cards_back.Length > 0 ? cards_back[SkinChoice.Usable(selected_card_back, cards_back.Length)] : d.card_back_sprite;
        // The pictures must be replaced before the redraw, or the cards on screen would be drawn
        // with the old ones.
        d.Update_card_skin(skin, back);
        d.Update_sprites_in_existing_cards();
    }
}
