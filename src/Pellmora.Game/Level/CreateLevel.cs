using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Turns level files into objects on the board: the header numbers into GameManager, the goals
/// into GoalsManager, then the part's cards, locks and balloons in file order, then its field items
/// (balloon fields, hidden cards, shifting groups). A file is read and checked in full before
/// anything is built, so a broken file leaves no half-built board: the load reports failure and
/// logs one line naming the file and the item.
/// </summary>
public class CreateLevel : Behaviour
{
    public static CreateLevel instance = null!;

    /// <summary>The closed cards of the last balloon field, in file order.</summary>
    public List<Card> lockedCards = new();
    /// <summary>The key cards of the last balloon field: key card i pops balloon i.</summary>
    public List<Card> willOpenCards = new();
    /// <summary>Shifting-field groups, one list per group in file order; null when the level has none.</summary>
    public List<Card>[]? shiftingFields;
    /// <summary>Key cards whose balloon has not popped yet.</summary>
    public List<Card> tempKeyCards = new();
    /// <summary>The text of the last test file read from a path.</summary>
    public string loadedLevelData = "";
    /// <summary>The record of the last part-1 load.</summary>
    public GameJsonTemplate? levelJson;
    /// <summary>Index of the active shifting group; -1 before any and after teardown.</summary>
    public int activeFieldNumber = -1;

    /// <summary>The field items of a part waiting in its container: they come into play with the part.</summary>
    public sealed class PartItems
    {
        public List<Card> lockedCards = new();
        public List<Card> willOpenCards = new();
        public List<Card> tempKeyCards = new();
        public List<Card>[]? shiftingFields;
        public int activeFieldNumber = -1;
    }

    /// <summary>Field items of the parts still waiting, by container.</summary>
    public readonly Dictionary<Transform, PartItems> waitingParts = new();

    protected override void Awake() => instance = this;

    private static GameManager GM => GameManager.instance;

    /// <summary>The resource name of a level part ("12_1" → "Levels/12_1").</summary>
    public static string ResourceName(string name) => "Levels/" + name;

    /// <summary>Reads a level resource; a missing resource or a broken file is a failure with one log line.</summary>
    public static LevelLoadResult ReadResource(string name)
    {
        var text = ResourceStore.LoadText(ResourceName(name));
        if (text is null)
        {
            Log.Error($"Level file {ResourceName(name)} does not exist");
            return LevelLoadResult.Failure($"Level file {ResourceName(name)} does not exist", Array.Empty<string>());
        }
        return LevelFileReader.Load(ResourceName(name), text);
    }

    /// <summary>The failure line of the last level file that could not be loaded (for a notice to the player).</summary>
    public string? lastLoadError;

    // The reader has already logged its warnings and the failure line.
    private bool Report(LevelLoadResult result)
    {
        if (!result.Ok) lastLoadError = result.Error;
        return result.Ok;
    }

    /// <summary>Loads part 1 of a level from the level resources: header, goals, then the board.</summary>
    public bool LoadLevel(string name) => LoadLevelFrom(LevelFileReader.RequireFieldCards(ReadResource(name), ResourceName(name)));

    /// <summary>Loads part 1 from a level file's text (a level picked from a folder).</summary>
    public bool LoadLevelText(string fileName, string text) =>
        LoadLevelFrom(LevelFileReader.RequireFieldCards(LevelFileReader.Load(fileName, text), fileName));

    private bool LoadLevelFrom(LevelLoadResult result)
    {
        GM.sortingLayerNumber = 0;
        if (!Report(result)) return false;
        var level = result.Level!;
        levelJson = level;
        var n = LevelFileReader.Numbers(level);
        GM.firstCardOfDeck = n.OpenedCard;
        GM.deckCount = n.DeckCount;
        if (n.LevelNumber is int ln) GM.levelNumber = ln;
        if (n.SubLevelNumber is int sn) GM.subLevelNumber = sn;
        GM.tutorial = n.Variation;
        WriteGoals(level.golMap);
        BuildPart(level, GM.fieldCardsParent);
        var goals = GoalsManager.instance;
        if (goals) goals.RefreshIcons(true, goals.goalsBar);
        return true;
    }

    /// <summary>Loads the numbers and the board of any part under a holder.</summary>
    public bool LoadSubLevel(string name, Transform holder)
    {
        var result = LevelFileReader.RequireFieldCards(ReadResource(name), ResourceName(name));
        GM.sortingLayerNumber = 0;
        if (!Report(result)) return false;
        BuildPart(result.Level!, holder);
        return true;
    }

