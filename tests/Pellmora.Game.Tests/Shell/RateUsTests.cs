/*
 * Checks when the rating prompt appears and what its answers store. The constructor swaps the
 * static device clock and link opener for test versions, Start then creates a Board with chosen
 * stored preferences, and Dispose puts the originals back. The swap has to come before the Board,
 * because the game reads the stored time and compares it with the clock as it starts. CompareTimes
 * repeats that check by hand, and the prompt follows 3 s later if it passes.
 */
using Pellmora.Engine;
using Pellmora.Game.Tests.Online;

namespace Pellmora.Game.Tests.Shell;

/// <summary>The rate prompt: never in the first run, 3 s after a start once the hours have passed, and its three answers.</summary>
[Collection("Scene")]
public sealed class RateUsTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 29, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the two opener fields hold
    /// the values from before the swap.
    /// </summary>
    private readonly TimeProvider _clockBefore = DateTimeText.DeviceClock;
    private readonly SceneClock _clock = new(Now);
    private readonly Func<bool> _hadOpener = WebPage.HasOpener;
    private readonly Action<string, string> _opener = LinkOpener.Open;
    private readonly List<string> _opened = new();
    /// <summary>
    /// Created in Start and not here, so that the clock and the preferences are ready before the
    /// game runs.
    /// </summary>
    private Board.Board? _b;

    public RateUsTests()
    {
        DateTimeText.DeviceClock = _clock;
        WebPage.HasOpener = () => true;
        // Addresses are collected in a list, so no browser opens and the tests can check what was
        // requested.
        LinkOpener.Open = (url, _) => _opened.Add(url);
    }

    public void Dispose()
    {
        // The board is null if a test fails before it calls Start.
        _b?.Dispose();
        DateTimeText.DeviceClock = _clockBefore;
        WebPage.HasOpener = _hadOpener;
        LinkOpener.Open = _opener;
    }

    /// <summary>A start of the game whose prompt time was stored <paramref name="hoursAgo"/> hours before now (null: a first start).</summary>
    private Board.Board Start(double? hoursAgo, Action? more = null)
    {
        _b = new Board.Board(stored: () =>
        {
            // With null nothing is stored, which is what makes the game treat the run as its
            // first.
            if (hoursAgo is { } h) Prefs.SetString(RateUs.RateUsTimePref, DateTimeText.Write(Now.AddHours(-h)));
            more?.Invoke();
        });
        return _b;
    }

    private static RateUs Rate => RateUs.instance;
    private bool Shown => ButtonManager.instance.IsShown(Rate.rateUsPanel);

    [Fact]
    public void The_first_run_stores_the_time_and_never_asks()
    {
        var b = Start(null);
        Assert.True(Rate.isFirstTime);
        Assert.InRange(DateTimeText.Read(Prefs.GetString(RateUs.RateUsTimePref)), Now, Now.AddSeconds(1)); // the first frame's time
        // 30 hours would be enough on a later start, so the missing prompt is due to the first run
        // alone.
        _clock.Jump = TimeSpan.FromHours(30);
        Rate.CompareTimes();
        b.Run(4);
        Assert.False(Shown);
        Assert.Empty(b.Events("rate"));
    }

    /// <summary>
    /// The limit is inclusive: exactly 24 hours asks, 23.9 does not. The two runs look at 2.8 s and
    /// 3.2 s, on either side of the 3 s wait.
    /// </summary>
    [Theory]
    [InlineData(23.9, false)]
    [InlineData(24, true)]
    public void A_later_start_asks_3_seconds_in_once_the_hours_have_passed(double hoursAgo, bool asks)
    {
        var b = Start(hoursAgo);
        Assert.False(Rate.isFirstTime);
        b.Run(2.8f);
        Assert.False(Shown);
        b.Run(0.4f);
        Assert.Equal(asks, Shown);
        Assert.Equal(asks ? 1 : 0, b.Events("rate").Count);
        if (asks)
        {
            Assert.Equal("Rate us!", Rate.words[0].Label.Text);
            Assert.Equal("Later", Rate.words[3].Label.Text);
        }
    }

    [Fact]
    public void No_ends_it_for_good()
    {
        var b = Start(25);
        b.Run(3.5f);
        Rate.ClickNO();
        Assert.Equal(1, Prefs.GetInt(RateUs.AnsweredPref));
        b.Run(0.5f);
        Assert.False(Shown);
        // The hours are still over, so only the stored answer can hold the prompt back.
        Rate.CompareTimes();
        b.Run(4);
        Assert.False(Shown);
        // Showing the prompt also writes a rate event, but one without an answer, hence the
        // filter.
        Assert.Equal(new[] { "no" }, b.Events("rate").Where(e => e.ContainsKey("answer")).Select(e => (string)e["answer"]!));
        Assert.Empty(_opened);
    }

    [Fact]
    public void Later_restarts_the_hours()
    {
        var b = Start(25);
        b.Run(3.5f);
        Rate.ClickLater();
        Assert.False(Prefs.HasKey(RateUs.AnsweredPref));
        // The device clock advances with the game, so an answer given after about 3.5 s is stored
        // as Now plus that time.
        Assert.True((DateTimeText.Read(Prefs.GetString(RateUs.RateUsTimePref)) - Now).TotalSeconds is > 3 and < 5);
        b.Run(0.5f);
        Rate.CompareTimes();
        b.Run(4);
        Assert.False(Shown);
        // A day ahead, the new stored time is old enough again and the prompt returns.
        _clock.Jump = TimeSpan.FromHours(24);
        Rate.CompareTimes();
        b.Run(3.5f);
        Assert.True(Shown);
    }

    [Fact]
    public void Yes_opens_the_store_page_and_ends_it()
    {
        var b = Start(48);
        b.Run(3.5f);
        Rate.ClickYES();
        Assert.Equal(new[] { GameSettings.Current.STORE_PAGE_URL }, _opened);
        Assert.Equal(1, Prefs.GetInt(RateUs.AnsweredPref));
        Assert.Equal("yes", (string)b.Events("rate").Last()["answer"]!);
        Assert.True((bool)Assert.Single(b.Events("url"))["opened"]!);
    }

    [Fact]
    public void An_unreadable_time_is_written_again_with_now_so_the_prompt_comes_a_day_later()
    {
        // A stored but unreadable value still counts as a later start; it is replaced by the
        // current time, so the 24 hours begin anew.
        var b = Start(null, () => Prefs.SetString(RateUs.RateUsTimePref, "not a time"));
        Assert.False(Rate.isFirstTime);
        Assert.InRange(DateTimeText.Read(Prefs.GetString(RateUs.RateUsTimePref)), Now, Now.AddSeconds(1)); // the first frame's time
        _clock.Jump = TimeSpan.FromHours(24);
        Rate.CompareTimes();
        b.Run(3.5f);
        Assert.True(Shown);
    }

    [Fact]
    public void No_prompt_while_a_level_is_on_screen()
    {
        var b = Start(30);
        // The flag is set before the 3 s are over, so it has to stop the prompt already due from
        // the start as well as the one requested by CompareTimes.
        MapManager.instance.isInGame = true;
        b.Run(3.5f);
        Rate.CompareTimes();
        b.Run(3.5f);
        Assert.False(Shown);
        MapManager.instance.isInGame = false;
    }
}
