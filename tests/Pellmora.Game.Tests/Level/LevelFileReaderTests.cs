/*
 * Pins down how level JSON text becomes a GameJsonTemplate and which texts are refused. Small
 * builders put together level texts with one detail changed, Load turns them into a result with
 * Ok, Level, Error and Warnings, and the tests compare the outcome. The template keeps its values
 * as text: Load normalises flags, bounds counts and checks items, while Numbers and the Read,
 * TryRead and Is helpers turn that text into typed values, with defaults where it is missing.
 * Faults in items that are read fail the whole load with a one-line error, but odd header values
 * fall back or are bounded.
 */
namespace Pellmora.Game.Tests.Level;

public sealed class LevelFileReaderTests
{
    /// <summary>
    /// This constant hides System.IO.File inside the class, which is why the disk tests write that
    /// name out in full.
    /// </summary>
    private const string File = "Levels/7_1";

    // ---- building level texts ----

    private static string LevelText(string header = "", string goals = "", params string[] items)
    {
        // An empty header or goals argument leaves its keys out altogether, so tests can tell an
        // absent key from an empty value. The itemBitmap list is written even with no items. With
        // the header "deckCount": "5" alone, the text holds that key and an empty list.
        var parts = new List<string>();
        if (header != "") parts.Add(header);
        if (goals != "") parts.Add($"\"golMap\": {{ {goals} }}");
        parts.Add($"\"itemBitmap\": [ {string.Join(", ", items)} ]");
        return "{ " + string.Join(", ", parts) + " }";
    }

    /// <summary>
    /// The verticalCleanerCard key matters most here: without a non-empty value for it, the reader
    /// treats the card as the older format and resets the newer fields to 0.
    /// </summary>
    private const string ModernCardFlags = "\"verticalCleanerCard\": \"0\", \"horizontalCleanerCard\": \"0\", \"extraCardRange\": \"0\", \"counterNumber\": \"0\"";

    /// <summary>
    /// The placement is passed as one piece, so a test can drop a key such as rotationZ as well as
    /// spoil its value. Empty cardFields also drop the comma, which keeps the JSON valid.
    /// </summary>
    private static string CardItem(string uniqID, string cardID = "5", string cardFields = ModernCardFlags, string placement = "\"positionX\": \"10.5\", \"positionY\": \"-20\", \"rotationZ\": \"15\"") =>
        $"{{ \"itemID\": \"1\", \"uniqID\": \"{uniqID}\", {placement}, \"cardBitmap\": {{ \"cardID\": \"{cardID}\"{(cardFields == "" ? "" : ", " + cardFields)} }} }}";

    /// <summary>
    /// The failure cases spoil one entry at a time with string.Replace on this text. If an entry is
    /// reworded here, the matching Replace finds nothing, the lock stays valid and that case stops
    /// failing as it should.
    /// </summary>
    private const string GoodLock = "\"moveCount\": \"3\", \"suitTypes\": \"1-3-3\", \"devidedAngle\": \"45\", \"startingAngle\": \"0\", \"k\": \"1.5\", \"a\": \"2\", \"imax\": \"4\"";

    private static string LockItem(string lockFields = GoodLock, string placement = "\"positionX\": \"300\", \"positionY\": \"0\", \"rotationZ\": \"0\"") =>
        $"{{ \"itemID\": \"2\", \"uniqID\": \"l1\", {placement}, \"lockBitmap\": {{ {lockFields} }} }}";

    private static string BalloonItem(string placement = "\"positionX\": \"1\", \"positionY\": \"2\", \"rotationZ\": \"0\"") =>
        $"{{ \"itemID\": \"6\", \"uniqID\": \"b1\", {placement} }}";

    /// <summary>
    /// No position is written, because fields load without one, unlike cards, locks and balloons.
    /// </summary>
    private static string FieldItem(string modelID, string fieldFields) =>
        $"{{ \"itemID\": \"3\", \"modelID\": \"{modelID}\", \"uniqID\": \"f1\", \"fieldBitmap\": {{ {fieldFields} }} }}";

