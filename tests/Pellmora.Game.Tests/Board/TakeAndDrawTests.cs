/*
 * Plays small levels on a Board and checks what field taps and deck draws do to the cards, the
 * score, the streak and the trace. A test registers a level text under a number, deals that same
 * number, then taps or draws. Assertions right after the tap or draw see what changes at once,
 * such as parents, dealt values and trace lines; those after Run or Settle see what needs frames,
 * such as flights and turns. The game is reached partly through statics such as
 * StrikeManager.instance and GameManager.Trace, so the class shares the "Scene" collection, whose
 * tests do not run in parallel with one another.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>Field takes, illegal taps and deck draws, with the trace lines they write.</summary>
[Collection("Scene")]
public sealed class TakeAndDrawTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one, theory rows
    /// included, starts on its own Board and Dispose ends it.
    /// </summary>
    private readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Gives a card a set value and suit; passing -1 to Card in its place leaves the value to be
    /// dealt during play.
    /// </summary>
    private static int F(int value, int suit) => LevelText.Fixed(value, suit);

    /// <summary>
    /// Pile 7. "top", an 8 of hearts, lies half a card over "low", a face-down random card; "side", a
    /// Queen of clubs, lies alone; "hid" is a face-down card under "side2", a 3 of diamonds.
    /// </summary>
    private LevelText Field(int pcDif = 5) => new LevelText(deckCount: 3, openedCard: 7)
        .Set("pcDif", pcDif)
        .Card("low", -1, 0, 0, false)
        .Card("top", F(8, 3), 0, -112, true)
        .Card("side", F(12, 2), 500, 0, true)
        .Card("hid", -1, -500, 0, false)
        .Card("side2", F(3, 1), -500, -112, true);

    /// <summary>
    /// Once the 8 is taken it is the pile card and the Queen (12) is still open, so a chain value
    /// is 8 ± 1 or 12 ± 1, which gives 7, 9, 11 and 13. The two lists share no value, so a deal
    /// that ignored pcDif could not keep satisfying both rows.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 7, 9, 11, 13 })]             // every value a chain: next to the taken 8 or to the Queen
    [InlineData(0, new[] { 2, 3, 4, 5, 6, 10, 14 })]    // every value isolated: next to nothing in play
    public void A_take_moves_the_card_to_the_pile_and_turns_the_card_it_uncovers_with_a_dealt_value(int pcDif, int[] allowed)
    {
        _b.Register(930, 1, Field(pcDif));
        _b.PlayAndDeal(930);
        var gm = _b.Game;
        var top = _b.Card("top");
        var low = _b.Card("low");
        Assert.Equal(new[] { top }, low.isclickable);

        _b.Tap("top");
        // No frame has run since the tap: the card already belongs to the pile while it still has
        // its flight ahead, so the next tap would be judged against it.
        Assert.Same(gm.collectedCardHolder, top.Transform.Parent);
        Assert.Same(top, _b.Pile);
        Assert.Empty(low.isclickable);
        Assert.True(low.processing);
        Assert.True(low.isRotating);
        Assert.Contains(low._cardnumber, allowed);        // valued at once, before it shows
        Assert.Equal("0", low.isOpen);

        // Flight and turn both have to be over after 0.4 s; the two extra frames let the last
        // tween step and its completion land.
        _b.Run(0.4f + 2 * Clock.FrameStep);
        Assert.False(top.isMoving);
        Assert.Equal(gm.collectedCardHolder.Position.X, top.Transform.Position.X, 3);
        Assert.Equal(gm.collectedCardHolder.Position.Y, top.Transform.Position.Y, 3);
        Assert.Equal("1", low.isOpen);
        Assert.False(low.isRotating);
        Assert.Equal(GameArt.FaceName(low._cardnumber, low.cardTypeNumber), GameManager.FaceImage(low).Sprite!.Name);
        Assert.All(low.colliders, c => Assert.True(c.Enabled));
        Assert.Equal(Color.White, GameManager.Image(low).Color);
        Assert.Equal(1000, gm.currentScore);
        Assert.Equal(1, StrikeManager.instance.streakNumber);
        // The membership swaps with the take: the uncovered card is in list_B and the taken one is
        // out.
        Assert.Contains(low, gm.list_B);
        Assert.DoesNotContain(top, gm.list_B);
    }

    [Fact]
    public void A_take_uncovers_only_the_cards_nothing_else_lies_on()
    {
        // "bottom" lies under "middle" (a fixed face-down 10) and "top"; "middle" lies under "top".
        _b.Register(931, 1, new LevelText(deckCount: 3, openedCard: 7)
            .Card("bottom", -1, 0, 0, false)
            .Card("middle", F(10, 2), 0, -90, false)
            .Card("top", F(8, 3), 0, -180, true));
        _b.PlayAndDeal(931);
        var bottom = _b.Card("bottom");
        var middle = _b.Card("middle");
        var top = _b.Card("top");
        // isclickable holds the cards lying over this one, and the comparison is ordered. The top
        // card is 180 px from the bottom one, less than the card height of 224, so it still covers
        // it by 44 px and both covers are listed.
        Assert.Equal(new[] { middle, top }, bottom.isclickable);
        Assert.Equal(new[] { top }, middle.isclickable);

        _b.Tap("top");
        _b.Settle();
        Assert.Equal(new[] { middle }, bottom.isclickable);
        Assert.Empty(middle.isclickable);
        Assert.Equal("0", bottom.isOpen);
        Assert.Equal(0, bottom._cardnumber);                       // still covered: not dealt yet
        Assert.Equal("1", middle.isOpen);                           // a fixed card turns to its own face
        Assert.Equal((10, 2), (middle._cardnumber, middle.cardTypeNumber));
        Assert.Equal(GameArt.FaceName(10, 2), GameManager.FaceImage(middle).Sprite!.Name);
        // Only the 10 is listed, because the bottom card still has the middle one over it when the
        // line is written.
        Assert.Equal(new[] { 10 }, Board.Ints(_b.Events("take")[0]["turned"]));

        // The pile shows the taken 8, on which a 10 is illegal; overwriting it with 11 makes the
        // next tap a legal take.
        _b.Game.collectedCardHolder.GetChild(_b.Game.collectedCardHolder.ChildCount - 1).GetComponent<Card>()!._cardnumber = 11;
        _b.Tap("middle");
        _b.Settle();
        Assert.Empty(bottom.isclickable);
        Assert.Equal("1", bottom.isOpen);
        Assert.InRange(bottom._cardnumber, 2, 14);
    }

    [Theory]
    [InlineData("side")]     // uncovered, face up, but a Queen on a 7
    [InlineData("low")]      // covered
    [InlineData("hid")]      // covered and face down
    public void An_illegal_tap_on_a_normal_card_changes_nothing(string uid)
    {
        _b.Register(930, 1, Field());
        _b.PlayAndDeal(930);
        var gm = _b.Game;
        var card = _b.Card(uid);
        var place = card.Transform.Position;
        int index = card.Transform.GetSiblingIndex();
        var pile = _b.Pile;
        // ToList takes a copy, since comparing the live list with itself after the tap would pass
        // whatever happened to it.
        var covers = card.isclickable.ToList();
        // Counted after the deal, so the deal's own line is left out and any line written by the
        // tap shows up as a difference.
        int lines = _b.TraceLines.Count;

        _b.Tap(uid);
        _b.Run(1f);

        Assert.Same(gm.fieldCardsParent, card.Transform.Parent);
        Assert.Equal(index, card.Transform.GetSiblingIndex());
        Assert.Equal(place, card.Transform.Position);
        Assert.Equal(covers, card.isclickable);
        Assert.Same(pile, _b.Pile);
        Assert.Equal(0, gm.currentScore);
        Assert.Equal(0, StrikeManager.instance.streakNumber);
        Assert.Equal(lines, _b.TraceLines.Count);
        Assert.False(Tweens.IsTweening(card.Transform));
        Assert.False(_b.PopupShown);
    }

    [Fact]
    public void A_draw_turns_the_top_deck_card_onto_the_pile_shifts_the_fan_and_ends_streak_and_combo()
    {
        _b.Register(930, 1, Field().Set("deckCount", 4));
        _b.PlayAndDeal(930);
        var gm = _b.Game;
        _b.Tap("top");
        _b.Settle();
        Assert.Equal(1, StrikeManager.instance.streakNumber);
        // The combo counter rests at 1, not 0, so one take brings it to 2 and the draw below puts
        // it back to 1.
        Assert.Equal(2, gm.scoreController.currentNumOfCombo);

        var deck = gm.deckHolder;
        // The last child is the top of the deck, so it has to be picked before the draw moves it
        // to the pile.
        var drawn = deck.GetChild(deck.ChildCount - 1).GetComponent<Card>()!;
        Assert.False(drawn.isAssigned);
        _b.Draw();

        Assert.Same(drawn, _b.Pile);
        Assert.InRange(drawn._cardnumber, 2, 14);                   // dealt as it leaves the deck
        Assert.Equal(0, StrikeManager.instance.streakNumber);
        Assert.Equal(1, gm.scoreController.currentNumOfCombo);
        Assert.Equal(3, deck.ChildCount);
        Assert.False(gm.onStart);

        _b.Run(0.45f);
        Assert.Equal("1", drawn.isOpen);
        Assert.True(GameManager.FaceShown(drawn));
        Assert.Equal(GameArt.FaceName(drawn._cardnumber, drawn.cardTypeNumber), GameManager.FaceImage(drawn).Sprite!.Name);
        Assert.Equal(gm.collectedCardHolder.Position.X, drawn.Transform.Position.X, 3);
        for (int depth = 0; depth < deck.ChildCount; depth++)      // the rest moved one step up the fan
            Assert.Equal(deck.Position.X - 0.2f * depth, deck.GetChild(deck.ChildCount - 1 - depth).Position.X, 3);
    }

    [Fact]
    public void A_draw_is_refused_on_an_empty_deck_and_while_a_gate_is_closed()
    {
        _b.Register(930, 1, Field().Set("deckCount", 2));
        _b.PlayAndDeal(930);
        var gm = _b.Game;

        gm.semiClick = false;
        _b.Draw();
        Assert.Equal(2, gm.deckHolder.ChildCount);
        gm.semiClick = true;

        _b.Draw();
        _b.Draw();                                  // the gate, not the flight of the first card, decides
        Assert.Empty(gm.deckHolder.Children);
        _b.Settle();
        // The deck is empty and the gate open here, so this draw is refused for want of cards
        // alone; the count of two below also shows that refused draws write no line.
        _b.Draw();
        Assert.Equal(2, _b.Events("draw").Count);
        // The opened card plus the two drawn ones.
        Assert.Equal(3, gm.collectedCardHolder.ChildCount);
    }

    [Theory]
    [InlineData(7, "top", "low", 8, 3)]      // uncovers the face-down card below it, which turns
    [InlineData(4, "side2", "hid", 3, 1)]
    [InlineData(13, "side", null, 12, 2)]    // covers nothing: nothing turns
    public void A_take_line_carries_the_pile_before_it_what_turned_and_what_lies_open_after(int pile, string uid, string? turns, int value, int suit)
    {
        // The opened card is set one away from the tapped card in each row (8 on 7, 3 on 4, Queen
        // on 13), because only a legal take writes a line.
        _b.Register(930, 1, Field().Set("openedCard", pile));
        _b.PlayAndDeal(930);

        _b.Tap(uid);
        var take = Assert.Single(_b.Events("take"));
        Assert.Equal(value, (int)take["value"]!);
        Assert.Equal(suit, (int)take["suit"]!);
        Assert.Equal(pile, (int)take["pile"]!);
        // Can be read straight after the tap because the uncovered card gets its value as the take
        // happens, before its face shows.
        var turned = turns is null ? Array.Empty<int>() : new[] { _b.Card(turns)._cardnumber };
        Assert.Equal(turned, Board.Ints(take["turned"]));
        Assert.All(turned, v => Assert.InRange(v, 2, 14));

        // Open after the take: the uncovered face-up cards and the one turning up, never the covered ones.
        var open = new List<int>();
        // The turning card still has isOpen "0" at this moment, so isRotating is what brings it
        // into the list.
        foreach (var c in _b.FieldCards)
            if (c.isclickable.Count == 0 && (c.isOpen == "1" || c.isRotating)) open.Add(c._cardnumber);
        Assert.Equal(open.OrderBy(v => v), Board.Ints(take["open"]).OrderBy(v => v));
        // Guards the list built above: if an uncovered card were neither open nor turning, it
        // would be missing from that list and this count would differ.
        Assert.Equal(_b.FieldCards.Count(c => c.isclickable.Count == 0), open.Count);
    }

    [Fact]
    public void A_draw_line_carries_the_drawn_value_the_pile_before_it_and_the_open_cards()
    {
        _b.Register(930, 1, Field());
        _b.PlayAndDeal(930);
        _b.Draw();

        var draw = Assert.Single(_b.Events("draw"));
        Assert.Equal(_b.Pile!._cardnumber, (int)draw["value"]!);
        Assert.Equal(7, (int)draw["pile"]!);
        Assert.Empty(Board.Ints(draw["turned"]));
        // These are side2, top and side; the two covered cards stay out, and so does the drawn
        // card, which is on the pile and not in the field.
        Assert.Equal(new[] { 3, 8, 12 }, Board.Ints(draw["open"]).OrderBy(v => v));
    }

    // ---- what the trace lists as turned and open ----

    [Theory]
    [InlineData("balloon")]   // the last balloon's pop frees the card behind it
    [InlineData("hidden")]    // the hidden card lands from the taken card and turns
    public void A_take_lists_every_card_that_turns_because_of_it_even_a_moment_later(string how)
    {
        // The held card is far from the key card, so no overlap links them; its fixed 5 gives the
        // trace a known value to report.
        var text = new LevelText(deckCount: 2, openedCard: 7)
            .Card("key", F(8, 3), -600, 0, true)
            .Card("held", F(5, 2), 600, 300, false);
        if (how == "balloon") text.Balloon("B", 600, 300).Field("bf", "1", willOpen: "key", lockedCards: "held");
        else text.Field("hf", "5", willOpen: "key", lockedCards: "held");
        _b.Register(932, 1, text);
        _b.PlayAndDeal(932);
        var held = _b.Card("held");
        Assert.Equal("0", held.isOpen);

        _b.Tap("key");
        // Read before any frame has run, so the line has to foretell a turn that only happens
        // during the Settle below.
        var take = Assert.Single(_b.Events("take"));
        Assert.Equal(new[] { 5 }, Board.Ints(take["turned"]));

        _b.Settle(1f);
        Assert.Equal("1", held.isOpen);      // what the line said did happen
        Assert.True(held.isActive);
    }

    [Fact]
    public void A_joker_lies_open_as_joker_not_as_a_value()
    {
        _b.Register(933, 1, new LevelText(deckCount: 2, openedCard: 7)
            .Card("j", F(2, 1), -300, 0, true, ("isJoker", "1"))
            .Card("q", F(12, 2), 300, 0, true));
        _b.PlayAndDeal(933);

        // ToJsonString keeps the quotes, which tells the text "joker" from a number; in ordinal
        // order a quote sorts before a digit, hence the expected sequence. The joker's own value
        // of 2 must not appear.
        var open = _b.Events("deal")[0]["open"]!.AsArray().Select(n => n!.ToJsonString()).OrderBy(v => v, StringComparer.Ordinal);
        Assert.Equal(new[] { "\"joker\"", "12" }, open);
        _b.Tap("j");
        var take = Assert.Single(_b.Events("take"));
        Assert.Equal(new[] { 12 }, Board.Ints(take["open"]));
    }

    [Fact]
    public void A_trace_that_cannot_be_written_any_more_is_reported_once_and_the_game_goes_on()
    {
        var full = new FullDisk();
        var trace = new GameTrace(full);
        var heard = new List<string>();
        trace.LineWritten += heard.Add;
        // Swapped in before the level is dealt, so the deal's line is the first to meet the
        // failing writer.
        GameManager.Trace = trace;
        _b.Register(930, 1, Field());
        _b.PlayAndDeal(930);
        _b.Tap("top");
        _b.Settle();
        _b.Draw();

        Assert.True(trace.Stopped);
        Assert.Equal(1, full.Attempts);                     // tried once, then left alone
        Assert.Single(_b.Errors, e => e.Contains("trace cannot be written any more"));
        // Listeners on LineWritten still get each line after writing has stopped, so the events
        // are read from there.
        var events = heard.Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!["event"]!.ToString()).ToList();
        Assert.Equal(new[] { "deal", "take", "draw" }, events.Where(e => e is "deal" or "take" or "draw"));
    }

    /// <summary>A writer on a full disk: every write fails as /dev/full does.</summary>
    private sealed class FullDisk : TextWriter
    {
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// TextWriter's other Write overloads end up here by default, so a trace written by another
        /// route would be counted too. The count goes up before the throw, or failed attempts would
        /// be lost.
        /// </summary>
        public override void Write(char value) { Attempts++; throw new IOException("No space left on device"); }
        public override void WriteLine(string? value) { Attempts++; throw new IOException("No space left on device"); }
    }
}