    /// <summary>Loads the numbers and the board of a part from a file path (a level picked from a folder).</summary>
    public bool LoadSubTestLevel(string path, Transform holder)
    {
        var text = LevelFileReader.ReadFileText(path, out _);
        var result = LevelFileReader.RequireFieldCards(text is null ? LevelFileReader.LoadFile(path) : LevelFileReader.Load(path, text), path);
        GM.sortingLayerNumber = 0;
        if (!Report(result)) return false;
        loadedLevelData = text!;
        BuildPart(result.Level!, holder);
        return true;
    }

    /// <summary>Reads only the goals of a level's first part, for the level panel.</summary>
    public bool FetchGoals(string name)
    {
        GM.sortingLayerNumber = 0;
        var result = ReadResource(name);
        if (!Report(result)) return false;
        WriteGoals(result.Level!.golMap);
        return true;
    }

    private static void WriteGoals(GoalsJson g)
    {
        var goals = GoalsManager.instance;
        if (!goals) return;
        goals.clearAllCards = LevelFileReader.IsClearAllCardsOn(g.clearAllCards);
        goals.clearGolds = g.clearGolds;
        goals.clearHearts = g.clearHearts;
        goals.clearClubs = g.clearClubs;
        goals.clearDiamonds = g.clearDiamonds;
        goals.clearSpades = g.clearSpades;
        goals.clearBlacks = g.clearBlacks;
        goals.clearReds = g.clearReds;
        goals.clearMaxDropCards = g.clearMaxDropCards;
    }

    /// <summary>Writes a part's numbers into GameManager (assigned: the part loaded last wins; star points added).</summary>
    private static void WriteNumbers(GameJsonTemplate level)
    {
        var gm = GM;
        var n = LevelFileReader.Numbers(level);
        if (n.LevelVersion is int lv) gm.levelVersion = lv;
        gm.numOfChainsPC = n.PcDif;
        gm.numOfChainsDC = n.DcDif;
        gm.numOfTotalDC = n.DcSetNum;
        gm.numOfTotalPC = n.PcSetNum;
        gm.startNo = n.StartNo;
        gm.numOfChains = n.BDif;
        gm.numOfTotalB = n.BDifNum;
        gm.cardPointMulti = n.CardPointMulti;
        gm.maxCardCombo = n.MaxCardCombo;
        gm.star1_editor_points += n.Star1;
        gm.star2_editor_points += n.Star2;
        gm.star3_editor_points += n.Star3;
    }

    private void BuildPart(GameJsonTemplate level, Transform holder)
    {
        WriteNumbers(level);
        var gm = GM;
        var waiting = new List<ItemTemplate>();
        foreach (var item in level.itemBitmap)
        {
            switch (item.itemID)
            {
                case LevelItemKind.Card: BuildCard(item, holder); break;
                case LevelItemKind.Lock: BuildLock(item, holder); break;
                case LevelItemKind.Balloon: BuildBalloon(item, holder == gm.fieldCardsParent ? gm.obstacles : holder); break;
                default: waiting.Add(item); break;
            }
        }
        // A later part's field items stay with it: they act on its cards and come into play with it.
        bool onField = holder == gm.fieldCardsParent;
        var items = onField ? null : new PartItems();
        foreach (var item in waiting)
        {
            if (item.itemID != LevelItemKind.Field) continue;
            switch (item.modelID)
            {
                case LevelItemKind.BalloonField: BuildBalloonField(item.fieldBitmap, holder, items); break;
                case LevelItemKind.HiddenCardField: BuildHiddenCardField(item.fieldBitmap, holder); break;
                case LevelItemKind.ShiftingField: BuildShiftingField(item.fieldBitmap, holder, items); break;
            }
        }
        if (items is not null) waitingParts[holder] = items;
    }

    /// <summary>
    /// A waiting part becomes the field: its field items become the active ones (the finished
    /// part's lists are dropped), and its shifting field shows its active group.
    /// </summary>
    public void BringPartIn(Transform container)
    {
        if (waitingParts.Remove(container, out var items))
        {
            lockedCards = items.lockedCards;
            willOpenCards = items.willOpenCards;
            tempKeyCards = items.tempKeyCards;
            shiftingFields = items.shiftingFields;
            activeFieldNumber = items.activeFieldNumber;
            AddNeedles();
            ActivateShiftingField();
        }
        else
        {
            lockedCards = new List<Card>();
            willOpenCards = new List<Card>();
            tempKeyCards = new List<Card>();
            shiftingFields = null;
            activeFieldNumber = -1;
        }
    }

    private static float Strict(string text) => LevelFileReader.TryReadStrictFloat(text, out var v) ? v : 0;

