#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Obstacles;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

/// <summary>The padlock on a board card: its set-up, its pictures, the ticks of the moves and the timers. Each step
/// hands over to the class of the card's kind (<see cref="Kind"/>, <see cref="TypeKind"/>).</summary>
public partial class card
{
    /// <summary>The class of the card's padlock.</summary>
    public ObstacleKind Kind => ObstacleKinds.Of(padlock_model_selected);

    /// <summary>The class of the card's type, for the types that bring their own obstacle (knife and snake, bowl).</summary>
    public ObstacleKind? TypeKind => ObstacleKinds.OfType(card_type_selected);

    public SpriteRenderer? padlock_front, padlock_back;
    public WorldText? padlock_front_text, padlock_back_text;
    /// <summary>The bomb's plate and number.</summary>
    public GameObject? padlockCanvas;
    public SpriteRenderer? padlockBomb, padlockTimeBase;
    public Sequence? bombAnim;
    public float timePadLockCount;

    /// <summary>The object that carries the padlock pictures, kept upright over the card's face.</summary>
    public Transform? padlock;

    // The kind and hit points as authored, so that a replay sets the same obstacle up again.
    PadlockModel authoredPadlock;
    int authoredPadlockHp;
    bool padlockAuthored;
    Tween? padlockFade;

    /// <summary>Sets the obstacle up for the deal.</summary>
    public void Padlock_setup()
    {
        if (!padlockAuthored)
        {
            authoredPadlock = padlock_model_selected;
            authoredPadlockHp = padlock_hp;
            padlockAuthored = true;
        }
        padlock_model_selected = authoredPadlock;
        padlock_hp = authoredPadlockHp;
        WillBeDestroy = false;
        DestroyCard = null;
        TypeKind?.SetupCard(this);
        if (card_type_selected != CardType.normal) padlock_model_selected = PadlockModel.none;
        Hide_padlock();

        var kind = Kind;
        (padlock_hp, current_padlock_hp) = PadlockRule.Setup(kind.Model, padlock_hp, DataManager.dataConfig.rainbowPadlock);
        if (kind.Model == PadlockModel.none) return;
        ObstacleParts.Ensure(this);
        kind.Setup(this);
        Update_padlock_text();
        Update_padlock_appearance();
        kind.ShowAtDeal(this);
    }

    /// <summary>The obstacle's picture on both padlock renderers.</summary>
    public void Update_padlock_appearance()
    {
        var d = Deck;
        if (d == null || padlock_model_selected == PadlockModel.none) return;
        if (padlock_model_selected == PadlockModel.raspberry) RaspberryObstacle.DrawColour(this, d.random);
        var sprite = d.PadlockSprite(padlock_model_selected, loopColor, raspberryColor);
        if (sprite == null) return;
        ObstacleParts.Ensure(this);
        ObstacleParts.Place(this, padlock_model_selected);
        padlock_front!.Sprite = sprite;
        padlock_back!.Sprite = sprite;
    }

    /// <summary>After the card has turned face up: the padlock shows where the kind and hit points call for it.</summary>
    public void ShowPadlock() => Kind.OnFaceUp(this);

    /// <summary>Fades the padlock in (or refreshes its picture) after the kind's reset step.</summary>
    public void Show_padlock()
    {
        ObstacleParts.Ensure(this);
        var kind = Kind;
        kind.BeforeShow(this);
        var front = padlock_front!;
        if (front.Enabled) ChangePadlock();
        else
        {
            float alpha = kind.ShownAlpha(this);
            front.Color = new Color(1f, 1f, 1f, 0f);
            front.Enabled = true;
            padlockFade?.Kill();
            padlockFade = Tween.Fade(front, alpha, 0.5f);
        }
        kind.AfterShow(this);
        if (padlock_back != null) padlock_back.Enabled = false;
        if (padlock_back_text != null) padlock_back_text.Enabled = false;
    }

    internal static void FadeInText(WorldText? text)
    {
        if (text == null) return;
        text.Enabled = true;
        var c = text.Color;
        text.Color = c with { A = 0f };
        Tween.Fade(text, 1f, 0.5f);
    }

    /// <summary>Hides the padlock, its texts and its canvas.</summary>
    public void Hide_padlock()
    {
        if (padlock == null) return;
        padlockFade?.Kill();
        padlockFade = null;
        if (padlock_front != null) padlock_front.Enabled = false;
        if (padlock_back != null) padlock_back.Enabled = false;
        if (padlock_front_text != null) padlock_front_text.Enabled = false;
        if (padlock_back_text != null) padlock_back_text.Enabled = false;
        padlockCanvas?.SetActive(false);
        // A hidden bomb does not pulse, so that a board at rest is not drawn anew.
        bombAnim?.Kill();
        bombAnim = null;
        GetComponent<ChocolateCard>()?.HideRing();
    }

