/*
 * Plays small levels on a Board and checks how collected suits open a field lock and how key cards
 * pop balloons and free the cards they hold. Most tests call LockManager.LockCondition or
 * GameManager.BlowUpBalloons directly with a card, which leaves out the tap and the card's flight,
 * then run the scene for a chosen time and read the result. Results are read from the scene's
 * objects and from the events the board has traced. The short runs are part of the checks: they
 * place an assertion before or after a fade, a turn or a shrink has ended.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// Field locks and balloons: collecting icons, the lock's layout and pointer, balloon pops and the
/// freeing of the balloon field. The fixture level 951 (two parts, in Fixtures/Levels) has a pointer
/// lock with an odd slot count and a starting angle over a balloon field of two keys, and a
/// multi-layered lock without a pointer over a balloon field of three keys in its second part.
/// </summary>
[Collection("Scene")]
public sealed class LockAndBalloonTests : IDisposable
{
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    private GameManager Gm => _b.Game;

    /// <summary>
    /// The JSON is read from the folder of the test assembly, so the fixture files have to be
    /// copied there by the build.
    /// </summary>
    private static string Fixture(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Levels", name));

    /// <summary>
    /// Both parts are registered before the deal, so the second one is already waiting under
    /// sublevelParent while the first is played.
    /// </summary>
    private void PlayFixture951()
    {
        _b.Register(951, 1, Fixture("951_1.json")).Register(951, 2, Fixture("951_2.json"));
        _b.PlayAndDeal(951);
    }

    /// <summary>
    /// A lock object has a fixed child order that the tests rely on: child 0 is the pointer, child
    /// 1 the container of the icons.
    /// </summary>
    private Transform Icons(int lockIndex = 0) => Gm.lockParent.GetChild(lockIndex).GetChild(1);

    /// <summary>
    /// The names come in child order, which is slot order, so a comparison also shows which slot
    /// was filled.
    /// </summary>
    private static List<string> Sprites(Transform icons) =>
        icons.Children.Select(t => t.GetComponent<SpriteRenderer>()!.Sprite!.Name).ToList();

    /// <summary>
    /// The lock asks for suits 2, 2 and 4, that is club, club, spade. Five cards are removed in
    /// turn: the two clubs and the spade each fill a slot, the heart fits none, and the third club
    /// comes when the lock is already open.
    /// </summary>
    [Fact]
    public void A_heart_collects_nothing_on_a_club_club_spade_lock_and_the_spade_opens_it_with_one_fade()
    {
        _b.Register(950, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("c1", F(9, 2), -450, 0, true)
            .Card("h", F(4, 3), -150, 0, true)
            .Card("c2", F(12, 2), 150, 0, true)
            .Card("s", F(5, 4), 450, 0, true)
            .Card("c3", F(3, 2), 750, 0, true)
            .Lock("L", "2-2-4", -800, 200));
        _b.PlayAndDeal(950);
        var locks = LockManager.instance;
        var lockObject = Gm.lockParent.GetChild(0);

        // A collected slot changes to its "_empty" sprite. After the club and the heart only the
        // first slot has changed, so one club fills one slot and not both club slots.
        locks.LockCondition(_b.Card("c1"), 0);
        locks.LockCondition(_b.Card("h"), 0);
        Assert.Equal(new[] { "suit_sinek_empty", "suit_sinek", "suit_maca" }, Sprites(Icons()));
        Assert.False(locks.lockOpened);
        locks.LockCondition(_b.Card("c2"), 0);
        Assert.False(locks.lockOpened);
        locks.LockCondition(_b.Card("s"), 0);
        Assert.True(locks.lockOpened);
        Assert.Equal(new[] { "suit_sinek_empty", "suit_sinek_empty", "suit_maca_empty" }, Sprites(Icons()));
        // By 0.25 s the open lock has faded to alpha 0, the state the next removal must not
        // disturb.
        _b.Run(0.25f);
        Assert.Equal(0f, lockObject.GetComponent<SpriteRenderer>()!.Color.A, 2);

        // A further removal while the open lock stands does not fade it in and out again.
        locks.LockCondition(_b.Card("c3"), 0);
        _b.Scene.Step();
        Assert.Equal(0f, lockObject.GetComponent<SpriteRenderer>()!.Color.A, 2);
        Assert.True(locks.lockOpened);

        // Only three events for five removals: the heart and the late club leave none. The
        // collected count runs 1, 2, 3 and "open" turns true with the third.
        var lines = _b.Events("lock");
        Assert.Equal(new[] { 2, 2, 4 }, lines.Select(l => (int)l["suit"]!));
        Assert.Equal(new[] { 1, 2, 3 }, lines.Select(l => (int)l["collected"]!));
        Assert.All(lines, l => Assert.Equal(3, (int)l["total"]!));
        Assert.Equal(new[] { false, false, true }, lines.Select(l => (bool)l["open"]!));
    }

    /// <summary>
    /// Plays a level of the game itself, not a registered one, so the numbers depend on that
    /// level's data as well as on the layout code.
    /// </summary>
    [Fact]
    public void Level_21s_pointer_lock_has_its_size_radius_and_icon_angles()
    {
        _b.PlayAndDeal(21);
        var lockObject = Gm.lockParent.GetChild(0);
        var lk = lockObject.GetComponent<Lock>()!;
        Assert.Equal(0.35f, lk.kValue, 3);
        Assert.Equal(3f, lk.iMaxValue);
        Assert.Equal(90f, lk.startingAngle);
        // The sprite's size is in local units. Multiplied by the lossy scale it gives the size in
        // the world, which is what the player sees.
        var size = lockObject.GetComponent<SpriteRenderer>()!.Size!.Value * lockObject.LossyScale.X;
        Assert.Equal(3.01f, size.X, 3);
        Assert.Equal(3.01f, size.Y, 3);

        var icons = Icons().Children.ToList();
        Assert.Equal(3, icons.Count);
        // Atan2 gives angles from -180 to 180 and NormalisedAngle brings them to 0 to 360, so -60
        // becomes 300. The icons stand 120° apart: 180, 300, then 420, which is 60.
        var angles = icons.Select(t => GameManager.NormalisedAngle(MathF.Atan2(t.LocalPosition.Y, t.LocalPosition.X) * MathEx.Rad2Deg)).ToList();
        Assert.Equal(180f, angles[0], 1);
        Assert.Equal(300f, angles[1], 1);
        Assert.Equal(60f, angles[2], 1);
        // The ring's radius: the layout places each icon at twice its ring offset from the centre.
        float r = 2.6f * lk.kValue * 0.5f;
        // 2.6 × 0.35 × 0.5 = 0.455, so the icon checked below lies 0.91 from the centre.
        Assert.Equal(0.455f, r, 3);
        var p = LockManager.instance.CalculateCircularSuitPos(1, 120, r, 0, 0, 0);
        Assert.Equal(2 * r, new Vector2(p[0], p[1]).Length(), 3);
        Assert.True(lockObject.GetChild(0).GameObject.ActiveSelf);   // the pointer is shown
    }

    /// <summary>
    /// For the icon at (1, 2) the direction is 63.4°; less 90° that is -26.6°, or 333.4° after
    /// normalising, the same as 360 - atan(0.5). There is one case for each quadrant, with the
    /// longer side changing between y and x.
    /// </summary>
    public static TheoryData<float, float, float> Quadrants => new()
    {
        // icon local x, y: the pointer's angle (the icon's direction minus 90°)
        { 1, 2, 360 - MathF.Atan(0.5f) * MathEx.Rad2Deg },            // first quadrant, |y| ≥ |x|
        { 2, -1, 270 - MathF.Atan(0.5f) * MathEx.Rad2Deg },           // x > 0, y < 0, |y| < |x|
        { -1, -2, 180 - MathF.Atan(0.5f) * MathEx.Rad2Deg },          // x < 0, y < 0, |y| ≥ |x|
        { -2, 1, 90 - MathF.Atan(0.5f) * MathEx.Rad2Deg },            // x < 0, y > 0, |y| < |x|
    };

    [Theory]
    [MemberData(nameof(Quadrants))]
    public void The_pointer_turns_toward_an_icon_in_each_quadrant(float x, float y, float angle)
    {
        _b.Register(953, 1, new LevelText(deckCount: 4, openedCard: 7)
            .Card("a", F(9, 2), 0, 0, true)
            .Lock("L", "2-3", -800, 200));
        _b.PlayAndDeal(953);
        var lockObject = Gm.lockParent.GetChild(0);
        var icon = new GameObject("probe", lockObject.GetChild(1));
        // The factor 100 lengthens the offset without changing its direction, so the expected
        // angle stays that of (x, y).
        icon.Transform.LocalPosition = new Vector3(x, y, 0) * 100;
        var pointer = lockObject.GetChild(0);
        pointer.Position = lockObject.Position;
        LockManager.instance.LookAtSuit(icon.Transform);
        // The turn takes time; 0.6 s lets it end before the angle is read.
        _b.Run(0.6f);
        Assert.Equal(angle, GameManager.NormalisedAngle(pointer.LocalEulerAngles.Z), 1);
    }

    /// <summary>
    /// The second key is used 0.1 s after the first, while the first balloon is still shrinking.
    /// The locked cards must wait for the last shrink and not for the last key, so the state is
    /// read at about 0.25 s, between the two ends, and again at about 0.35 s.
    /// </summary>
    [Fact]
    public void Two_keys_in_a_row_free_the_cards_only_after_the_second_shrink_and_a_covered_one_stays_face_down()
    {
        PlayFixture951();
        var level = _b.Level;
        var l1 = _b.Card("l1");
        var l2 = _b.Card("l2");
        Assert.False(l1.isActive || l2.isActive);

        Gm.BlowUpBalloons(_b.Card("k1"), 0);
        _b.Run(0.1f);
        Gm.BlowUpBalloons(_b.Card("k2"), 0);
        // A key leaves the list as soon as it is used, before its balloon has gone. An empty list
        // therefore does not yet mean that the cards are free.
        Assert.Empty(level.tempKeyCards);
        _b.Run(0.15f);                                       // the first shrink has ended, the second not
        Assert.False(Gm.obstacles.GetChild(0).GameObject.ActiveSelf);
        Assert.True(Gm.obstacles.GetChild(1).GameObject.ActiveSelf);
        Assert.False(l1.isActive || l2.isActive);
        Assert.Empty(_b.Events("freed"));
        _b.Run(0.1f);
        Assert.True(l1.isActive && l2.isActive);
        _b.Settle();
        Assert.Equal("0", l1.isOpen);                        // still covered by l2: it stays face down
        Assert.Equal("1", l2.isOpen);

        Assert.Equal(new[] { (0, "k1"), (1, "k2") }, _b.Events("balloon").Select(e => ((int)e["index"]!, (string)e["card"]!)));
        // Both cards come in a single event, so the field is freed once and not once for each key.
        Assert.Equal(new[] { "l1", "l2" }, Assert.Single(_b.Events("freed"))["cards"]!.AsArray().Select(n => (string)n!));
        // Each pop closed the semi gate; both effects have ended and gone.
        Assert.True(Gm.semiClick);
        Assert.DoesNotContain(Gm.effects.Children, t => t.Name == "balloonAnimation(Clone)");
    }

    /// <summary>
    /// The list of waiting keys is the measure: a1 leaves its two entries alone, k1 removes one,
    /// and the second call for k1 finds no entry and pops nothing.
    /// </summary>
    [Fact]
    public void A_card_that_is_not_a_key_and_a_key_whose_balloon_is_gone_pop_nothing()
    {
        PlayFixture951();
        Gm.BlowUpBalloons(_b.Card("a1"), 0);
        Assert.Equal(2, _b.Level.tempKeyCards.Count);
        Gm.BlowUpBalloons(_b.Card("k1"), 0);
        Gm.BlowUpBalloons(_b.Card("k1"), 0);
        Assert.Single(_b.Events("balloon"));
        Assert.Single(_b.Level.tempKeyCards);
    }

    /// <summary>
    /// The second part has not arrived yet, so its lock is looked for under sublevelParent with
    /// inactive objects included.
    /// </summary>
    [Fact]
    public void The_later_parts_multi_layered_lock_without_a_pointer_is_laid_out_in_its_container()
    {
        PlayFixture951();
        var later = Gm.sublevelParent.GetComponentsInChildren<Lock>(true).Single();
        Assert.True(later.isMultiLayered);
        Assert.False(later.isWithPointer);
        Assert.False(later.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(4, later.Transform.GetChild(1).ChildCount);
        Assert.Equal(new[] { 1, 3, 1, 3 }, later.suitTypes);
    }

    /// <summary>
    /// While a power-up is armed the balloon holder is a child of the field, so the two move
    /// together. The throw must undo that, which is why the parent is checked on both sides of the
    /// tap.
    /// </summary>
    [Fact]
    public void Aiming_carries_the_balloons_with_the_field_and_the_dart_on_a_key_pops_its_balloon()
    {
        PlayFixture951();
        var balloons = Gm.obstacles;
        PowerUps.instance.OnClickPowerUp(_b.Shell.powerUpButtons[1]!.Transform);
        Assert.Same(Gm.fieldCardsParent, balloons.Parent);
        _b.Run(0.25f);
        _b.Tap("k1");
        Assert.NotSame(Gm.fieldCardsParent, balloons.Parent);
        Assert.True(_b.Scene.RunUntil(() => !GameManager.EffectsRunning, 5));
        _b.Run(0.3f);
        Assert.Equal(new[] { "k1" }, _b.Events("balloon").Select(e => (string)e["card"]!));
        // The card taken by the dart counts for the lock just as a played card does.
        Assert.Equal(new[] { 2 }, _b.Events("lock").Select(e => (int)e["suit"]!));   // the nine of clubs collects a club
    }

    /// <summary>
    /// Brings in the second part while the balloon holder still hangs under the field. Disarming
    /// has to come first, so that the holder is back beside the field when the new balloons are put
    /// into it.
    /// </summary>
    [Fact]
    public void A_part_arriving_while_a_power_up_is_armed_disarms_first_and_its_balloons_stand_in_their_own_holder()
    {
        PlayFixture951();
        PowerUps.instance.OnClickPowerUp(_b.Shell.powerUpButtons[2]!.Transform);
        _b.Run(0.25f);
        var balloons = Gm.obstacles;
        Gm.SetSubLevelToFieldCardsParent();

        Assert.Equal(-1, PowerUps.instance.selectedPowerUp);
        Assert.Null(PowerUps.instance.tempCover);
        // A destroyed object converts to false, so this says that the holder itself has survived
        // the change of parts.
        Assert.True(balloons);
        Assert.Same(Gm.fieldCardsParent.Parent, balloons.Parent);
        // Three balloons in the holder match the three keys now waiting; the names in the array
        // only supply the number.
        Assert.Equal(new[] { "c1", "c2", "c3" }.Length, balloons.ChildCount);
        Assert.Equal(3, _b.Level.tempKeyCards.Count);
        _b.Run(0.25f);                                       // the cover has faded away
        Assert.DoesNotContain(Gm.fieldCardsParent.Children, t => t.Name == "puCover");
        Assert.Equal("{\"event\":\"arm\",\"index\":2,\"armed\":false}", _b.TraceLines.Last(l => l.Contains("\"arm\"")));
    }
}
