using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The component of every card object on the field, in the deck and on the pile: its value and suit,
/// the level file's flags (texts, "1" set and "0" clear), and the lists that tie it to other cards.
/// Values are 2 to 10, Jack 11, Queen 12, King 13, Ace 14; 0 while a random card has no value yet.
/// </summary>
public partial class Card : Behaviour
{
    /// <summary>Suits in face-list order; <see cref="Cift"/> marks a double card.</summary>
    public enum _Color
    {
        NONE = 0,
        Diamonds = 1,
        Clubs = 2,
        Hearts = 3,
        Spades = 4,
        Cift = 5,
    }

    /// <summary>The card's base points.</summary>
    public enum CardModel
    {
        DEFAULT = 1000,
    }

    /// <summary>The suit read from the face image.</summary>
    public _Color typeOfItem;
    /// <summary>The face image; none for a random card before it gets its face, and for a double card.</summary>
    public Sprite? cardSprite;
    public int _cardnumber;
    /// <summary>The second value of a double card; 0 for every other card.</summary>
    public int _secondCardnumber;
    /// <summary>The suit words of the face names, in suit order (the fifth is the double card's).</summary>
    public List<string> splitArray = new() { "karo", "sinek", "kupa", "maca", "cift" };
    /// <summary>Scratch of the face-name reading: the name without its suit word.</summary>
    public string result = "";
    /// <summary>Scratch of the face-name reading: <see cref="result"/> split at "_".</summary>
    public List<string> _array = new();
    /// <summary>The suit 1 to 4; the first suit of a double card.</summary>
    public int cardTypeNumber;
    public int secondCardTypeNumber;
    /// <summary>A turn of the card is running.</summary>
    public bool isRotating;
    /// <summary>The card is flying to the pile.</summary>
    public bool isMoving;
    /// <summary>The level file's card id; "-1" for cards the deck creates.</summary>
    public string cardID = "";
    /// <summary>"0" for an ordinary card, else the number of cards this extra card adds to the deck.</summary>
    public string extraCardRange = "0";
    /// <summary>"1" face up, "0" face down.</summary>
    public string isOpen = "0";
    public string fieldCleanerCard = "0";
    public string isGold = "0";
    /// <summary>A changing card: re-dealt after every move.</summary>
    public string isChanging = "0";
    public string isCardDropper = "0";
    public string isRefresh = "0";
    public string isSupport = "0";
    public string isJoker = "0";
    /// <summary>"0" for none, else the count of a counter card.</summary>
    public string counterNumber = "0";
    public string verticalCleanerCard = "0";
    public string horizontalCleanerCard = "0";
    /// <summary>A card lock ("0" or the empty text: none).</summary>
    public string lockCard = "0";
    /// <summary>Where the counter badge sits.</summary>
    public string counterPosIndex = "0";
    /// <summary>Chooses the extra card's label variant.</summary>
    public bool extraCardRangeActive;
    /// <summary>The cards this card covered when it left the field (used by undo).</summary>
    public List<Card> lowOrderCards = new();
    /// <summary>The rotation that looks from the main camera to the card; its yaw is added to the turn angles.</summary>
    public Quaternion tmp = Quaternion.Identity;
    /// <summary>The card is queued for a turn, so it is not queued twice.</summary>
    public bool processing;
    /// <summary>The card takes part in play; a field item may hold it back, and an inactive card cannot be tapped.</summary>
    public bool isActive = true;
    /// <summary>The card has its face and value.</summary>
    public bool isAssigned;
    /// <summary>The hidden cards this card carries; they fly out when it is taken.</summary>
    public List<Card> doubleCardWillOpen = new();
    /// <summary>An animation running on the card; stopped when the card is taken. A copy of the card starts without one.</summary>
    [NotCloned] public Sequence? supportiveSeq;
    public CardModel cardModel = CardModel.DEFAULT;
    /// <summary>The card's box shapes, then its circle shapes.</summary>
    public List<Collider2D> colliders = new();
    /// <summary>The cards lying on this one (drawn after it in the same holder); empty means uncovered.</summary>
    public List<Card> isclickable = new();
    /// <summary>A copy of <see cref="isclickable"/> made when the card became covered.</summary>
    public List<Card> aboveTemp = new();
    /// <summary>The joker's head animation (a copy of the card starts without one).</summary>
    [NotCloned] public Routine? jokerCoroutine;

