/*
 * Checks what the board holds once a level text has been built, and how its cover, part and
 * shifting-group rules behave in play. Tests write a level with LevelText, register it on the
 * Board under a level and part number, then start it with Play, which only builds, or PlayAndDeal,
 * which also runs until the deal is over. After that they read cards by uniqID, step the frame
 * clock where the result needs time, and compare state, logs or trace events. Registering has to
 * come before starting. The Board sets static state such as the log, trace and preferences, which
 * is why the class belongs to the "Scene" collection.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>A level file becomes cards, locks and balloons on the board, with the cover relation built from overlaps.</summary>
[Collection("Scene")]
public sealed class BoardBuildingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test and every theory row
    /// gets its own scene, seeded the same way and with empty preferences.
    /// </summary>
    private readonly Board _b = new();

    /// <summary>
    /// Unregisters the levels and detaches the log and trace handlers, which are static. This is
    /// what lets several tests use the same level number, such as 901 or 902, with different
    /// content.
    /// </summary>
    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Gives the card id for a value and suit: F(9, 2) is 13 * 1 + 9 - 1 = 21, and F(13, 4) is 13 *
    /// 3 + 13 - 1 = 51.
    /// </summary>
    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    /// <summary>Cards side by side (200 apart, wider than a card), one of each kind, with a lock and a balloon.</summary>
    private static LevelText Showcase() => new LevelText(deckCount: 2, openedCard: 7)
        .Card("f1", F(9, 2), -600, 250, true)
        .Card("f2", F(12, 3), -400, 250, false)
        .Card("r1", -1, -200, 250, false)
        .Card("s4", -4, 0, 250, false)
        .Card("g1", F(13, 4), 200, 250, true, ("isGold", "1"))
        .Card("g2", -1, 400, 250, false, ("isGold", "1"))
        .Card("j1", -1, 600, 250, true, ("isJoker", "1"))
        .Card("x1", -1, -600, -250, true, ("extraCardRange", "3"))
        .Card("k1", F(5, 1), -400, -250, true, ("lockCard", "1"))
        .Card("c1", F(6, 1), -200, -250, true, ("counterNumber", "4"))
        .Card("p1", -1, 0, -250, false, ("isSupport", "1"))
        .Lock("L", "3-1", 900, 0)
        .Balloon("B", 250, -300);

    public static TheoryData<string, string, bool, string?, string, int, int> Faces => new()
    {
        // uid, isOpen, face shown, face image, card image, value, suit
        { "f1", "1", true, GameArt.FaceName(9, 2), "cardBG", 9, 2 },
        { "f2", "0", false, null, "cardBG", 12, 3 },            // a fixed face-down card knows its face but shows its back
        { "r1", "0", false, null, "cardBG", 0, 0 },             // a random face-down card has no value yet
        { "s4", "0", false, null, "cardBG", 0, 0 },
        { "g1", "1", true, GameArt.GoldFaceName(13, 4), "goldSpriteBG", 13, 4 },
        { "g2", "0", false, null, "goldBG", 0, 0 },
        { "j1", "1", true, "jokerCs", "cardBG_Open", 0, 0 },
        { "p1", "0", false, null, "supportSprite", 0, 0 },
    };

    /// <summary>
    /// A null face image means the row has no face to compare, so that check is skipped. The card
    /// image is compared in every row, because a closed card still shows its back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faces))]
    public void Each_card_is_named_by_its_uniqID_and_shows_the_face_its_id_and_flags_give(
        string uid, string isOpen, bool faceShown, string? faceImage, string cardImage, int value, int suit)
    {
        // Only Play is called and no frame is stepped afterwards, so the assertions see what the
        // build itself left behind, before any deal or animation.
        _b.Register(901, 1, Showcase());
        Assert.True(_b.Play(901));

        var card = _b.Card(uid);
        Assert.Equal("CardBG-" + uid, card.Name);
        Assert.Same(_b.Game.fieldCardsParent, card.Transform.Parent);
        Assert.Equal(isOpen, card.isOpen);
        Assert.Equal(faceShown, GameManager.FaceShown(card));
        if (faceImage is not null) Assert.Equal(faceImage, GameManager.FaceImage(card).Sprite?.Name);
        Assert.Equal(cardImage, GameManager.Image(card).Sprite?.Name);
        Assert.Equal(value, card._cardnumber);
        Assert.Equal(suit, card.cardTypeNumber);
    }

    [Fact]
    public void Flags_and_places_are_copied_from_the_file()
    {
        _b.Register(901, 1, Showcase());
        Assert.True(_b.Play(901));

        var gold = _b.Card("g1");
        // The id is kept as text, so the number 51 has to be turned into a string before it is
        // compared.
        Assert.Equal(("1", "0", F(13, 4).ToString()), (gold.isGold, gold.isJoker, gold.cardID));
        Assert.Equal(new Vector3(200, 250, 0), gold.Transform.LocalPosition);
        Assert.Equal(Vector3.One, gold.Transform.LocalScale);

        var extra = _b.Card("x1");
        Assert.Equal("3", extra.extraCardRange);
        Assert.Equal(0f, GameManager.Image(extra).Color.A);                       // only the label shows
        Assert.False(GameManager.FaceShown(extra));
        Assert.Equal("+3", extra.Transform.GetChild(GameManager.ExtraLabelChild).GetChild(0).GetComponent<WorldText>()!.Text);

        var locked = _b.Card("k1");
        Assert.Equal("1", locked.lockCard);
        Assert.True(locked.Transform.GetChild(GameManager.LockIconChild).GameObject.ActiveSelf);

        var counter = _b.Card("c1");
        Assert.Equal("4", counter.counterNumber);
        Assert.Equal("4", counter.Transform.GetChild(GameManager.CounterBadgeChild).GetChild(0).GetComponent<WorldText>()!.Text);
        // The counter card is also listed in counterCards by its Transform, not by its Card
        // component.
        Assert.Contains(counter.Transform, _b.Game.counterCards);

        Assert.Equal("1", _b.Card("j1").isJoker);
        Assert.Equal("1", _b.Card("p1").isSupport);
        // Showcase writes thirteen items. The lock and the balloon have holders of their own,
        // which leaves eleven cards on the field.
        Assert.Equal(11, _b.FieldCards.Count);
    }

    [Fact]
    public void Locks_go_under_the_lock_holder_and_balloons_under_the_obstacles_holder()
    {
        _b.Register(901, 1, Showcase());
        Assert.True(_b.Play(901));

        var lockTr = Assert.Single(_b.Game.lockParent.Children);
        var lk = lockTr.GetComponent<Lock>()!;
        // The text "3-1" is split at the dash and keeps the file's order, so the list is 3 then 1,
        // not sorted.
        Assert.Equal(new List<int> { 3, 1 }, lk.suitTypes);
        Assert.Equal(2, lockTr.GetChild(1).ChildCount); // one icon per suit

        var balloon = Assert.Single(_b.Game.obstacles.Children);
        Assert.Equal(new Vector3(0.75f, 0.75f, 0.75f), balloon.LocalScale);
        Assert.Equal(new Vector3(250, -300, 0), balloon.LocalPosition);
        // FieldCards skips children without a Card component, so its count would not reveal a lock
        // or balloon placed here by mistake. This looks at the children directly.
        Assert.DoesNotContain(_b.Game.fieldCardsParent.Children, t => t.GetComponent<Card>() is null);
    }

    // ---- the cover relation ----

    [Theory]
    [InlineData(0, -112, true)]   // half a card lower: overlaps
    [InlineData(100, 0, true)]    // beside it, less than a card's width away
    [InlineData(170, 0, false)]   // a card's width and a bit: no overlap
    [InlineData(0, 230, false)]
    public void A_card_drawn_later_that_overlaps_an_earlier_one_covers_it(float dx, float dy, bool covers)
    {
        // Item order is drawing order: "under" is written first and so is the one that can be
        // covered. Swapping the two calls would swap the roles.
        _b.Register(902, 1, new LevelText(deckCount: 2, openedCard: 3)
            .Card("under", F(8, 3), 0, 0, true)
            .Card("over", F(9, 3), dx, dy, true));
        Assert.True(_b.Play(902));
        // The cover lists are read after two frames here, not straight after Play as in the
        // building tests.
        _b.Scene.StepFrames(2);

        var under = _b.Card("under");
        var over = _b.Card("over");
        // The list holds the cards lying over this one, so an empty list means the card is free.
        // The later card must stay free in every row, whether or not the two overlap.
        Assert.Empty(over.isclickable);
        Assert.Equal(Color.White, GameManager.Image(over).Color);
        Assert.All(over.colliders, c => Assert.True(c.Enabled));
        if (covers)
        {
            Assert.Equal(new[] { over }, under.isclickable);
            Assert.Equal(new[] { over }, under.aboveTemp);
            Assert.Equal(Card.CoveredTint, GameManager.Image(under).Color);
            Assert.Equal(Card.CoveredTint, GameManager.FaceImage(under).Color);
            // Assert.All passes on an empty collection, so without this line a card with no
            // colliders at all would count as having them all disabled.
            Assert.NotEmpty(under.colliders);
            Assert.All(under.colliders, c => Assert.False(c.Enabled));
        }
        else
        {
            Assert.Empty(under.isclickable);
            Assert.Equal(Color.White, GameManager.Image(under).Color);
            Assert.All(under.colliders, c => Assert.True(c.Enabled));
        }
    }

    [Fact]
    public void A_covered_face_down_card_keeps_its_back_untinted_but_loses_its_shapes()
    {
        // Uses the offset of the first overlapping row above, (0, -112), so the only thing that
        // differs is that the lower card is closed.
        _b.Register(902, 1, new LevelText(deckCount: 2, openedCard: 3)
            .Card("under", -1, 0, 0, false)
            .Card("over", F(9, 3), 0, -112, true));
        Assert.True(_b.Play(902));
        _b.Scene.StepFrames(2);

        var under = _b.Card("under");
        Assert.Equal(new[] { _b.Card("over") }, under.isclickable);
        Assert.Equal(Color.White, GameManager.Image(under).Color);
        Assert.All(under.colliders, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void A_contact_after_the_first_tap_changes_nothing()
    {
        _b.Register(902, 1, new LevelText(deckCount: 2, openedCard: 7)
            .Card("take", F(8, 3), -400, 0, true)
            .Card("still", F(12, 2), 0, 0, true)
            .Card("mover", F(13, 2), 400, 0, true));
        // The deal has to be over before the tap, since PlayAndDeal waits for generalClick and an
        // open pile card.
        _b.PlayAndDeal(902);
        _b.Tap("take");
        // Guards the premise of the test: the first take has ended the start phase, and only then
        // is the card moved.
        Assert.False(_b.Game.onStart);

        // A card drawn later now slides onto an earlier one: no cover comes of it.
        _b.Card("mover").Transform.LocalPosition = new Vector3(0, -112, 0);
        _b.Scene.StepFrames(3);
        // The same offset, (0, -112), does make a cover during the start phase, so the empty list
        // here comes from the timing and not from a missing overlap.
        Assert.Empty(_b.Card("still").isclickable);
        Assert.Equal(Color.White, GameManager.Image(_b.Card("still")).Color);
        Assert.All(_b.Card("still").colliders, c => Assert.True(c.Enabled));
    }

    [Fact]
    public void Cards_of_different_holders_never_cover_each_other()
    {
        // The second part waits in its container with its leftmost card lined up with the web graphic,
        // right where this field card lies.
        _b.Register(903, 1, new LevelText(deckCount: 2, openedCard: 7)
            .Card("field", F(8, 3), 1020, 0, true));
        // Part 2 is built together with part 1 but waits under sublevelParent, so its card has a
        // different holder from the field card.
        _b.Register(903, 2, new LevelText(deckCount: 2)
            .Card("waiting", F(9, 3), 0, 0, true));
        Assert.True(_b.Play(903));
        _b.Scene.StepFrames(3);

        var field = _b.Card("field");
        // The path is sublevelParent, then the container of the waiting part, then its first card.
        // The name check that follows confirms that the right object was reached.
        var waiting = _b.Game.sublevelParent.GetChild(0).GetChild(0).GetComponent<Card>()!;
        Assert.Equal("CardBG-waiting", waiting.Name);
        // World positions are compared because the two cards have different parents. Without this
        // check the empty lists below would also pass if the cards simply lay apart.
        Assert.True(Vector3.Distance(field.Transform.Position, waiting.Transform.Position) < 0.5f, "the two cards should overlap on screen");
        Assert.Empty(field.isclickable);
        Assert.Empty(waiting.isclickable);
    }

    // ---- broken files ----

    private static LevelText OneGoodCard() => new LevelText(deckCount: 3, openedCard: 7)
        .Card("good", F(8, 3), 0, 0, true)
        .Lock("L", "3", 900, 0)
        .Balloon("B", 300, 0);

    /// <summary>
    /// Each row gives a description, the file's text and the item the log must name. The item is
    /// null when the text cannot be parsed, as no item can be named then. OneGoodCard writes three
    /// items and numbering starts at 0, so an item added after them is item 3 and the lock is item
    /// 1.
    /// </summary>
    public static TheoryData<string, string, string?> BrokenFiles()
    {
        var data = new TheoryData<string, string, string?>();
        data.Add("malformed JSON", "{ \"deckCount\": \"3\", \"itemBitmap\": [ { \"itemID\": \"1\" ", null);

        // LevelText only writes well-formed numbers, so the finished text is parsed again and a
        // single value is replaced. Here the position gets a decimal comma.
        var notANumber = JsonNode.Parse(OneGoodCard().Card("bad", F(9, 3), 200, 0, true).Json())!;
        notANumber["itemBitmap"]![3]!["positionX"] = "12,5";
        data.Add("a position that is no number", notANumber.ToJsonString(), "item 3 (uniqID 'bad')");

        var lockNumber = JsonNode.Parse(OneGoodCard().Json())!;
        lockNumber["itemBitmap"]![1]!["lockBitmap"]!["k"] = "big";
        data.Add("a lock number that is no number", lockNumber.ToJsonString(), "item 1 (uniqID 'L')");
        // The highest id Fixed gives is for value 14 and suit 4, 13 * 3 + 14 - 1 = 52, so 77 names
        // no card.
        data.Add("an unknown card id", OneGoodCard().Card("odd", 77, 200, 0, true).Json(), "item 3 (uniqID 'odd')");
        // "good" exists and "ghost" does not, so one unresolved name in lockedCards is enough to
        // reject the whole file.
        data.Add("a field item naming a missing card", OneGoodCard().Field("fld", "1", willOpen: "good", lockedCards: "ghost").Json(), "item 3 (uniqID 'fld')");
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_file_builds_nothing_logs_one_line_and_the_level_does_not_start(string what, string json, string? item)
    {
        _b.Register(904, 1, json);
        // Read before Play, so that the later comparison covers any life taken and given back
        // during the failed start.
        int lives = _b.Player.playerLife;

        Assert.False(_b.Play(904), what);

        var gm = _b.Game;
        // The items before the broken one are valid, yet none of the holders may keep an object: a
        // level is built whole or not at all.
        foreach (var holder in new[] { gm.fieldCardsParent, gm.collectedCardHolder, gm.deckHolder, gm.lockParent, gm.obstacles, gm.sublevelParent, gm.garbageParent })
            Assert.True(holder.ChildCount == 0, $"{what}: {holder.Name} keeps {holder.ChildCount} objects");
        // The Board records warnings and errors but not Info lines, so exactly one line of those
        // levels is allowed.
        var line = Assert.Single(_b.Logs);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("Levels/904_1", line.Message);
        if (item is not null) Assert.Contains(item, line.Message);
        Assert.Equal(lives, _b.Player.playerLife);          // a level that never started costs no life
        Assert.False(_b.Shell.IsShown(_b.Shell.loadingPanel));

        // Lets two seconds pass so that a deal or result scheduled with a delay would show up in
        // the checks below.
        _b.Run(2);
        Assert.Empty(gm.deckHolder.Children);               // nothing is dealt afterwards either
        // Only the loading cover came and went, the level's tutorial was looked up and the life went
        // and came back: no deal, take, draw or result.
        Assert.All(_b.TraceLines, l => Assert.Matches("\"event\":\"(panel|texts|lives|itemButtons|tutorial)\"", l));
    }

    [Fact]
    public void A_level_without_a_file_does_not_start()
    {
        Assert.False(_b.Play(899));
        var line = Assert.Single(_b.Logs);
        Assert.Contains("Levels/899_1", line.Message);
        Assert.Empty(_b.Game.collectedCardHolder.Children);
    }

    /// <summary>
    /// With 2 broken, only part 1 is playable; with 3 broken, parts 1 and 2 are. A broken first
    /// part stops the level from starting, but a broken later one does not.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_broken_later_part_leaves_the_level_to_end_with_the_parts_before_it(int broken)
    {
        _b.Register(905, 1, new LevelText(deckCount: 2, openedCard: 7).Card("a", F(8, 3), 0, 0, true));
        if (broken == 3) _b.Register(905, 2, new LevelText(deckCount: 2).Card("b", F(9, 3), 0, 0, true));
        // Id 0 lies just below the lowest fixed id, 13 * 0 + 2 - 1 = 1, and makes this part
        // unusable.
        _b.Register(905, broken, new LevelText().Card("x", 0, 0, 0, true).Json());
        _b.PlayAndDeal(905);
        var gm = _b.Game;

        // Part 1 lies on the field and is not counted here, so the waiting parts are 0 when part 2
        // is broken and 1 when part 3 is.
        Assert.Equal(broken - 2, gm.sublevelParent.ChildCount);
        Assert.Contains(_b.Logs, l => l.Message.Contains($"Levels/905_{broken}") && l.Message.Contains("uniqID 'x'"));

        _b.Tap("a");
        if (broken == 3)
        {
            var b = _b.Card("b");
            // Taking "a" clears part 1 and brings in part 2. The tap on "b" has to wait until the
            // card has moved to the field holder, input is open again and its turn is finished;
            // four seconds is the limit.
            Assert.True(_b.Scene.RunUntil(() => b.Transform.Parent == gm.fieldCardsParent && gm.generalClick && !b.isRotating, 4));
            _b.Run(0.5f);
            var web = gm.sublevelWebParent.GetChild(0).GetComponent<SpriteRenderer>()!;
            Assert.True(web.Color.A < 0.01f, "the web stays over the last part");
            _b.Tap("b");
        }
        _b.Run(2);
        var result = Assert.Single(_b.Events("result"));
        Assert.True((bool)result["won"]!);
        // The result counts the parts that could be played: 1 when part 2 is broken, 2 when part 3
        // is.
        Assert.Equal(broken - 1, (int)result["parts"]!);
    }

    // ---- shifting fields ----

    [Fact]
    public void A_shifting_field_moves_one_group_per_take_and_stays_on_its_last_group()
    {
        // Groups are listed in the order they become active, and a dash joins the cards of one
        // group: group 0 is "a", group 1 is "b" and "c".
        _b.Register(906, 1, new LevelText(deckCount: 2, openedCard: 7)
            .Card("a", F(8, 3), -400, 0, true)
            .Card("b", F(9, 3), 0, 0, true)
            .Card("c", F(10, 3), 400, 0, true)
            .Field("sf", "6", groups: new[] { "a", "b-c" }));
        _b.PlayAndDeal(906);

        var level = _b.Level;
        Assert.Equal(0, level.activeFieldNumber);
        Assert.True(_b.Card("a").isActive);
        Assert.False(_b.Card("b").isActive);
        // A card outside the active group is dimmed to 0.8 grey, and turns white again once its
        // group becomes active.
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1), GameManager.Image(_b.Card("b")).Color);

        _b.Tap("b");                                 // not in the active group: nothing happens
        Assert.Same(_b.Game.fieldCardsParent, _b.Card("b").Transform.Parent);

        _b.Tap("a");
        // The switch to the next group is checked only after the taken card has stopped moving and
        // turning.
        _b.Settle();
        Assert.Equal(1, level.activeFieldNumber);
        Assert.True(_b.Card("b").isActive && _b.Card("c").isActive);
        Assert.Equal(Color.White, GameManager.Image(_b.Card("c")).Color);

        _b.Tap("b");                                 // a take on the last group keeps it
        _b.Settle();
        // Index 1 is the last of the two groups, so the take of "b" must not raise it to 2, or "c"
        // would belong to no active group and could not be taken.
        Assert.Equal(1, level.activeFieldNumber);
        Assert.True(_b.Card("c").isActive);

        _b.Tap("c");
        _b.Run(1.5f);
        // Taking "c" empties the field, which can only end in a win if every group became playable
        // in turn.
        Assert.True((bool)Assert.Single(_b.Events("result"))["won"]!);
    }
}
