/*
 * Lays out and animates the row of stock cards still to be drawn, and turns what is left of it
 * into a coin show at a win. stock_container holds the card objects in one list where the cards in
 * play come first and hidden spares follow, so drawn cards are reused instead of destroyed;
 * currCount marks the border. stock_script sits on each card and holds its type and picture.
 * InitStocks builds the row below the table and AnimatingComeIn then raises it, so they run in
 * that order. Afterwards TakeCardFromDeck, AddCardToDeck and AddMoreCards change the list and the
 * count together, and DoExcessCardsRewarded plays the ending.
 */
#pragma warning disable CS8981
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

/// <summary>One face-down stock card of the visual stock.</summary>
public sealed class stock_script : Behaviour
{
    /// <summary>
    /// Decides more than the picture: UpdateSkin leaves cards that are not normal alone, and
    /// ExcessCardRewards doubles a wild card.
    /// </summary>
    public CardType stockType = CardType.normal;
    public SpriteRenderer? sprite;

    /// <summary>
    /// A renderer assigned beforehand is kept; otherwise the one on the same object is used.
    /// </summary>
    protected override void Awake() => sprite ??= GetComponent<SpriteRenderer>();

    /// <summary>
    /// A type other than ClearCard or WildCard ends up as a normal card.
    /// </summary>
    public void SetCardType(CardType type)
    {
        switch (type)
        {
            case CardType.ClearCard: SetToBeClearCard(); break;
            case CardType.WildCard: SetToBeWildCard(); break;
            default: SetToBeNormal(); break;
        }
    }

    public void SetToBeNormal()
    {
        stockType = CardType.normal;
        if (sprite != null) sprite.Sprite = deck.this_deck?.card_back_sprite;
    }

    public void SetToBeWildCard()
    {
        stockType = CardType.WildCard;
        if (sprite != null) sprite.Sprite = deck.this_deck?.wild_card_sprite;
    }

    /// <summary>
    /// The picture is loaded by path, so unlike the other two setters this one does not depend on a
    /// current deck.
    /// </summary>
    public void SetToBeClearCard()
    {
        stockType = CardType.ClearCard;
        if (sprite != null) sprite.Sprite = Assets.LoadSprite(CardPictures.ClearCardPath, LevelPictures.CardPixelsPerUnit);
    }

    public CardType GetStockType() => stockType;
}

/// <summary>
/// The visual stock: the first <see cref="currCount"/> objects are the cards in the stock, index 0 the next to
/// be drawn; the rest are hidden spares.
/// </summary>
public sealed class stock_container : Behaviour
{
    /// <summary>
    /// Without a template InitStocks leaves the list empty and AddCardToDeck does nothing.
    /// </summary>
    public GameObject? stockTemplate;
    public readonly List<GameObject> stockList = [];
    /// <summary>
    /// Can be larger than the list when there is no template to clone, which is why loops over the
    /// cards in play are also bounded by the list's length.
    /// </summary>
    public int currCount;
    public static float spaceX = 0.1f;
    public static float spaceZ = 0.01f;

    /// <summary>
    /// Each card lies a little to the side of the one before it and at a smaller z: index 5 rests
    /// at x 0.5 and z -0.05.
    /// </summary>
    static Vector3 RestPosition(int i) => new(i * spaceX, 0, -i * spaceZ);

