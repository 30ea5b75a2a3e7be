using System.Collections;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Power-ups in play: the four buttons of the bottom bar (0 dynamite, 1 dart, 2 fire, 3 wind), the
/// dark cover that lifts the playable cards while one is armed, and the use of the armed power-up
/// on the next tapped field card. It also holds the running effects that keep the general and semi
/// gates closed (entries leave through <see cref="GameManager.ClickManagement"/> and
/// <see cref="GameManager.SemiClickManagement"/>).
///
/// The cover is drawn in the world, under every canvas element, so the armed button needs no lift
/// above it: it stays in the bar (its path does not change) and only takes the bar's last place,
/// drawn a little larger.
/// </summary>
public class PowerUps : Behaviour
{
    public static PowerUps instance = null!;

    /// <summary>Running effects that keep the general gate closed.</summary>
    public static List<GameObject> activePowerUp = new();
    /// <summary>Running effects that keep the semi gate (deck draws and undo) closed.</summary>
    public static List<GameObject> activeSemiPowerUp = new();

    public const int Dynamite = 0, Dart = 1, Fire = 2, Wind = 3;
    public const float CoverFadeSeconds = 0.2f, ThrowSeconds = 0.5f;
    /// <summary>The garbage holder's depth while the cover is up.</summary>
    public const float GarbageDepthUnderCover = -195.65f;
    /// <summary>The text of an unlimited power-up's badge: using it spends nothing.</summary>
    public const string Unlimited = "∞";

    /// <summary>The armed power-up, -1 none.</summary>
    public int selectedPowerUp = -1;
    public bool powerUpSelected;
    /// <summary>The buttons take a tap; a tap that arms or disarms closes this until the cover's fade has ended.</summary>
    public bool canClickPowerUp = true;
    /// <summary>True from a level start without a tutorial; while a tutorial runs and this is false, an armed power-up stays armed.</summary>
    public bool powerUpTutorialFinished;
    public Transform? lastSelectedPowerUp;

    public GameObject? puCover;
    public GameObject? puCoverItem;
    public GameObject? tempCover;

    public Transform? t_Dart, t_Dynamite;
    public GameObject? t_Vertical, t_Horizontal;
    public Vector3 t_DartPos, t_DynamitePos;
    public Transform? dartParent;
    /// <summary>The ease of a throw's vertical move: it rises past the card and drops onto it.</summary>
    public AnimationCurve? tmpCurve;
    public Transform? botBar, gameScreen;