    private static void Place(Transform t, Transform parent, ItemTemplate item, float dx, Vector3 scale)
    {
        t.SetParent(parent, false);
        t.GameObject.SetActive(true);
        t.LocalScale = scale;
        t.LocalPosition = new Vector3(Strict(item.positionX) + dx, Strict(item.positionY), 0);
        t.LocalEulerAngles = new Vector3(0, 0, Strict(item.rotationZ));
    }

    private void BuildCard(ItemTemplate item, Transform holder)
    {
        var gm = GM;
        var go = EngineObject.Instantiate(gm.refCard);
        go.Name = "CardBG-" + item.uniqID;
        var card = go.GetComponent<Card>() ?? go.AddComponent<Card>();
        var j = item.cardBitmap;
        card.cardID = j.cardID;
        card.extraCardRange = j.extraCardRange;
        card.isOpen = j.isOpen;
        card.fieldCleanerCard = j.isfieldCleanerCard;
        card.isGold = j.isGold;
        card.isChanging = j.isShifting;
        card.isCardDropper = j.isCardDropper;
        card.isRefresh = j.isRefresh;
        card.isSupport = j.isSupport;
        card.isJoker = j.isJoker;
        card.counterNumber = j.counterNumber;
        card.lockCard = j.lockCard;
        card.verticalCleanerCard = j.verticalCleanerCard;
        card.horizontalCleanerCard = j.horizontalCleanerCard;
        card.counterPosIndex = j.counterPosIndex;
        card.extraCardRangeActive = j.extraCardRangeActive == "1";

        int id = LevelFileReader.ReadInt(j.cardID, -1);
        if (id > 1110)
        {
            gm.DoubleCardSpriteChange(card);
            gm.DoubleCardAddValue(card);
        }
        else if (id >= 0)
        {
            gm.GiveSprite(card, id + 1, 0);
        }
        else if (card.isOpen == "0")
        {
            go.Transform.GetChild(GameManager.FaceChild).GameObject.SetActive(false);
            GameManager.Image(card).Sprite = gm.cardBG;
        }
        gm.CardSpriteChanger(card);
        Place(go.Transform, holder, item, 0, Vector3.One);
    }

    private void BuildLock(ItemTemplate item, Transform holder)
    {
        var gm = GM;
        var go = EngineObject.Instantiate(gm.refLock);
        var lk = go.GetComponent<Lock>() ?? go.AddComponent<Lock>();
        var j = item.lockBitmap;
        lk.typeID = j.typeID;
        lk.moveCount = LevelFileReader.ReadInt(j.moveCount, 0);
        lk.kValue = Strict(j.k);
        lk.aValue = Strict(j.a);
        lk.iMaxValue = Strict(j.imax);
        lk.devidedAngle = Strict(j.devidedAngle);
        lk.startingAngle = Strict(j.startingAngle);
        lk.isSubLevel = j.isSubLevel == "1";
        lk.isLockRotate = j.lockRotates == "1";
        lk.isMultiLayered = j.multiLayered == "1";
        lk.isWithPointer = j.withPointer == "1";
        LevelFileReader.TryReadSuitList(j.suitTypes, out var suits);
        lk.suitTypes = suits;
        go.Transform.SetParent(gm.lockParent, false);
        go.SetActive(true);
        LockManager.instance?.UpdateLockSuits();
        Place(go.Transform, gm.lockParent, item, -150, Vector3.One);
        // A later part's lock waits in that part's container and becomes the current lock when the part arrives.
        if (holder != gm.fieldCardsParent) go.Transform.SetParent(holder, true);
    }

    private static void BuildBalloon(ItemTemplate item, Transform parent)
    {
        var go = EngineObject.Instantiate(GM.obRef);
        Place(go.Transform, parent, item, 0, new Vector3(0.75f, 0.75f, 0.75f));
    }

    /// <summary>The cards of the part being built named "CardBG-" + id, in child order.</summary>
    private static IEnumerable<Card> CardsNamed(Transform holder, string uniqId)
    {
        var name = "CardBG-" + uniqId;
        foreach (var child in holder.Children)
            if (child.Name == name && child.GetComponent<Card>() is { } c) yield return c;
    }

    private void BuildBalloonField(FieldJson f, Transform holder, PartItems? items)
    {
        var gm = GM;
        var lockedCards = new List<Card>();
        foreach (var id in LevelFileReader.SplitList(f.lockedCards))
        {
            foreach (var card in CardsNamed(holder, id))
            {
                card.isActive = false;
                gm.CloseACard(card);
                lockedCards.Add(card);
                Vostrel.Debug.Log("result2 : " + id);
            }
        }
        var willOpenCards = new List<Card>();
        var tempKeyCards = new List<Card>();
        foreach (var id in LevelFileReader.SplitList(f.willOpen))
        {
            foreach (var card in CardsNamed(holder, id))
            {
                willOpenCards.Add(card);
                tempKeyCards.Add(card);
            }
        }
        if (items is null)
        {
            this.lockedCards = lockedCards;
            this.willOpenCards = willOpenCards;
            this.tempKeyCards = tempKeyCards;
        }
        else
        {
            items.lockedCards = lockedCards;
            items.willOpenCards = willOpenCards;
            items.tempKeyCards = tempKeyCards;
        }
        ShowNeedles(holder, willOpenCards);
    }