    /// <summary>
    /// Passing the error as the assertion message makes a failed load show its reason in the test
    /// output. Warnings are not checked here, so a level with bounded values passes too.
    /// </summary>
    private static GameJsonTemplate LoadOk(string text)
    {
        var result = LevelFileReader.Load(File, text);
        Assert.True(result.Ok, result.Error);
        Assert.Null(result.Error);
        return result.Level!;
    }

    /// <summary>
    /// Goes through the full Load, so the returned card holds the normalised texts and not those
    /// written in the JSON.
    /// </summary>
    private static CardJson OneCard(string cardFields) => LoadOk(LevelText(items: CardItem("c1", cardFields: cardFields))).itemBitmap[0].cardBitmap;

    // ---- typed reads ----

    [Theory]
    [InlineData("12", 7, 12)]
    [InlineData("-3", 7, -3)]
    [InlineData(" 4 ", 7, 4)]
    [InlineData("+4", 7, 4)]
    [InlineData("", 7, 7)]
    [InlineData("abc", 7, 7)]
    [InlineData("1.5", 7, 7)]
    [InlineData("1,000", 7, 7)]
    [InlineData("99999999999", 7, 7)]
    [InlineData(null, 7, 7)]
    public void Tolerant_and_strict_integers(string? text, int fallback, int expected)
    {
        // The tolerant read gives the fallback where the strict one fails. The row 99999999999 is
        // all digits but lies beyond the int maximum of 2147483647, so it counts as no number.
        Assert.Equal(expected, LevelFileReader.ReadInt(text, fallback));
        bool isNumber = LevelFileReader.TryReadStrictInt(text, out var strict);
        // Whether the strict read should succeed is worked out from expected differing from
        // fallback. A new row whose real number equals its fallback, such as "7" with 7, would
        // therefore fail wrongly.
        Assert.Equal(expected != fallback, isNumber);
        if (isNumber) Assert.Equal(expected, strict);
    }

