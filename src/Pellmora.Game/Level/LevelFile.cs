namespace Pellmora.Game;

// The records of a level file. Every scalar of the file is a text, numbers and flags included, and a
// key that the file leaves out reads as the empty text; the typed reads of LevelFileReader turn the
// texts into numbers and flags where they are used.

/// <summary>The root object of a level file: header numbers, goals and the board items in drawing order.</summary>
public sealed class GameJsonTemplate
{
    public string levelVersion = "";
    public string openedCard = "";
    public string deckCount = "";
    public string levelNumber = "";
    public string subLevelNumber = "";
    public string subLevelDirection = "";
    public string fieldCleanerCard = "";
    public string goldCard = "";
    public string shiftingCard = "";
    public string supportCard = "";
    public string extraCard = "";
    public string typeCard = "";
    public string jokerCard = "";
    public string cardDropperCard = "";
    public string refreshCard = "";
    public string normalCard = "";
    /// <summary>An editor grid; the game never reads it, so the reader leaves it empty.</summary>
    public List<List<string>> extraCardValues = new();
    public string pcDif = "";
    public string dcDif = "";
    public string pcsetNum = "";
    public string dcsetNum = "";
    public string variation = "";
    public string startNo = "";
    public string bDif = "";
    public string bDifNum = "";
    public string star1 = "";
    public string star2 = "";
    public string star3 = "";
    public string cardPointMulti = "";
    public string maxCardCombo = "";
    public List<ItemTemplate> itemBitmap = new();
    public GoalsJson golMap = new();
}

/// <summary>The goals of a level (read from part 1 only).</summary>
public sealed class GoalsJson
{
    public string clearAllCards = "";
    public string clearGolds = "";
    public string clearHearts = "";
    public string clearClubs = "";
    public string clearDiamonds = "";
    public string clearSpades = "";
    public string clearBlacks = "";
    public string clearReds = "";
    public string clearMaxDropCards = "";
}

/// <summary>One board item: "1" card, "2" lock, "3" field item, "6" balloon; other kinds are ignored.</summary>
public sealed class ItemTemplate
{
    public string itemID = "";
    public string modelID = "";
    public string themeID = "";
    public string uniqID = "";
    public string positionX = "";
    public string positionY = "";
    public string rotationZ = "";
    public CardJson cardBitmap = new();
    public FieldJson fieldBitmap = new();
    public LockJson lockBitmap = new();
}

/// <summary>The card of a card item, copied into the card's <see cref="Card"/>.</summary>
public sealed class CardJson
{
    public string cardID = "";
    public string extraCardRange = "";
    public string isOpen = "";
    public string isfieldCleanerCard = "";
    public string isGold = "";
    public string isShifting = "";
    public string isCardDropper = "";
    public string isRefresh = "";
    public string isSupport = "";
    public string isJoker = "";
    public string counterNumber = "";
    public string counterPosIndex = "";
    public string extraCardRangeActive = "";
    public string verticalCleanerCard = "";
    public string horizontalCleanerCard = "";
    public string lockCard = "";
}

/// <summary>
/// The data of a field item. The "-" lists name cards by their uniqID: "1" balloon field (key cards
/// and closed cards), "5" hidden-card field (carriers and hidden cards), "6" shifting field (groups).
/// </summary>
public sealed class FieldJson
{
    public string willOpen = "";
    public string lockedCards = "";
    public string fieldCount = "";
    public string moveCount = "";
    public List<string> activeCards = new();
}

/// <summary>The lock of a lock item, copied into the lock object.</summary>
public sealed class LockJson
{
    public string willBlock = "";
    public string isSubLevel = "";
    public string typeID = "";
    public string suitTypes = "";
    public string lockLayer = "";
    public string moveCount = "";
    public string multiLayered = "";
    public string withPointer = "";
    public string lockRotates = "";
    public string devidedAngle = "";
    public string startingAngle = "";
    public string k = "";
    public string a = "";
    public string imax = "";
    public string iplaced = "";
}

/// <summary>Item kinds and field models of a level file.</summary>
public static class LevelItemKind
{
    public const string Card = "1";
    public const string Lock = "2";
    public const string Field = "3";
    public const string Balloon = "6";

    public const string BalloonField = "1";
    public const string HiddenCardField = "5";
    public const string ShiftingField = "6";
}