    protected override void Awake()
    {
        // A card made from a template starts uncovered, whatever the template's lists held.
        isclickable = new List<Card>();
        aboveTemp = new List<Card>();
        cardModel = CardModel.DEFAULT;
    }

    /// <summary>The card enters play: its shapes are gathered, its face read, and its view from the camera taken.</summary>
    protected override void Start()
    {
        lowOrderCards = new List<Card>();
        colliders = new List<Collider2D>();
        colliders.AddRange(GameObject.GetComponents<BoxCollider2D>());
        colliders.AddRange(GameObject.GetComponents<CircleCollider2D>());
        ValuesWithName();
        // Our camera is orthographic: the view ray to every card is the camera's forward axis,
        // so a card turned 90 degrees about y is edge-on wherever it lies on the screen.
        var camera = Camera.Main;
        if (camera)
            tmp = LookRotation(Vector3.Transform(Vector3.UnitZ, camera!.Transform.Rotation), Vector3.Transform(Vector3.UnitY, camera.Transform.Rotation));
    }

    /// <summary>
    /// The rotation that turns the local z axis onto <paramref name="forward"/>, with the local y axis
    /// as close to <paramref name="up"/> as it can be; identity for a zero direction.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
            right = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        // Row-vector convention: the rows are the images of the local x, y and z axes.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public int GetCardNo() => _cardnumber;

    /// <summary>Stores a value with wrap-around: 1 becomes the Ace (14) and 15 the 2; other values are kept.</summary>
    public void SetCardNo(int cardNo) => _cardnumber = cardNo switch
    {
        1 => 14,
        15 => 2,
        _ => cardNo,
    };

    public CardModel GetCardModel() => cardModel;

    /// <summary>Reads value and suit again from the face image (after the card got a new face).</summary>
    public void TileGetValue() => ValuesWithName();

    /// <summary>Reads value and suit from the face image's name.</summary>
    public void ValuesWithName() => ValuesWithName(cardSprite?.Name);

    /// <summary>
    /// Reads value and suit from a face name: the suit word ("karo" diamonds, "sinek" clubs, "kupa"
    /// hearts, "maca" spades), "_", then the rank token "1" to "9" for the 2 to the 10, or "J", "Q",
    /// "K", "A"; anything after a further "_" (the gold faces' "_gold") is ignored. A name without a
    /// suit word leaves the card as it is, and so does one whose rank token cannot be read.
    /// </summary>
    public void ValuesWithName(string? faceName)
    {
        if (string.IsNullOrEmpty(faceName)) return;

        int suit = -1;
        for (int i = 0; i < 4; i++)
            if (faceName.Contains(splitArray[i], StringComparison.Ordinal)) { suit = i; break; }
        if (suit < 0) return;

        var rest = faceName.Replace(splitArray[suit], "", StringComparison.Ordinal);
        var pieces = rest.Split('_').ToList();
        var token = pieces.Count > 1 ? pieces[1] : "";
        int rank = token switch
        {
            "J" => 10,
            "Q" => 11,
            "K" => 12,
            "A" => 13,
            _ => int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1,
        };
        if (rank < 1 || rank > 13)
        {
            Log.Warning($"Card '{Name}': face '{faceName}' has no rank this game knows; value and suit are kept");
            return;
        }

        result = rest;
        _array = pieces;
        cardTypeNumber = suit + 1;
        typeOfItem = (_Color)(suit + 1);
        _cardnumber = rank + 1;
    }
}
