using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The card-play component and owner of one level's board. Its work is spread over partial files
/// by concern: faces and turns, the level's start and teardown, the deck, the field tap, the level
/// end and the score. This file holds the shared state: the holders and what their child order
/// means, the templates and images the scene gives it, the card lists, level values and gates.
/// </summary>
public partial class GameManager : Behaviour
{
    public static GameManager instance = null!;

    // ---- board holders (scene) ----
    /// <summary>The field's cards; a later child is drawn on top of an earlier one.</summary>
    public Transform fieldCardsParent = null!;
    /// <summary>The deck, face down; the last child is the next card to turn.</summary>
    public Transform deckHolder = null!;
    /// <summary>The pile; the last child is the open card every move is tested against.</summary>
    public Transform collectedCardHolder = null!;
    /// <summary>Cards that are leaving play (falling, fading) until they are destroyed.</summary>
    public Transform garbageParent = null!;
    /// <summary>Field locks; the first child is the current lock.</summary>
    public Transform lockParent = null!;
    public Transform obstacles = null!;
    public Transform sublevelParent = null!;
    public Transform sublevelWebParent = null!;
    public Transform effects = null!;
    public Image? starProgressBar;
    public List<Transform> stars = new();
    public GameObject? buyCardsPopup;

    // ---- templates (scene) ----
    public GameObject refCard = null!;
    public GameObject obRef = null!;
    public GameObject refLock = null!;
    public GameObject? sublevelwebRef;

    // ---- images (scene) ----
    public Sprite cardBG = null!, cardBG_Open = null!, goldBG = null!, goldSpriteBG = null!;
    public Sprite jokerCs = null!, lockCardSprite = null!;
    public Sprite fieldCleanerSprite = null!, fieldCleanerCardBG = null!;
    public Sprite horizontalCleanerSprite = null!, horizontalCardBG = null!;
    public Sprite verticalCleanerSprite = null!, verticalCardBG = null!;
    public Sprite refreshSprite = null!, refreshCardBG = null!;
    public Sprite changingSprite = null!, supportSprite = null!, cardDropperSprite = null!;
    /// <summary>The 52 faces in FaceIndex order: (suit - 1) x 13 + (value - 2).</summary>
    public List<Sprite> deckListSprite = new();
    public List<Sprite> goldDeckListSprite = new();
    /// <summary>Double-card rank glyphs: 0..3 red Ace, King, Queen, Jack; 4..7 the black ones.</summary>
    public List<Sprite> LargeNumbersListSprite = new();
    /// <summary>Double-card suit icons in suit order diamonds, clubs, hearts, spades.</summary>
    public List<Sprite> doubleCardTypeListSprite = new();
    /// <summary>Level 1's fixed deck faces, bottom card first; the last one is the first pile card.</summary>
    public List<Sprite> level1Deck = new();
    /// <summary>Local positions of a card's counter badge, chosen by its counterPosIndex.</summary>
    public List<Vector3> cardFivePoints = new();
    public AnimationCurve? wrongmoveCurve;
    public AnimationCurve? pointMeterCurve;
    /// <summary>The loading screen's hints, shown as they are.</summary>
    public List<string> hints = new();

    // ---- controllers on this object ----
    public DifficultyController diffController = null!;
    public ScoreController scoreController = null!;
    public SuitController suitController = null!;

    // ---- card lists ----
    public List<Card> list_B = new();
    public List<Card> list_C = new();
    public List<Card> topLayers = new();
    public List<Transform> changingCards = new();
    public List<Transform> counterCards = new();
    public List<int> constantSuits = new();
    public List<Transform> willBeBoom = new();
    public List<Transform> tmp_WillBeBoom = new();
    public List<Transform> animationList = new();

    // ---- level values (written by the level loader) ----
    public int levelNumber = 1;
    public int subLevelNumber = 1;
    public int firstCardOfDeck;
    public int deckCount = 10;
    public int currentCardNumber;
    public int sortingLayerNumber;
    public int levelVersion;
    public int tutorial = 5;
    public int numOfChainsPC = 5, numOfTotalPC = 5, numOfChainsDC = 5, numOfTotalDC = 5, numOfChains = 5, numOfTotalB = 5;
    public int startNo = 1;
    public float star1_editor_points = 10000, star2_editor_points = 15000, star3_editor_points = 20000;
    public float cardPointMulti = 1;
    public int maxCardCombo = 4;
    public int currentScore, star1Score, star2Score, star3Score;

    // ---- gates and state flags ----
    public bool generalClick = true;
    public bool semiClick = true;
    public bool onStart = true;
    public bool subLevelStart;
    public bool isLevelLoaded;
    public bool General_LevelFinished;
    public bool isDeckAnimationRunning;
    public bool extraCardAnimationPlaying;
    public bool firstTimeDeckClickTutorial6;
    public bool firstLevelTutorialSection;
    public bool firstAnimationStart;
    public bool DovikHint;

    // ---- screen ----
    public float screenHeight = DrawList.CanvasHeight, screenWidth = DrawList.CanvasWidth;
    public float screenSizeX = 1, screenSizeY = 1;
    public int ratioType;
    public int fieldCardParentFirstSiblingIndex;
    /// <summary>The balloon holder's place among the board's holders, where it goes back after aiming.</summary>
    public int obstaclesFirstSiblingIndex;
    public float deltaTime;

    // ---- timing and scale ----
    public float tweenDuration = 0.4f;
    public float tweenDelayFade = 0.4f;
    public float deckAnimationSpeed = 0.75f;
    public float subLevelWebFadeDuration = 0.5f;
    public float deckScale = 0.8f;
    public int REQUIRED_COIN_FOR_RESUME_MULTIPLIER = 1;
}