    /// <summary>Both counters show the hit points left.</summary>
    public void Update_padlock_text()
    {
        string s = current_padlock_hp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (padlock_front_text != null) padlock_front_text.Text = s;
        if (padlock_back_text != null) padlock_back_text.Text = s;
    }

    /// <summary>A rainbow shows how many removals it still waits for.</summary>
    public void ChangePadlock()
    {
        if (padlock_model_selected != PadlockModel.rainbow || padlock_front == null) return;
        int n = PadlockRule.RainbowPicture(current_padlock_hp, padlock_hp);
        padlock_front.Sprite = Assets.LoadSprite("Textures/Cards/RainBow/rainbow_" + n, ObstacleParts.IconPixelsPerUnit);
    }

    /// <summary>One tick of this card for another card's move.</summary>
    public void RunningPadLock(bool isRemoveCardFromBoard)
    {
        var effect = PadlockRule.Tick(padlock_model_selected, This_card_is_free(), face_up, isRemoveCardFromBoard);
        if (effect != TickEffect.None) Kind.OnMove(this, effect);
    }

    /// <summary>Reverses one tick, as the card lies now.</summary>
    public void UndoRunningPadLock(bool isRemoveCardFromBoard)
    {
        var effect = PadlockRule.UndoTick(padlock_model_selected, This_card_is_free(), face_up, isRemoveCardFromBoard,
            current_padlock_hp, padlock_hp, changeRankUpDown);
        if (effect != TickEffect.None) Kind.UndoMove(this, effect);
    }

    public void RunningUpCard()
    {
        LevelSound.Play(LevelSound.Up);
        SetRank(PadlockRule.RankUp(my_rank));
    }

    public void RunningDownCard()
    {
        LevelSound.Play(LevelSound.Down);
        SetRank(PadlockRule.RankDown(my_rank));
    }

    void SetRank(int rank)
    {
        my_rank = rank;
        my.rank = rank;
        animateUpDown();
    }

    /// <summary>The face dims, changes to the new rank halfway, and comes back.</summary>
    public void animateUpDown()
    {
        if (face?.Renderer is not { } sr) return;
        var seq = new Sequence().SetOwner(this);
        seq.Append(Tween.Fade(sr, 0.5f, 0.2f).SetEase(Ease.InOutSine));
        seq.AppendCallback(() =>
        {
            var d = Deck;
            if (d != null && face != null) face.Set(d.Assign_the_sprite_of_this_card(my), face.Back);
        });
        seq.AppendInterval(0.2f);
        seq.Append(Tween.Fade(sr, 1f, 0.2f).SetEase(Ease.InOutSine));
    }

    public void RunningDownPadlock()
    {
        if (!This_card_is_free() || !face_up) return;
        current_padlock_hp -= 1;
        if (current_padlock_hp <= 0) Hide_padlock();
        else Show_padlock();
    }

    public void RunningUpPadlock()
    {
        if (!This_card_is_free() || !face_up || current_padlock_hp >= padlock_hp) return;
        current_padlock_hp += 1;
        if (current_padlock_hp <= 0) Hide_padlock();
        else Show_padlock();
    }

    /// <summary>A kind's clock (the bomb's, the chocolate's) runs while the card lies free and accepts taps, with no
    /// dialog open.</summary>
    protected override void Update()
    {
        var kind = Kind;
        if (!kind.HasClock) return;
        if (!player_can_click || DataManager.IsShowDialog || !This_card_is_free()) return;
        kind.Tick(this, Time.DeltaTime);
    }

    public void RunningDownBomb()
    {
        if (!This_card_is_free() || !face_up) return;
        current_padlock_hp -= 1;
        Update_padlock_text();
        if (current_padlock_hp <= 0) ExploreMe();
    }

    /// <summary>A bomb card back on the board by undo counts on from where it stood, with a fresh second.</summary>
    public void ResetCardBomb()
    {
        timePadLockCount = 0f;
        if (face?.Renderer is { } sr) sr.Color = Color.White;
        Update_padlock_text();
        Update_padlock_appearance();
        Show_padlock();
    }

    /// <summary>The bomb goes off: its card leaves, the explosion shows, the board falls apart.</summary>
    public void ExploreMe()
    {
        var d = Deck;
        var pos = Transform.Position;
        GameObject.SetActive(false);
        if (d == null) return;
        if (d.particlesObj.Length > 9 && d.particlesObj[9] is { } effect && effect.IsAlive())
        {
            if (effect.ActiveSelf) effect.SetActive(false);
            effect.Transform.Position = pos with { Z = effect.Transform.Position.Z };
            effect.SetActive(true);
        }
        d.ExploreBomb(pos);
    }

    /// <summary>The card's fall after an explosion: away from it, spinning.</summary>
    public void FallDown(Vector3 explorePos)
    {
        var rng = Deck?.random ?? new Random();
        int n = rng.Next(1, 6);
        var p = Transform.Position;
        float x = p.X, spin = 1440f;
        if (explorePos.X > p.X)
        {
            x = p.X - n;
            spin = -1440f;
        }
        else if (explorePos.X < p.X) x = p.X + n;
        Tween.Kill(this);
        Tween.RotateBy(Transform, new Vector3(0, 0, spin), 1f);
        Tween.Jump(Transform, new Vector3(x, -4f, p.Z), 5f, 1, 1f);
    }