    /// <summary>
    /// The expected values can all be held exactly as a float, so they are compared without a
    /// tolerance. The fallback of 99 matches none of them, so a tolerant read that gave up would
    /// show.
    /// </summary>
    [Theory]
    [InlineData("12.5", 12.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData(" 3 ", 3f)]
    [InlineData("1e3", 1000f)]
    [InlineData("-2.5E-1", -0.25f)]
    [InlineData(".5", 0.5f)]
    public void Floats_read_with_the_invariant_decimal_point(string text, float expected)
    {
        Assert.True(LevelFileReader.TryReadStrictFloat(text, out var v));
        Assert.Equal(expected, v);
        Assert.Equal(expected, LevelFileReader.ReadFloat(text, 99));
    }

    [Fact]
    public void Numbers_read_the_same_under_a_comma_culture()
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when an assertion throws. Otherwise later tests on that thread could parse and format
        // with a decimal comma.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(12.5f, LevelFileReader.ReadFloat("12.5", 0));
            // Under de-DE a culture-aware parse would read 12,5 as twelve and a half, so the
            // refusal shows that the machine's culture plays no part.
            Assert.False(LevelFileReader.TryReadStrictFloat("12,5", out _));
            Assert.Equal(1.5f, LevelFileReader.Numbers(LoadOk("{ \"cardPointMulti\": \"1.5\" }")).CardPointMulti);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// NaN and Infinity are words a float parse accepts, and 1e50 is beyond the float range of
    /// about 3.4e38. They are rows here because parsing alone is not enough: the result must also
    /// be finite.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12,5")]   // a comma is no decimal point, whatever the machine's culture
    [InlineData("1.2.3")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e50")]
    [InlineData(null)]
    public void Text_that_is_no_finite_number_fails_strict_and_defaults_tolerant(string? text)
    {
        Assert.False(LevelFileReader.TryReadStrictFloat(text, out _));
        Assert.Equal(99f, LevelFileReader.ReadFloat(text, 99));
    }

    [Theory]
    [InlineData("1", true, true, true)]
    [InlineData("0", false, false, false)]
    [InlineData("", false, true, true)]
    [InlineData("True", false, true, true)]
    [InlineData("False", false, true, false)]
    [InlineData("2", false, true, true)]
    [InlineData(" 1", false, true, true)]
    public void Flags_counts_and_the_clear_all_goal_each_have_their_rule(string text, bool flag, bool count, bool clearAll)
    {
        // Three rules read the same text differently. A flag needs exactly "1", a count is on for
        // anything but "0", and the clear-all goal is on for anything but "0" or "False". An empty
        // text is thus off as a flag but on for the other two, so the helpers can't be swapped.
        Assert.Equal(flag, LevelFileReader.IsFlagSet(text));
        Assert.Equal(count, LevelFileReader.IsCountSet(text));
        Assert.Equal(clearAll, LevelFileReader.IsClearAllCardsOn(text));
    }

    // ---- header numbers and goals ----

    [Theory]
    [InlineData("\"deckCount\": \"-1\"", -1)]
    [InlineData("\"deckCount\": \"0\"", 0)]
    [InlineData("\"deckCount\": \"abc\"", 10)]
    [InlineData("\"deckCount\": \"\"", 10)]
    [InlineData("\"deckCount\": \"25\"", 25)]
    [InlineData("\"openedCard\": \"14\"", 10)]
    public void Deck_count_keeps_its_meanings_and_defaults_to_10(string header, int deckCount)
    {
        // Both -1 and 0 are kept as values of their own and don't fall back. The default of 10 is
        // for a text that is no number, an empty text or an absent key, the last shown by the row
        // that sets only openedCard.
        var numbers = LevelFileReader.Numbers(LoadOk(LevelText(header)));
        Assert.Equal(deckCount, numbers.DeckCount);
    }

    [Fact]
    public void Missing_header_keys_take_their_defaults()
    {
        // Defaults are applied by Numbers and not by Load: an absent pcDif stays empty in the
        // template and becomes 3 in the numbers. The level number, part number and version have no
        // default and come back as null.
        var level = LoadOk("{}");
        var n = LevelFileReader.Numbers(level);
        Assert.Equal((10000f, 15000f, 20000f), (n.Star1, n.Star2, n.Star3));
        Assert.Equal((0, 10, 1, 4, 1f), (n.OpenedCard, n.DeckCount, n.StartNo, n.MaxCardCombo, n.CardPointMulti));
        Assert.Equal((3, 3, 3), (n.PcDif, n.DcDif, n.BDif));
        Assert.Equal((5, 5, 5, 5), (n.PcSetNum, n.DcSetNum, n.BDifNum, n.Variation));
        Assert.Null(n.LevelNumber);
        Assert.Null(n.SubLevelNumber);
        Assert.Null(n.LevelVersion);
        Assert.Empty(level.itemBitmap);
        Assert.Equal("", level.levelNumber);
        Assert.Equal("", level.pcDif);
    }

    [Fact]
    public void Header_numbers_are_read_as_written()
    {
        // The values differ from the defaults, so a key read under a wrong name would show up. The
        // 0 for bDif checks that a written zero is kept and not replaced by 3.
        var level = LoadOk(LevelText("\"levelNumber\": \"8\", \"subLevelNumber\": \"2\", \"levelVersion\": \"3\", \"openedCard\": \"14\", \"pcDif\": \"1\", \"dcDif\": \"2\", " +
                                      "\"pcsetNum\": \"6\", \"dcsetNum\": \"7\", \"bDif\": \"0\", \"bDifNum\": \"4\", \"startNo\": \"-3\", \"star3\": \"30000\", \"cardPointMulti\": \"1.5\", \"maxCardCombo\": \"6\""));
        var n = LevelFileReader.Numbers(level);
        Assert.Equal((8, 2, 3, 14), (n.LevelNumber, n.SubLevelNumber, n.LevelVersion, n.OpenedCard));
        Assert.Equal((1, 2, 6, 7, 0, 4), (n.PcDif, n.DcDif, n.PcSetNum, n.DcSetNum, n.BDif, n.BDifNum));
        Assert.Equal((-3, 30000f, 1.5f, 6), (n.StartNo, n.Star3, n.CardPointMulti, n.MaxCardCombo));
    }

    [Theory]
    [InlineData("", "1")]
    [InlineData("\"clearAllCards\": \"1\"", "1")]
    [InlineData("\"clearAllCards\": \"\"", "1")]
    [InlineData("\"clearAllCards\": \"True\"", "1")]
    [InlineData("\"clearAllCards\": \"0\"", "0")]
    [InlineData("\"clearAllCards\": \"False\"", "0")]
    public void Clear_all_cards_is_on_unless_0_or_False(string goals, string expected)
    {
        // The empty row loads a bare object, so golMap itself is absent and the goal must still
        // come out as on. Load rewrites the text to "1" or "0", which lets later code compare just
        // those two.
        var level = LoadOk(goals == "" ? "{}" : LevelText(goals: goals));
        Assert.Equal(expected, level.golMap.clearAllCards);
        Assert.Equal(expected == "1", LevelFileReader.IsClearAllCardsOn(level.golMap.clearAllCards));
    }

    [Fact]
    public void Count_goals_keep_their_counts()
    {
        // An empty count and an absent one both read as empty text, as clearHearts and clearSpades
        // show, so the template can't tell them apart.
        var goals = LoadOk(LevelText(goals: "\"clearHearts\": \"\", \"clearClubs\": \"0\", \"clearGolds\": \"12\", \"clearReds\": \"x\"")).golMap;
        Assert.Equal("", goals.clearHearts);
        Assert.Equal("0", goals.clearClubs);
        Assert.Equal("12", goals.clearGolds);
        Assert.Equal("", goals.clearSpades);
        // A count that is no number would fail where the goal's icon is built; the goal is turned off instead.
        Assert.Equal("0", goals.clearReds);
    }

    // ---- bounds ----

    [Theory]
    [InlineData("\"deckCount\": \"-5\"", "deckCount", "-1")]
    [InlineData("\"deckCount\": \"500\"", "deckCount", "60")]
    [InlineData("\"startNo\": \"1000\"", "startNo", "60")]
    [InlineData("\"startNo\": \"-1000\"", "startNo", "-60")]
    [InlineData("\"pcsetNum\": \"100000000\"", "pcsetNum", "100")]
    [InlineData("\"openedCard\": \"20\"", "openedCard", "0")]
    public void Numbers_that_decide_how_much_is_made_are_bounded_with_a_warning(string header, string key, string bounded)
    {
        // Out-of-range numbers don't fail the load. Counts move to the nearest bound, so a
        // deckCount of 500 becomes 60 and -5 becomes -1, but an openedCard of 20 goes back to 0.
        var result = LevelFileReader.Load(File, LevelText(header));
        Assert.True(result.Ok);
        // The lookup relies on the template's fields having the same names as the JSON keys.
        // Renaming a field makes GetField return null, and the test then throws.
        var field = typeof(GameJsonTemplate).GetField(key)!;
        Assert.Equal(bounded, field.GetValue(result.Level));
        Assert.Contains(result.Warnings, w => w.Contains(key) && w.Contains(File));
    }

    [Fact]
    public void Values_inside_the_bounds_are_untouched()
    {
        // These values sit right on the bounds, so the limits are inclusive: 60, -60 and 20 pass
        // unchanged and without a warning.
        var result = LevelFileReader.Load(File, LevelText("\"deckCount\": \"60\", \"startNo\": \"-60\"", "", CardItem("c1", cardFields: "\"verticalCleanerCard\": \"0\", \"extraCardRange\": \"20\"")));
        Assert.True(result.Ok);
        Assert.Empty(result.Warnings);
        Assert.Equal(("60", "-60", "20"), (result.Level!.deckCount, result.Level.startNo, result.Level.itemBitmap[0].cardBitmap.extraCardRange));
    }

    [Fact]
    public void An_extra_card_adds_at_most_the_bound()
    {
        var result = LevelFileReader.Load(File, LevelText(items: CardItem("c9", cardFields: "\"verticalCleanerCard\": \"0\", \"extraCardRange\": \"99\"")));
        Assert.Equal("20", result.Level!.itemBitmap[0].cardBitmap.extraCardRange);
        Assert.Contains(result.Warnings, w => w.Contains("c9") && w.Contains("extraCardRange"));
        // The count helper applies the cap itself, so a text that did not pass through Load still
        // gives at most 20.
        Assert.Equal(20, LevelFileReader.ExtraCardCount("99"));
        Assert.Equal(0, LevelFileReader.ExtraCardCount("0"));
        Assert.Equal(3, LevelFileReader.ExtraCardCount("3"));
    }

    // ---- cards: flags, counts and the older format ----

    [Theory]
    [InlineData("1", "1")]
    [InlineData("0", "0")]
    [InlineData("", "0")]
    [InlineData("true", "0")]
    [InlineData("01", "0")]
    [InlineData(" 1", "0")]
    [InlineData("yes", "0")]
    public void Card_flags_are_set_only_by_exactly_1(string text, string normalised)
    {
        // Flags are compared as text and not as numbers, so "01" and " 1" are off. The
        // verticalCleanerCard entry added at the end is needed: without it horizontalCleanerCard
        // and lockCard would be reset to 0 and the "1" row would fail.
        var names = new[] { "isOpen", "isfieldCleanerCard", "isGold", "isShifting", "isCardDropper", "isRefresh", "isSupport", "isJoker", "extraCardRangeActive", "horizontalCleanerCard", "lockCard" };
        var card = OneCard(string.Join(", ", names.Select(n => $"\"{n}\": \"{text}\"")) + ", \"verticalCleanerCard\": \"0\"");
        foreach (var name in names)
            Assert.Equal(normalised, typeof(CardJson).GetField(name)!.GetValue(card));
    }

    [Fact]
    public void Absent_card_flags_read_as_0()
    {
        var card = OneCard("\"verticalCleanerCard\": \"0\"");
        Assert.Equal(("0", "0", "0", "0"), (card.isGold, card.isOpen, card.isJoker, card.lockCard));
    }

    [Fact]
    public void Counts_keep_their_text_and_an_empty_extra_range_is_an_extra_card()
    {
        // The array is written out because a named params argument can take only a single value
        // otherwise.
        var level = LoadOk(LevelText(items: new[]
        {
            CardItem("c1", cardFields: "\"verticalCleanerCard\": \"0\", \"extraCardRange\": \"\", \"counterNumber\": \"\""),
            CardItem("c2", cardFields: "\"verticalCleanerCard\": \"0\", \"extraCardRange\": \"0\", \"counterNumber\": \"0\""),
            CardItem("c3", cardFields: "\"verticalCleanerCard\": \"0\", \"extraCardRange\": \"3\", \"counterNumber\": \"5\""),
        }));
        var cards = level.itemBitmap.Select(i => i.cardBitmap).ToList();
        Assert.Equal(new[] { "", "0", "3" }, cards.Select(c => c.extraCardRange));
        Assert.Equal(new[] { "", "0", "5" }, cards.Select(c => c.counterNumber));
        // An empty extraCardRange counts as set, so Load must not normalise it to 0: that would
        // turn the extra card into a plain one.
        Assert.Equal(new[] { true, false, true }, cards.Select(c => LevelFileReader.IsCountSet(c.extraCardRange)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\"verticalCleanerCard\": \"\", ")]
    public void A_file_without_verticalCleanerCard_has_none_of_the_newer_cards(string vertical)
    {
        // A missing or empty verticalCleanerCard marks the older format, and the newer fields are
        // then set to 0 whatever the file says. The isGold flag is outside that group and keeps
        // its 1.
        var card = OneCard(vertical + "\"horizontalCleanerCard\": \"1\", \"lockCard\": \"1\", \"counterPosIndex\": \"3\", \"isGold\": \"1\"");
        Assert.Equal(("0", "0", "0", "0"), (card.verticalCleanerCard, card.horizontalCleanerCard, card.lockCard, card.counterPosIndex));
        Assert.Equal("1", card.isGold);
    }

    [Fact]
    public void A_file_with_verticalCleanerCard_keeps_the_newer_cards()
    {
        // Any value marks the newer format, even "0" as in the other tests; here it is "1", so the
        // field's own value is checked as well.
        var card = OneCard("\"verticalCleanerCard\": \"1\", \"horizontalCleanerCard\": \"1\", \"lockCard\": \"1\", \"counterPosIndex\": \"3\"");
        Assert.Equal(("1", "1", "1", "3"), (card.verticalCleanerCard, card.horizontalCleanerCard, card.lockCard, card.counterPosIndex));
    }

    [Fact]
    public void Card_ids_are_written_in_their_plain_form()
    {
        var card = OneCard("\"verticalCleanerCard\": \"0\"");
        Assert.Equal("5", card.cardID);
        // The leading space is gone because the id is parsed and written back, so later
        // comparisons of the text need not trim it.
        var level = LoadOk(LevelText(items: CardItem("c1", cardID: " -1")));
        Assert.Equal("-1", level.itemBitmap[0].cardBitmap.cardID);
    }

    [Fact]
    public void A_whole_level_reads_into_its_records()
    {
        // Items keep their order in the file, so the assertions below find the lock at index 2 and
        // the field at index 4.
        var level = LoadOk(LevelText("\"deckCount\": \"12\"", "\"clearGolds\": \"2\"",
            CardItem("c1", "4321"),
            CardItem("c2", "-3"),
            LockItem(),
            BalloonItem(),
            FieldItem("6", "\"activeCards\": [\"c1\", \"c2-c1\"], \"fieldCount\": \"2\"")));

        Assert.Equal(5, level.itemBitmap.Count);
        var card = level.itemBitmap[0];
        Assert.Equal(("1", "c1", "10.5", "-20", "15", "4321"), (card.itemID, card.uniqID, card.positionX, card.positionY, card.rotationZ, card.cardBitmap.cardID));
        var lockData = level.itemBitmap[2].lockBitmap;
        Assert.Equal(("3", "1-3-3", "1.5", "4"), (lockData.moveCount, lockData.suitTypes, lockData.k, lockData.imax));
        // The suit list stays as text in the record and is split only by TryReadSuitList, which
        // keeps the order and the repeated 3.
        Assert.True(LevelFileReader.TryReadSuitList(lockData.suitTypes, out var suits));
        Assert.Equal(new[] { 1, 3, 3 }, suits);
        // Load checks the card names inside a joined entry such as c2-c1, but leaves the entry
        // itself whole for the code that uses the record.
        Assert.Equal(new[] { "c1", "c2-c1" }, level.itemBitmap[4].fieldBitmap.activeCards);
        Assert.Equal("2", level.golMap.clearGolds);
        Assert.Equal("12", level.deckCount);
    }

    [Fact]
    public void Bare_numbers_and_booleans_read_as_their_text()
    {
        // JSON literals take the same path as quoted text but can end differently: a bare true
        // sets isGold to 1, while the quoted "true" in the flag test above gives 0.
        var level = LoadOk("{ \"pcDif\": 2, \"star1\": 1.5e4, \"golMap\": { \"clearAllCards\": false }, \"itemBitmap\": [ { \"itemID\": 1, \"uniqID\": \"c1\", \"positionX\": 1, \"positionY\": 2, \"rotationZ\": 0, \"cardBitmap\": { \"cardID\": 7, \"isGold\": true, \"verticalCleanerCard\": \"0\" } } ] }");
        Assert.Equal("2", level.pcDif);
        Assert.Equal(15000f, LevelFileReader.Numbers(level).Star1);
        Assert.Equal("0", level.golMap.clearAllCards);
        Assert.Equal(("7", "1"), (level.itemBitmap[0].cardBitmap.cardID, level.itemBitmap[0].cardBitmap.isGold));
    }

    [Fact]
    public void Items_of_other_kinds_and_field_models_are_ignored()
    {
        // The first item holds a position and a cardID that would fail a card, and the second
        // names cards that don't exist. They pass because checks depend on itemID and modelID. The
        // third is a checked model, but its empty willOpen names no card and its position is not
        // looked at. All three still stay in the list, so indexes match the file.
        var level = LoadOk(LevelText(items: new[]
        {
            "{ \"itemID\": \"4\", \"uniqID\": \"x1\", \"positionX\": \"abc\", \"cardBitmap\": { \"cardID\": \"zz\" } }",
            FieldItem("2", "\"willOpen\": \"nobody\", \"lockedCards\": \"ghost\""),
            "{ \"itemID\": \"3\", \"modelID\": \"1\", \"positionX\": \"not read\", \"fieldBitmap\": { \"willOpen\": \"\" } }",
        }));
        Assert.Equal(3, level.itemBitmap.Count);
    }

    /// <summary>
    /// A value of the wrong shape reads as empty, with one limit: an itemBitmap of null is
    /// accepted, but a text in its place is a failure below. The last row shows that a byte order
    /// mark, a comment and a trailing comma are allowed.
    /// </summary>
    [Theory]
    [InlineData("{ \"golMap\": [], \"pcDif\": [1], \"star1\": { \"a\": 1 }, \"deckCount\": null }")]
    [InlineData("{ \"itemBitmap\": null }")]
    [InlineData("{ \"itemBitmap\": [ { \"itemID\": \"3\", \"modelID\": \"6\", \"fieldBitmap\": { \"activeCards\": \"c1\" } } ] }")]
    [InlineData("{ \"itemBitmap\": [ { \"itemID\": \"3\", \"modelID\": \"6\", \"fieldBitmap\": { \"activeCards\": [null, [\"x\"], {}] } } ] }")]
    [InlineData("{ \"itemBitmap\": [ { \"itemID\": \"4\", \"cardBitmap\": 5, \"lockBitmap\": \"x\", \"fieldBitmap\": [] } ] }")]
    [InlineData("\uFEFF{ /* a comment */ \"deckCount\": \"5\", }")]
    public void Odd_shapes_read_as_empty_values(string text)
    {
        var result = LevelFileReader.Load(File, text);
        Assert.True(result.Ok, result.Error);
    }

    // ---- failures ----

    public static TheoryData<string, string, string> Failures() => new()
    {
        { "malformed JSON", "{ \"deckCount\": \"10\", ", "malformed JSON" },
        { "not an object", "[1, 2]", "not an object" },
        { "empty text", "", "malformed JSON" },
        { "item not an object", LevelText(items: "\"c1\""), "item 0" },
        { "itemBitmap not a list", "{ \"itemBitmap\": \"c1\" }", "itemBitmap" },
        { "cardID not a number", LevelText(items: CardItem("c4", "abc")), "item 0 (uniqID 'c4'): cardID 'abc'" },
        { "cardID absent", LevelText(items: "{ \"itemID\": \"1\", \"uniqID\": \"c4\", \"positionX\": \"1\", \"positionY\": \"1\", \"rotationZ\": \"0\" }"), "item 0 (uniqID 'c4'): cardID ''" },
        { "cardID 0", LevelText(items: CardItem("c4", "0")), "item 0 (uniqID 'c4'): cardID '0' names no card" },
        { "cardID 53", LevelText(items: new[] { CardItem("c1"), CardItem("c4", "53") }), "item 1 (uniqID 'c4'): cardID '53'" },
        { "cardID 1110", LevelText(items: CardItem("c4", "1110")), "cardID '1110' names no card" },
        { "double digits", LevelText(items: CardItem("c4", "1150")), "cardID '1150' names no card" },
        { "card position", LevelText(items: CardItem("c4", placement: "\"positionX\": \"1,5\", \"positionY\": \"1\", \"rotationZ\": \"0\"")), "item 0 (uniqID 'c4'): positionX '1,5'" },
        { "card rotation absent", LevelText(items: CardItem("c4", placement: "\"positionX\": \"1\", \"positionY\": \"1\"")), "item 0 (uniqID 'c4'): rotationZ ''" },
        { "lock position", LevelText(items: LockItem(placement: "\"positionX\": \"x\", \"positionY\": \"0\", \"rotationZ\": \"0\"")), "item 0 (uniqID 'l1'): positionX 'x'" },
        { "lock moveCount", LevelText(items: LockItem(GoodLock.Replace("\"moveCount\": \"3\"", "\"moveCount\": \"3.5\""))), "moveCount '3.5'" },
        { "lock k", LevelText(items: LockItem(GoodLock.Replace("\"k\": \"1.5\"", "\"k\": \"\""))), "lock k ''" },
        { "lock angle", LevelText(items: LockItem(GoodLock.Replace("\"devidedAngle\": \"45\"", "\"devidedAngle\": \"half\""))), "devidedAngle 'half'" },
        { "lock suit not a number", LevelText(items: LockItem(GoodLock.Replace("1-3-3", "1-x"))), "suitTypes '1-x'" },
        { "lock suit out of range", LevelText(items: LockItem(GoodLock.Replace("1-3-3", "5"))), "suitTypes '5'" },
        { "lock without suits", LevelText(items: LockItem(GoodLock.Replace("1-3-3", ""))), "suitTypes ''" },
        { "balloon position", LevelText(items: BalloonItem("\"positionX\": \"1\", \"positionY\": \"\", \"rotationZ\": \"0\"")), "item 0 (uniqID 'b1'): positionY ''" },
        { "balloon field key card", LevelText(items: new[] { CardItem("c1"), FieldItem("1", "\"willOpen\": \"c1-c7\", \"lockedCards\": \"c1\"") }), "item 1 (uniqID 'f1'): willOpen names card 'c7'" },
        { "hidden field card", LevelText(items: new[] { CardItem("c1"), FieldItem("5", "\"willOpen\": \"c1\", \"lockedCards\": \"c9\"") }), "item 1 (uniqID 'f1'): lockedCards names card 'c9'" },
        { "shifting group card", LevelText(items: new[] { FieldItem("6", "\"activeCards\": [\"c1\", \"c2-c3\"]"), CardItem("c1"), CardItem("c2") }), "item 0 (uniqID 'f1'): activeCards[1] names card 'c3'" },
        { "field names a lock", LevelText(items: new[] { LockItem(), FieldItem("1", "\"willOpen\": \"l1\"") }), "willOpen names card 'l1'" },
    };

    /// <summary>
    /// Each row holds a label, a level text and a fragment the error must contain. In the shifting
    /// group row the field stands before its cards, yet only c3 is reported, so names are checked
    /// against the whole list and not just the items read so far. The last row shows that only
    /// cards count as targets: l1 exists, but it is a lock.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_file_fails_in_one_line_naming_file_and_item(string what, string text, string fragment)
    {
        // The label goes into the assertion message, because a refused text that loads after all
        // has no error to show.
        var result = LevelFileReader.Load(File, text);
        Assert.False(result.Ok, what);
        // A failed load hands out no half-read level, so callers can rely on Level being null
        // whenever Ok is false.
        Assert.Null(result.Level);
        Assert.NotNull(result.Error);
        Assert.StartsWith($"Level file '{File}': ", result.Error);
        Assert.Contains(fragment, result.Error);
        // Some fragments quote text from the file, so the message is checked for both line break
        // characters to keep it to one line in a log.
        Assert.DoesNotContain('\n', result.Error);
        Assert.DoesNotContain('\r', result.Error);
    }

    [Fact]
    public void A_missing_file_is_a_failed_load()
    {
        // The new GUID in the name makes sure no such file exists. LoadFile has to report this as
        // a failed result that names the path, and not throw.
        var path = Path.Combine(Path.GetTempPath(), $"pellmora-no-such-level-{Guid.NewGuid():N}.json");
        var result = LevelFileReader.LoadFile(path);
        Assert.False(result.Ok);
        Assert.Contains(path, result.Error);
    }

    [Fact]
    public void A_file_on_disk_is_read_as_UTF8()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pellmora-level-{Guid.NewGuid():N}.json");
        // The encoder writes a byte order mark in front of the text, which LoadFile must get past
        // before parsing the JSON.
        System.IO.File.WriteAllText(path, LevelText("\"deckCount\": \"7\""), new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        try
        {
            var result = LevelFileReader.LoadFile(path);
            Assert.True(result.Ok, result.Error);
            Assert.Equal("7", result.Level!.deckCount);
        }
        finally
        {
            // Runs even when an assertion fails, so no test file is left behind in the shared temp
            // folder.
            System.IO.File.Delete(path);
        }
    }
}