    /// <summary>
    /// Callers must have checked stockTemplate for null before coming here.
    /// </summary>
    GameObject NewStock(Vector3 local, Quaternion rotation)
    {
        var go = Instantiate(stockTemplate!, Transform);
        go.Transform.LocalPosition = local;
        go.Transform.LocalRotation = rotation;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Cards start 2 units below their rest height and turned by half a turn; AnimatingComeIn
    /// removes both offsets, so a row built here looks right only after it has run.
    /// </summary>
    public void InitStocks(int deck_count)
    {
        currCount = deck_count;
        foreach (var go in stockList) Destroy(go);
        stockList.Clear();
        if (stockTemplate == null) return;
        for (int i = 0; i < deck_count; i++)
            stockList.Add(NewStock(new Vector3(i * spaceX, -2f, -i * spaceZ), Rotation.Euler(0, 0, -180)));
    }

    /// <summary>The stock's entrance; the far end arrives first. Gives the total stagger.</summary>
    public float AnimatingComeIn(int deck_count)
    {
        LevelSound.Play(LevelSound.LevelIntro);
        int m = Math.Min(deck_count, stockList.Count);
        // k counts from the far end while i is the list index. With 20 cards, index 19 starts
        // after 0.1 s and index 0 after 19 * 0.05 + 0.1 = 1.05 s.
        for (int i = m - 1, k = 0; i >= 0; i--, k++)
        {
            var t = stockList[i].Transform;
            var seq = new Sequence().SetOwner(t);
            seq.AppendInterval(k * 0.05f + 0.1f);
            seq.Append(Tween.MoveLocalY(t, 0f, 0.8f).SetEase(Ease.InOutSine));
            seq.Join(Tween.RotateLocalTo(t, Quaternion.Identity, 0.8f).SetEase(Ease.InOutSine));
        }
        // Covers the stagger alone: 20 cards give 1.0 s, without the 0.1 s lead or the 0.8 s move
        // of the last card.
        return m * 0.05f;
    }

    public void UpdateSkin(Sprite? skin)
    {
        // NewStock clones the template, so it is given the skin as well as the cards already made.
        if (stockTemplate?.GetComponent<CardFace>() is { } templateFace) templateFace.Set(skin, skin);
        foreach (var go in stockList)
        {
            var s = go.GetComponent<stock_script>();
            // Wild and clear cards keep their own pictures. A card without a stock_script does not
            // match this pattern and is still skinned.
            if (s is { stockType: not CardType.normal }) continue;
            // A card object's face keeps its own pictures and would put the old back on again.
            if (go.GetComponent<CardFace>() is { } face) face.Set(skin, skin);
            else if (go.GetComponent<SpriteRenderer>() is { } r) r.Sprite = skin;
        }
    }

    /// <summary>Takes a card out of the stock (below 0: a random one); it becomes a hidden spare.</summary>
    public void TakeCardFromDeck(int index)
    {
        if (currCount <= 0 || stockList.Count == 0) return;
        if (index < 0) index = GameRandom.Range(0, currCount);
        index = Math.Min(index, stockList.Count - 1);
        var go = stockList[index];
        // Read before the list changes, so the removed card takes the height of the entry that was
        // last until now.
        float lastY = stockList[^1].Transform.LocalPosition.Y;
        go.SetActive(false);
        stockList.RemoveAt(index);
        // Moving the card to the end keeps the list's length and puts it among the spares once
        // currCount drops.
        stockList.Add(go);
        go.Transform.LocalPosition = go.Transform.LocalPosition with { Y = lastY };
        currCount -= 1;
        // Every card behind the gap has moved down one index. It is set at its old x and slides to
        // the new one: after taking index 0, the next card starts at 0.1 and ends at 0. The loop
        // stops before the last entry, which is the card just removed.
        for (int j = index; j < stockList.Count - 1; j++)
        {
            var t = stockList[j].Transform;
            // A slide still running from an earlier draw would pull the card towards an outdated
            // x.
            Tween.Kill(t);
            t.LocalPosition = new Vector3(spaceX * (j + 1), t.LocalPosition.Y, -spaceZ * j);
            Tween.MoveLocalX(t, spaceX * j, 0.4f).SetOwner(t);
        }
    }

    /// <summary>Puts a card back into the stock at an index (an undone draw, a card given by the combo or a booster).</summary>
    public void AddCardToDeck(int index, CardType cardType)
    {
        if (stockTemplate == null) return;
        int idx = Math.Max(index, 0);
        // Taken before the list changes: the new card goes where the card at this index now lies,
        // or to the computed rest place when the index is past the end.
        var at = idx < stockList.Count ? stockList[idx].Transform.LocalPosition : RestPosition(idx);
        currCount += 1;
        GameObject go;
        // The count has already been raised, so a list shorter than it has no spare left and a new
        // object is needed.
        if (stockList.Count < currCount) go = NewStock(new Vector3(at.X, 0, at.Z), Quaternion.Identity);
        else
        {
            // The list is longer than the old count here, so its last entry is a hidden spare and
            // not a card in play.
            go = stockList[^1];
            stockList.RemoveAt(stockList.Count - 1);
            go.Transform.LocalPosition = new Vector3(at.X, 0, at.Z);
            go.Transform.LocalRotation = Quaternion.Identity;
        }
        go.SetActive(false);
        go.GetComponent<stock_script>()?.SetCardType(cardType);
        // Taking the spare off the end shortened the list, so an index that was valid before may
        // now lie past the end.
        idx = Math.Min(idx, stockList.Count);
        stockList.Insert(idx, go);
        // Only cards in play behind the new one make room; the spares after currCount stay where
        // they are.
        for (int j = idx + 1; j < currCount && j < stockList.Count; j++)
        {
            var t = stockList[j].Transform;
            Tween.Kill(t);
            t.LocalPosition = t.LocalPosition with { Z = at.Z - 0.01f * (j - idx) };
            Tween.MoveLocalX(t, spaceX * j, 0.3f).SetOwner(t);
        }
        // The wait equals the slide, so the card appears once its gap is open. InitStocks may have
        // destroyed the card meanwhile, hence the check; the board count is refreshed either way.
        this.After(0.3f, () =>
        {
            if (go.IsAlive()) go.SetActive(true);
            deck.this_deck?.Check_how_many_card_remain_on_board();
        });
    }

    /// <summary>Extra cards come in from below.</summary>
    public void AddMoreCards(int numCard, Sprite? skin)
    {
        var d = deck.this_deck;
        // Deck taps stay off until the last card has risen; the delayed call at the end turns them
        // on again.
        if (d != null) d.player_can_click_deck = false;
        currCount += numCard;
        while (stockTemplate != null && stockList.Count < currCount) stockList.Add(NewStock(Vector3.Zero, Quaternion.Identity));
        // Everything is first stopped, put at rest and hidden, so that the next loop can show
        // exactly the cards in play, whatever was moving before.
        for (int i = 0; i < stockList.Count; i++)
        {
            var t = stockList[i].Transform;
            Tween.Kill(t);
            t.LocalPosition = RestPosition(i);
            t.LocalRotation = Quaternion.Identity;
            if (stockList[i].GetComponent<SpriteRenderer>() is { } r) r.Sprite = skin;
            stockList[i].SetActive(false);
        }
        int m = Math.Min(currCount, stockList.Count);
        for (int i = 0; i < m; i++)
        {
            var t = stockList[i].Transform;
            // The first numCard places are the ones that rise. With 5 cards and 3 added, indexes 0
            // to 2 start at -2 while 3 to 7 already stand at 0.
            t.LocalPosition = t.LocalPosition with { Y = i < numCard ? -2f : 0f };
            stockList[i].SetActive(true);
        }
        int added = Math.Min(numCard, stockList.Count);
        for (int i = added - 1, k = 0; i >= 0; i--, k++)
            Tween.MoveLocalY(stockList[i].Transform, 0f, 0.5f).SetDelay(0.07f * k).SetOwner(stockList[i]);
        // For 3 cards the last rise starts at 0.14 s and ends at 0.64 s; this fires at 0.71 s,
        // after it.
        this.After(0.07f * added + 0.5f, () => { if (deck.this_deck is { } dd) dd.player_can_click_deck = true; });
    }

    /// <summary>
    /// The bound is the whole list, so an index from currCount upwards gives a hidden spare.
    /// </summary>
    public GameObject? GetStock(int index) => index >= 0 && index < stockList.Count ? stockList[index] : null;

    /// <summary>What each card left in the stock pays at a win: the i-th (i + 1) × the first reward, twice that
    /// for a wild card.</summary>
    public int[] ExcessCardRewards()
    {
        int count = Math.Max(0, Math.Min(currCount, stockList.Count));
        int reward = count == 0 ? 0 : DataManager.GetFirstExcessCardReward();
        var coins = new int[count];
        for (int i = 0; i < count; i++)
        {
            // With a first reward of 100 and three cards, the middle one wild, this gives 100, 400
            // and 300.
            coins[i] = reward * (i + 1);
            if (stockList[i].GetComponent<stock_script>()?.stockType == CardType.WildCard) coins[i] *= 2;
        }
        return coins;
    }

    /// <summary>At a win, each card left in the stock rises and shows what it paid (the win credited it).</summary>
    public void DoExcessCardsRewarded(Action? nextAction)
    {
        var rewards = ExcessCardRewards();
        // No card is left whose sequence could call nextAction, so it is called right here.
        if (rewards.Length == 0)
        {
            nextAction?.Invoke();
            return;
        }
        // Cards start 0.4 s apart and run equally long, so the last one finishes last and it alone
        // carries nextAction.
        for (int i = 0; i < rewards.Length; i++)
            StockUpToRewarded(i, 0.4f * i, rewards[i], i == rewards.Length - 1 ? nextAction : null);
    }

    /// <summary>
    /// After its delay a card rises for 0.6 s and then fades for 0.4 s, so card i is done at 0.4 *
    /// i + 1.0 s.
    /// </summary>
    void StockUpToRewarded(int i, float delay, int coins, Action? nextAction)
    {
        var go = stockList[i];
        var t = go.Transform;
        var seq = new Sequence().SetOwner(go);
        seq.AppendInterval(delay);
        seq.Append(Tween.MoveLocalY(t, t.LocalPosition.Y + 0.75f, 0.6f).SetEase(Ease.InOutSine));
        // The time counts from the start of the sequence, so the delay is added again; the reward
        // shows halfway through the rise.
        seq.InsertCallback(delay + 0.3f, () => AnimateAddNewScore(go, coins));
        seq.Append(Tween.FadeTree(go, 0f, 0.4f));
        seq.AppendCallback(() => nextAction?.Invoke());
    }

    void AnimateAddNewScore(GameObject stock, int coins)
    {
        LevelSound.Play(LevelSound.ExcessCard);
        var d = deck.this_deck;
        if (d == null) return;
        if (d.addScoreText != null)
        {
            // Clones the deck's text under the same parent, so overlapping rewards each have their
            // own text; the sequence below destroys the clone.
            var text = Instantiate(d.addScoreText, d.addScoreText.Transform.Parent);
            text.SetActive(true);
            text.Transform.Position = stock.Transform.Position + new Vector3(0.1f, 0.75f, -3f);
            text.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            if (text.GetComponent<WorldText>() is { } w)
            {
                w.Text = "+" + coins;
                w.SortingOrder = 2;
            }
            var seq = new Sequence().SetOwner(text);
            seq.Append(Tween.MoveY(text.Transform, text.Transform.Position.Y + 1f, 2f));
            // The fade runs from 0.5 to 1.5 s, so the text is already invisible when the 2 s rise
            // ends and it is destroyed.
            seq.Insert(0.5f, Tween.FadeTree(text, 0f, 1f));
            seq.AppendCallback(() => Destroy(text));
        }
        d.ShowCoins(coins);
        if (d.playScene != null)
        {
            LevelSound.Play(LevelSound.StarSmall);
            int star = DataManager.dataConfig.starPointExcessCard;
            d.playScene.AddStarPoint(star);
            if (star > 0) d.playScene.FlyStars(stock.Transform.Position, star, d.random);
        }
    }
}