    /// <summary>The blast set the dynamite in flight took one frame after its throw.</summary>
    private List<Transform>? _dynamiteSet;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (t_Dart) t_DartPos = t_Dart!.Position;
        if (t_Dynamite) t_DynamitePos = t_Dynamite!.Position;
    }

    private static GameManager GM => GameManager.instance;

    // ---- arming ----

    /// <summary>The click of a power-up button with stock: arms it, or disarms the armed one.</summary>
    public void OnClickPowerUp()
    {
        var selected = EventSystem.CurrentSelectedGameObject;
        if (!selected) return;
        OnClickPowerUp(selected!.Transform);
    }

    /// <summary>A tap on power-up button <paramref name="button"/> (named by its index).</summary>
    public void OnClickPowerUp(Transform button)
    {
        var gm = GM;
        if (!FieldHasCards() || !gm.generalClick) return;
        var tutorial = TutorialManager.instance;
        bool tutorialRunning = tutorial && tutorial.anyActiveTutorials;
        if (tutorialRunning)
        {
            tutorial.ShowClickableCardToBeginner(gm.levelNumber);
            if (!canClickPowerUp)
            {
                Vostrel.Debug.Log("cannot click powerUp", 0);
                return;
            }
        }
        else if (!canClickPowerUp) return;

        canClickPowerUp = false;
        lastSelectedPowerUp = button;
        if (selectedPowerUp >= 0)
        {
            // In a tutorial the power-up must be used: it stays armed and the buttons stay shut.
            if (tutorialRunning && !powerUpTutorialFinished) return;
            Disarm();
            return;
        }
        if (!int.TryParse(button.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index) || index > Wind)
        {
            Log.Warning($"Power-up button '{button.Name}' is not named by its index 0 to 3; nothing is armed");
            canClickPowerUp = true;
            return;
        }
        Arm(index);
    }

    /// <summary>Arms power-up <paramref name="index"/> right after it was bought; a power-up already armed is disarmed instead.</summary>
    public void SelectPowerUp(int index)
    {
        if (selectedPowerUp >= 0)
        {
            Disarm();
            return;
        }
        var buttons = ButtonManager.instance?.powerUpButtons;
        if (buttons is null || index < 0 || index >= buttons.Count || !buttons[index])
        {
            Log.Warning($"There is no power-up button {index}; nothing is armed");
            return;
        }
        lastSelectedPowerUp = buttons[index]!.Transform;
        Arm(index);
    }

    private void Arm(int index)
    {
        var gm = GM;
        selectedPowerUp = index;
        PU_Cover();
        gm.fieldCardsParent.SetAsLastSibling();
        if (lastSelectedPowerUp)
        {
            var parent = gameScreen ? gameScreen : lastSelectedPowerUp!.Parent;
            lastSelectedPowerUp!.SetParent(parent, true);
            lastSelectedPowerUp.SetAsLastSibling();
            lastSelectedPowerUp.DOScale(ArmedButtonScale, CoverFadeSeconds).SetEase(Ease.OutBack);
        }
        powerUpSelected = true;
        GameManager.Trace?.Arm(index, true);
    }

    /// <summary>The armed button is drawn this much larger, as if lifted out of the bar.</summary>
    public const float ArmedButtonScale = 1.15f;

    /// <summary>Disarms without a use: cover off, nothing armed.</summary>
    private void Disarm()
    {
        int index = selectedPowerUp;
        PU_CoverOff();
        selectedPowerUp = -1;
        powerUpSelected = false;
        if (index >= 0) GameManager.Trace?.Arm(index, false);
    }

    /// <summary>Disarms at once (a sub-level takes the field).</summary>
    public void PowerUpDeSelect()
    {
        if (selectedPowerUp < 0 && !powerUpSelected && !tempCover) return;
        Disarm();
    }

    /// <summary>The cancel control: disarms only when no tutorial holds the power-up and the buttons take a tap.</summary>
    public void DeSelectPowerUp()
    {
        if (!powerUpTutorialFinished || !canClickPowerUp) return;
        canClickPowerUp = false;
        Disarm();
    }

    /// <summary>The back key while a power-up is armed: it disarms while the general gate is open, whatever the tutorial.</summary>
    public void BackKeyDisarm()
    {
        if (GM.generalClick) Disarm();
    }

    /// <summary>
    /// The level is torn down: the cover goes through <see cref="PU_CoverOff"/> (the button and the
    /// balloon holder go home before the holders are emptied), then the cover goes at once, and the
    /// thrown objects stop, hide and go back under <see cref="dartParent"/>.
    /// </summary>
    public void DisarmForTeardown()
    {
        var fading = tempCover;
        if (powerUpSelected || tempCover) Disarm();
        DestroyCoverNow(fading);
        selectedPowerUp = -1;
        powerUpSelected = false;
        _dynamiteSet = null;
        foreach (var thrown in new[] { t_Dart, t_Dynamite })
            if (thrown) Rest(thrown!);
    }

    private bool FieldHasCards()
    {
        foreach (var child in GM.fieldCardsParent.Children)
            if (child.GetComponent<Card>() is not null) return true;
        return false;
    }

    // ---- the cover ----

    /// <summary>The cover's size in canvas pixels for a screen: it fills the screen at the reference width or height.</summary>
    public static Vector2 CoverSize(float screenWidth, float screenHeight) =>
        screenWidth / screenHeight < 1.4f
            ? new Vector2(screenWidth, screenHeight) * (DrawList.CanvasWidth / screenWidth)
            : new Vector2(screenWidth, screenHeight) * (DrawList.CanvasHeight / screenHeight);

    /// <summary>Shows the dark cover over the field with the playable cards lifted above it.</summary>
    public void PU_Cover()
    {
        var gm = GM;
        var field = gm.fieldCardsParent;
        if (!puCoverItem)
        {
            if (!puCover)
            {
                Log.Error("No power-up cover template in the scene; the field is not darkened");
                return;
            }
            puCoverItem = EngineObject.Instantiate(puCover!);
            puCoverItem.Name = puCover!.Name;
        }
        var cover = puCoverItem!;
        cover.Transform.SetParent(field, false);
        cover.SetActive(true);
        var image = cover.GetComponent<SpriteRenderer>();
        if (image is not null)
        {
            Tweens.Kill(image);
            image.Color = new Color(1, 1, 1, 0);
            image.DOFade(1, CoverFadeSeconds).OnComplete(() => canClickPowerUp = true);
            image.Size = CoverSize(gm.screenWidth, gm.screenHeight);
        }
        else canClickPowerUp = true;
        // The field holder sits a little above the screen's centre; the cover is centred on the screen
        // (at the holder's depth), so that it reaches every edge.
        cover.Transform.LocalPosition = Vector3.Zero;
        var screenCentre = Camera.Main is { } cam ? cam.Transform.Position : Vector3.Zero;
        cover.Transform.Position = new Vector3(screenCentre.X, screenCentre.Y, field.Position.Z);
        cover.Transform.LocalScale = Vector3.One;
        tempCover = cover;

        var g = gm.garbageParent.LocalPosition;
        gm.garbageParent.LocalPosition = new Vector3(g.X, g.Y, GarbageDepthUnderCover);
        if (gm.obstacles && gm.obstacles.Parent != field) gm.obstacles.SetParent(field, true);

        gm.GiveLayerObject(cover.Transform);
        foreach (var child in field.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is not null && c.isActive && c.isclickable.Count == 0) child.SetAsLastSibling();
        }
    }

    /// <summary>Fades the cover away; an armed button and the balloon holder go back in place.</summary>
    public void PU_CoverOff()
    {
        if (!tempCover) return;
        var cover = tempCover!;
        tempCover = null;
        // A cover that fades away is not shown again: the next arming makes a new one.
        if (ReferenceEquals(puCoverItem, cover)) puCoverItem = null;
        var image = cover.GetComponent<SpriteRenderer>();
        if (image is not null)
        {
            Tweens.Kill(image);
            image.DOFade(0, CoverFadeSeconds).OnComplete(() =>
            {
                canClickPowerUp = true;
                if (cover) EngineObject.Destroy(cover);
            });
        }
        else
        {
            canClickPowerUp = true;
            EngineObject.Destroy(cover);
        }
        if (powerUpSelected) PutBack();
        powerUpSelected = false;
    }

    /// <summary>The armed button back in its bar place; the balloon holder back beside the field holder.</summary>
    private void PutBack()
    {
        var gm = GM;
        if (lastSelectedPowerUp && botBar)
        {
            lastSelectedPowerUp!.SetParent(botBar, true);
            lastSelectedPowerUp.SetSiblingIndex(Math.Clamp(selectedPowerUp, 0, botBar!.ChildCount - 1));
            Tweens.Kill(lastSelectedPowerUp);
            lastSelectedPowerUp.LocalScale = Vector3.One;
        }
        ReturnBalloonHolder();
    }

    /// <summary>The balloon holder leaves the field holder and takes its own place among the board's holders again.</summary>
    private void ReturnBalloonHolder()
    {
        var gm = GM;
        var balloons = gm.obstacles;
        if (!balloons || balloons.Parent != gm.fieldCardsParent) return;
        balloons.SetParent(gm.fieldCardsParent.Parent, true);
        gm.fieldCardsParent.SetSiblingIndex(gm.fieldCardParentFirstSiblingIndex);
        balloons.SetSiblingIndex(gm.obstaclesFirstSiblingIndex);
    }

    /// <summary>Destroys the cover at once (a use does not wait for its fade).</summary>
    private void DestroyCoverNow(GameObject? fading = null)
    {
        foreach (var cover in new[] { tempCover, puCoverItem, fading })
        {
            if (!cover) continue;
            var image = cover!.GetComponent<SpriteRenderer>();
            if (image is not null) Tweens.Kill(image);
            EngineObject.Destroy(cover);
        }
        tempCover = null;
        puCoverItem = null;
        ReturnBalloonHolder();
    }

    // ---- using the armed power-up ----

    /// <summary>The armed power-up is used on a tapped field card (the field tap calls this).</summary>
    public void UsePowerUpOn(Card card)
    {
        var gm = GM;
        int index = selectedPowerUp;
        var tutorial = TutorialManager.instance;
        if (tutorial)
        {
            tutorial.ShowClickableCardToBeginner(gm.levelNumber);
            if (tutorial.askedPowerUp == index) tutorial.askedPowerUp = -1; // done as asked
        }
        var cover = tempCover;
        PU_CoverOff();
        gm.ClearUndo();
        gm.fieldCardsParent.SetSiblingIndex(gm.fieldCardParentFirstSiblingIndex);
        gm.generalClick = false;
        DestroyCoverNow(cover);
        powerUpSelected = false;

        bool unlimited = BadgeText(index) == Unlimited;
        bool spent = false;
        var data = PlayfabManager.instance?.playerData;
        if (!unlimited && data is not null && index < data.playerPowerUps.Count)
        {
            spent = data.playerPowerUps[index].count > 0;
            data.UpdatePlayerPowerUp(index, false, 1, false);
        }
        GameManager.Trace?.PowerUp(index, GameManager.UniqId(card), spent);
        switch (index)
        {
            case Dynamite: Throw(card, 1); break;
            case Dart: Throw(card, 0); break;
            case Fire: HV_CleanerPU(card, 0); break;
            case Wind: HV_CleanerPU(card, 1); break;
        }
        selectedPowerUp = -1;
        canClickPowerUp = true;
    }

    /// <summary>The count text of a power-up's badge ("" when the bar has no such badge).</summary>
    public static string BadgeText(int index)
    {
        var badges = ButtonManager.instance?.powerUps;
        if (badges is null || index < 0 || index >= badges.Count || !badges[index] || badges[index]!.Transform.ChildCount == 0) return "";
        return badges[index]!.Transform.GetChild(0).GetComponent<Label>()?.Text ?? "";
    }

    // ---- the throws ----

    /// <summary>
    /// The z tilt of a thrown object, in degrees, from its height before the throw and the card's x:
    /// it leans toward the card, more for a card further to the side.
    /// </summary>
    public static float ThrowTilt(float y0, float cardX)
    {
        float e = MathF.Sqrt(y0 * y0 + 1532.331f);
        float a = MathF.Atan(MathF.Abs(cardX) / e);
        return cardX > 0 ? -255 * a : 255 * a;
    }

    /// <summary>Throws the dynamite (<paramref name="i"/> 1) or the dart (0) at the card.</summary>
    public void Throw(Card card, int i)
    {
        var gm = GM;
        var thrown = i == 1 ? t_Dynamite : t_Dart;
        if (!thrown)
        {
            Log.Error($"No {(i == 1 ? "dynamite" : "dart")} in the scene; the power-up does nothing");
            gm.ClickManagement(1, null);
            return;
        }
        var obj = thrown!;
        obj.SetParent(gm.effects, true);
        activePowerUp.Add(obj.GameObject);
        var target = card.Transform.Position;
        float z = ThrowTilt(obj.Position.Y, target.X);
        obj.Position = i == 1 ? t_DynamitePos : t_DartPos;
        obj.GameObject.SetActive(true);
        if (i == 1)
        {
            obj.EulerAngles = new Vector3(-36, 0, z);
            _dynamiteSet = null;
            StartCoroutine(TakeDynamiteSet(target));
        }
        else
        {
            var spin = obj.GetComponent<RotateScript>();
            if (spin is not null) spin.Enabled = true;
            obj.EulerAngles = new Vector3(0, 0, z);
        }
        obj.DOMoveX(target.X, ThrowSeconds);
        obj.DOMoveY(target.Y, ThrowSeconds).SetEase(tmpCurve);
        obj.DOLocalMoveZ(target.Z - (obj.Parent?.Position.Z ?? 0), ThrowSeconds).OnComplete(() =>
        {
            if (i == 1) TNTMove(card, obj);
            else DartMove(card, obj);
        });
    }

    /// <summary>One frame after the throw the blast set around the card is fixed; the dynamite sets it off when it lands.</summary>
    private IEnumerator TakeDynamiteSet(Vector3 at)
    {
        var gm = GM;
        int generation = gm.levelGeneration;
        yield return null;
        if (!gm.IsCurrentLevel(generation)) yield break;
        gm.FieldBoomEndOfPowerUp(at, true, false);
        _dynamiteSet = gm.willBeBoom;
    }

    /// <summary>The dynamite lands: the explosion, and the set it took goes off (cards that left the field since are skipped).</summary>
    public void TNTMove(Card card, Transform dynamite)
    {
        var gm = GM;
        AudioPlayer.instance?.PlayAttachedSound(AudioPlayer.instance.dynamiteSound);
        // The explosion joins the running effects before the dynamite leaves them, so the gate stays shut through it.
        if (card) SpineAnimations.instance?.BombEffectAnimation(card);
        else SpineAnimations.instance?.BombEffectAnimationAt(dynamite.Position);
        gm.ClickManagement(0, dynamite.GameObject);
        var set = _dynamiteSet ?? new List<Transform>();
        _dynamiteSet = null;
        gm.DetonateCards(false, set);
        Rest(dynamite);
    }

    /// <summary>The dart lands: the card shakes with its shapes off, then the dart does its work.</summary>
    public void DartMove(Card card, Transform dart)
    {
        var gm = GM;
        AudioPlayer.instance?.PlayAttachedSound(AudioPlayer.instance.dartSound);
        var spin = dart.GetComponent<RotateScript>();
        if (spin is not null) spin.Enabled = false;
        if (!card || card.Transform.Parent != gm.fieldCardsParent)
        {
            // The card left the field while the dart flew: the dart simply goes.
            Rest(dart);
            gm.ClickManagement(0, dart.GameObject);
            return;
        }
        gm.DisableColliders(card);
        var e = card.Transform.EulerAngles;
        var shake = card.Transform.DORotate(new Vector3(e.X, e.Y, e.Z + 30), ThrowSeconds);
        if (gm.wrongmoveCurve is not null) shake.SetEase(gm.wrongmoveCurve);
        shake.OnComplete(() => DartAfterMove(card, dart));
    }

    /// <summary>
    /// What the dart does to its card: a card lock loses its lock and stays; a normal card or a joker
    /// falls off; another special card is set off and goes 3 s later. A card that leaves is counted,
    /// and tells the lock and the balloons once.
    /// </summary>
    public void DartAfterMove(Card card, Transform dart)
    {
        var gm = GM;
        if (card && card.Transform.Parent == gm.fieldCardsParent)
        {
            if (card.lockCard == "1")
            {
                SpineAnimations.instance?.CardLockAnimation(card);
                // The shake switched its shapes off; an uncovered card can be tapped again at once
                // (a covered one gets them back from the board update that uncovers it).
                if (card.isclickable.Count == 0) gm.ActivateColliders(card);
            }
            else
            {
                bool falls = MoveRule.IsNormalCard(card) || card.isJoker != "0";
                bool normal = MoveRule.IsNormalCard(card);
                GameManager.Trace?.Hit(GameManager.UniqId(card), normal ? card._cardnumber : 0, normal ? card.cardTypeNumber : 0, "dart");
                // A special card whose own effect uses it up tells the lock and the balloons through
                // that late destruction; any other special card through the dart's.
                bool reportsItself = card.horizontalCleanerCard == "1" || card.verticalCleanerCard == "1"
                                     || card.fieldCleanerCard == "1" || card.isRefresh == "1";
                if (falls) gm.DefaultDropCardWithGarbage(card);
                else
                {
                    gm.SpecialCardClick(card);
                    gm.StartCoroutine(gm.LateDestroy(card, 3, reportsItself ? 0 : 1));
                }
                gm.UpdateFieldCards(card);
                card.Transform.SetParent(gm.garbageParent, true);
                GoalsManager.instance?.DecreaseGoal(card);
                if (falls)
                {
                    LockManager.instance?.LockCondition(card, 0);
                    gm.BlowUpBalloons(card, 0);
                }
            }
        }
        Rest(dart);
        gm.ClickManagement(0, dart.GameObject);
    }

    /// <summary>A thrown object after use: stopped, hidden, under <see cref="dartParent"/>.</summary>
    private void Rest(Transform thrown)
    {
        if (!thrown) return;
        Tweens.Kill(thrown);
        var spin = thrown.GetComponent<RotateScript>();
        if (spin is not null) spin.Enabled = false;
        thrown.GameObject.SetActive(false);
        if (dartParent) thrown.SetParent(dartParent, true);
    }

    // ---- fire and wind ----

    /// <summary>The fire (<paramref name="type"/> 0, a band up the field) or wind (1, a band across it) sweep through the card.</summary>
    public void HV_CleanerPU(Card card, int type)
    {
        var gm = GM;
        var template = type == 0 ? t_Vertical : t_Horizontal;
        if (!template)
        {
            Log.Error($"No {(type == 0 ? "fire" : "wind")} sweep template in the scene; the power-up does nothing");
            gm.ClickManagement(1, null);
            return;
        }
        var copy = EngineObject.Instantiate(template!);
        copy.Name = template!.Name + "(Clone)";
        copy.SetActive(false);
        var piece = copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0) : null;
        if (piece is not null)
        {
            piece.GameObject.SetActive(false);
            SpineAnimations.instance?.StartCoroutine(SpineAnimations.instance.LateAnimation(piece.GameObject, 0));
        }
        var audio = AudioPlayer.instance;
        audio?.PlayAttachedSound(type == 0 ? audio.firePUSound : audio.windPUSound);

        activePowerUp.Add(copy);
        copy.Transform.SetParent(gm.effects, true);
        var p = card.Transform.Position;
        copy.Transform.Position = type == 0 ? new Vector3(p.X, 0, p.Z) : new Vector3(0, p.Y, p.Z);

        if (tempCover) DestroyCoverNow();

        gm.PowerUP_FindEffectedCards(card, type, 2);
        var sweep = piece?.GetComponent<PU_CollidingItem>();
        if (gm.effectedListProperties.Count > 0)
        {
            if (sweep is not null) sweep.willBeEffected = gm.effectedListProperties[0];
            gm.effectedListProperties.RemoveAt(0);
        }
        foreach (var player in copy.GetComponentsInChildren<EffectClipPlayer>(true)) player.SortingLayerName = "specialEffects";
        copy.SetActive(true);
        var clip = copy.GetComponent<EffectClipPlayer>();
        if (clip is not null)
            clip.AnimationState.SetAnimation(0, type == 0 ? FireClip : WindClip, false).Complete += _ =>
            {
                gm.ClickManagement(0, copy);
                EngineObject.Destroy(copy);
            };
        else
        {
            gm.ClickManagement(0, copy);
            EngineObject.Destroy(copy);
        }
    }

    /// <summary>The clips that time the fire and wind sweeps: their lengths are the sweeps'.</summary>
    public const string FireClip = "fireSweep", WindClip = "windSweep";
}