    /// <summary>The bomb's endless pulse while it shows; it belongs to the bomb and dies with it.</summary>
    public void animateBomb()
    {
        bombAnim?.Kill();
        bombAnim = null;
        if (padlockBomb == null || padlock_front is not { Enabled: true }) return;
        var t = padlockBomb.Transform;
        var seq = new Sequence().SetOwner(padlockBomb.GameObject);
        seq.Append(Tween.Scale(t, ObstacleParts.BombScale * 1.2f, 0.5f).SetEase(Ease.InOutSine));
        seq.AppendInterval(0.1f);
        seq.Append(Tween.Scale(t, ObstacleParts.BombScale, 0.5f).SetEase(Ease.InOutSine));
        seq.AppendInterval(0.1f);
        seq.SetLoops(-1);
        bombAnim = seq;
    }

    /// <summary>The last hit broke the web: it vanishes with its break effect.</summary>
    public void DestroyWeb()
    {
        OnAfterDestroyWeb();
        Deck?.GetComponent<WrappingScript>()?.BrokenWrap(padlock_front);
    }

    void OnAfterDestroyWeb()
    {
        if (padlock_front != null)
        {
            padlockFade?.Kill();
            padlock_front.Enabled = false;
            padlock_front.Color = Color.White;
            padlock_front.Transform.LocalScale = ObstacleKinds.Of(PadlockModel.web).PictureScale;
        }
        if (padlock_front_text != null) padlock_front_text.Enabled = false;
    }

    /// <summary>Opens a rainbow lock at once.</summary>
    public void ClearRainbow()
    {
        if (padlock_model_selected != PadlockModel.rainbow) return;
        current_padlock_hp = 0;
        Hide_padlock();
    }

    /// <summary>A matched pair's hit: one point off, hidden at 0; nothing is recorded.</summary>
    public void Damage_padlock()
    {
        current_padlock_hp -= 1;
        Update_padlock_text();
        if (current_padlock_hp <= 0) Hide_padlock();
    }

    /// <summary>The chocolate's melting bonus while the card is a chocolate card.</summary>
    public int ChocolateBonus() => Kind.Bonus(this);

    /// <summary>The card in the moving obstacles' terms.</summary>
    public ObstacleSpot AsObstacleSpot()
    {
        var d = Deck;
        bool bowl = padlock_model_selected == PadlockModel.frootLoop && d != null && d.FoundFreeBowl(loopColor);
        return new ObstacleSpot(card_type_selected, padlock_model_selected, current_padlock_hp, my_rank,
            GameObject.ActiveSelf, This_card_is_free(), face_up, WillBeDestroy, ChocolateBonus(), bowl);
    }

    // Turning: the padlock follows the card's face.

    /// <summary>The card turns face up: its padlock shows once the turn is done.</summary>
    void PadlockOnTurnUp()
    {
        var d = Deck;
        if (padlock_model_selected == PadlockModel.none || d == null) return;
        this.After(d.animation_duration, ShowPadlock);
    }

    /// <summary>The card turns face down: its padlock hides, except a rainbow's.</summary>
    void PadlockOnTurnDown() => Kind.OnFaceDown(this);

    /// <summary>A bowl is dimmed while covered.</summary>
    void ObstacleBeforeTurn(bool free) => TypeKind?.BeforeTurn(this, free);

    /// <summary>A loop card is dimmed while no bowl of its colour is free.</summary>
    void ObstacleBeforeRotate(Quaternion target) =>
        Kind.BeforeRotate(this, CardFace.IsFront(target) == CardFace.IsFront(current_my_rotation_up));

    void ObstacleOnFirstTurn() => TypeKind?.OnFirstTurn(this);

    // After a take.

    /// <summary>The take's follow-ups: they wait for the card's turn when a jelly can hop or a fish rides on it.</summary>
    void ScheduleAfterTake()
    {
        var d = Deck!;
        bool wait = d.GetJellyPlayableCards().Count > 0 || Kind.WaitsAfterTake;
        d.ObstacleFlightStarted();
        d.After(wait ? d.animation_duration : 0f, DoingJellyAndFish);
    }

    /// <summary>The jellies hop, the taken card's loop or fish goes, and taps come back when they are done.</summary>
    public void DoingJellyAndFish()
    {
        var d = Deck!;
        d.ObstacleFlightEnded();
        float delay = d.FindAndDoJellyOnBoard();
        const deck.last_move take = deck.last_move.take_card_from_board_and_put_it_into_target_deck;
        delay = Math.Max(delay, Kind.Leaves(this, take));
        ForceWildCardToHandDeck(delay);
    }
}