    private void BuildHiddenCardField(FieldJson f, Transform holder)
    {
        var gm = GM;
        var hidden = new List<Card>();
        foreach (var id in LevelFileReader.SplitList(f.lockedCards))
        {
            foreach (var card in CardsNamed(holder, id))
            {
                card.isActive = false;
                card.GameObject.SetActive(false);
                gm.CloseACard(card);
                hidden.Add(card);
            }
        }
        foreach (var id in LevelFileReader.SplitList(f.willOpen))
            foreach (var card in CardsNamed(holder, id))
                card.doubleCardWillOpen.AddRange(hidden);
    }

    private void BuildShiftingField(FieldJson f, Transform holder, PartItems? items)
    {
        var groups = new List<Card>[f.activeCards.Count];
        if (items is null) lockedCards = new List<Card>(); else items.lockedCards = new List<Card>();
        for (int k = 0; k < groups.Length; k++)
        {
            groups[k] = new List<Card>();
            foreach (var id in LevelFileReader.SplitList(f.activeCards[k]))
                groups[k].AddRange(CardsNamed(holder, id));
        }
        if (items is not null)
        {
            items.shiftingFields = groups;
            if (groups.Length > 0) items.activeFieldNumber += 1;
            return;
        }
        shiftingFields = groups;
        if (groups.Length > 0)
        {
            activeFieldNumber += 1;
            ActivateShiftingField();
        }
    }

    /// <summary>Shows the needle marker on every key card of the field.</summary>
    public void AddNeedles() => ShowNeedles(GM.fieldCardsParent, willOpenCards);

    private static void ShowNeedles(Transform holder, List<Card> keyCards)
    {
        foreach (var child in holder.Children)
        {
            var card = child.GetComponent<Card>();
            if (card is not null && keyCards.Contains(card) && child.ChildCount > GameManager.NeedleChild)
                child.GetChild(GameManager.NeedleChild).GameObject.SetActive(true);
        }
    }

    /// <summary>The next shifting group becomes active; the last group stays active once reached.</summary>
    public void ChangeField()
    {
        if (shiftingFields is not { Length: > 0 }) return;
        // Stepping past the last group would leave no active card and make every later tap fail,
        // so the field stays on its last group.
        if (activeFieldNumber < shiftingFields.Length - 1) activeFieldNumber += 1;
        ActivateShiftingField();
    }

    /// <summary>Dims every field card and lights the cards of the active group.</summary>
    public void ActivateShiftingField()
    {
        if (shiftingFields is not { Length: > 0 }) return;
        var dim = new Color(0.8f, 0.8f, 0.8f, 1);
        foreach (var child in GM.fieldCardsParent.Children)
        {
            var card = child.GetComponent<Card>();
            if (card is null) continue;
            card.isActive = false;
            Tint(card, dim);
        }
        int index = Math.Clamp(activeFieldNumber, 0, shiftingFields.Length - 1);
        foreach (var card in shiftingFields[index])
        {
            if (!card) continue;
            card.isActive = true;
            Tint(card, Color.White);
        }
    }

    private static void Tint(Card card, Color color)
    {
        var image = card.GetComponent<SpriteRenderer>();
        if (image is not null) image.Color = color.WithAlpha(image.Color.A);
        if (GameManager.FaceShown(card)) GameManager.FaceImage(card).Color = color.WithAlpha(GameManager.FaceImage(card).Color.A);
    }

    /// <summary>Removes leaving cards from the first group, in group order, that holds each.</summary>
    public void RemoveFromShiftingList(List<Card>? cards)
    {
        if (cards is not { Count: > 0 } || shiftingFields is not { Length: > 0 }) return;
        foreach (var card in cards)
        {
            foreach (var group in shiftingFields)
            {
                int i = group.FindIndex(c => c && ReferenceEquals(c, card));
                if (i >= 0) { group.RemoveAt(i); break; }
            }
        }
    }

    /// <summary>Forgets the level's field items (teardown).</summary>
    public void ResetForTeardown()
    {
        lockedCards = new List<Card>();
        willOpenCards = new List<Card>();
        tempKeyCards = new List<Card>();
        shiftingFields = null;
        activeFieldNumber = -1;
        waitingParts.Clear();
    }
}
