using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Coins. The device keeps the last balance the backend confirmed ("PLAYER_VIRTUAL_CURRENCY") and
/// the sum of the changes it has not confirmed yet ("PLAYER_VIRTUAL_CURRENCY_CHANGE"); the balance
/// shown is their sum. Every change becomes a signed delta with its own request id, kept in
/// "PLAYER_VIRTUAL_CURRENCY_REQUESTS" until the backend confirms it: the backend applies an id
/// once, so a request sent again after a lost answer can never count twice, and a balance is
/// never written from a stale copy.
/// <para>
/// One request is in flight at a time, oldest first; changes made meanwhile wait in one entry.
/// An answer removes its own entry only; a failed request keeps its entry and id for the next
/// login, which sends it again.
/// </para>
/// </summary>
public sealed partial class PlayfabPlayerData
{
    public const string CoinRequestsKey = "PLAYER_VIRTUAL_CURRENCY_REQUESTS";
    public const string Currency = "SC";

    /// <summary>An unconfirmed coin change: its id, its signed amount, and whether it is sent, failed or waiting.</summary>
    public sealed class CoinRequest
    {
        public required string Id;
        public int Amount;
        /// <summary>'w' waiting to be sent, 's' sent and not answered, 'f' failed (sent again at the next login).</summary>
        public char State;
    }

    /// <summary>The unconfirmed coin changes, oldest first.</summary>
    public readonly List<CoinRequest> coinRequests = new();

    /// <summary>Makes the request ids; tests put a counter here.</summary>
    public static Func<string> NewRequestId = () => Guid.NewGuid().ToString("N");

    private static PlayfabManager? Pm => PlayfabManager.instance ? PlayfabManager.instance : null;

    private static bool Online => Pm?.IsOnlineOrOffline() ?? false;

    /// <summary>The sum of the unconfirmed changes (the stored OfflineCoinDelta).</summary>
    public int UnconfirmedCoins => coinRequests.Sum(r => r.Amount);

    /// <summary>
    /// Changes the balance by <paramref name="coin"/>. A spend beyond the balance opens the store and
    /// changes nothing at all. <paramref name="afterlogin"/>: the login's replay, which sends the
    /// unconfirmed entries again under their own ids and adds nothing new.
    /// </summary>
    public void SaveCoinState(int coin, bool afterlogin, bool showPaymentCompleted, bool updateCoinText)
    {
        // The guard comes first: a refused spend leaves the balance, the stored delta and the texts alone.
        // The login's replay spends nothing new: its changes are already in the balance.
        if (!afterlogin && coin < 0 && (long)playerVirtualCurrency + coin < 0)
        {
            Log.Info($"Not enough coins for {Dec(-coin)}; the store opens");
            InAppPurchaseManager.instance?.CheckForOpenedPacks();
            GameManager.Trace?.Coins(coin, refused: true, playerVirtualCurrency, UnconfirmedCoins);
            return;
        }
        totalAddedCoin = coin;
        showPaymentCompletedPanel = showPaymentCompleted;
        updateCoinTextImmediately = updateCoinText;
        if (coin < 0)
        {
            var audio = AudioPlayer.instance;
            if (audio) audio.PlayAttachedSound(audio.coinSpendSound);
        }
        if (afterlogin)
        {
            foreach (var r in coinRequests) if (r.State == 'f') r.State = 'w';
            SendNextCoinRequest();
        }
        else if (coin != 0)
        {
            if (coin > 0) lastAddedCoin = coin;
            var waiting = coinRequests.LastOrDefault(r => r.State == 'w');
            if (waiting is not null) waiting.Amount += coin;
            else coinRequests.Add(new CoinRequest { Id = NewRequestId(), Amount = coin, State = 'w' });
            coinRequests.RemoveAll(r => r.State == 'w' && r.Amount == 0);
            StoreCoinRequests();
            // The balance moves at once (online without waiting for the answer); offline it stays the
            // stored base plus every unconfirmed change, as the bootstrap read it.
            playerVirtualCurrency += coin;
            if (Online) SendNextCoinRequest();
            GameManager.Trace?.Coins(coin, refused: false, playerVirtualCurrency, UnconfirmedCoins);
        }
        if (updateCoinText) ShowCoinTexts();
        // The purchase panel closes after a change made from it; a closed one stays silent.
        var bm = ButtonManager.instance;
        if (bm && bm.IsShown(bm.powerUpAndBoostPurchasePanel)) bm.SlideOutPanelWithoutAfterSlide(bm.powerUpAndBoostPurchasePanel);
    }

    /// <summary>
    /// The login takes the backend's balance as the confirmed one; the changes it has not confirmed
    /// stay on top of it (they are sent again under their own ids).
    /// </summary>
    public void TakeBackendBalance(int backendBalance)
    {
        Pm?.StoreEncryptedValue("PLAYER_VIRTUAL_CURRENCY", Dec(backendBalance));
        playerVirtualCurrency = backendBalance + UnconfirmedCoins;
    }

    /// <summary>
    /// The first social login onto a new account: the device's confirmed balance is kept, and the
    /// backend is brought to it by one difference with its own id, sent once with the other
    /// unconfirmed changes. It is not a spend of the player's, so the spend guard does not apply.
    /// </summary>
    public void PushDeviceBalance(int deviceBalance, int backendBalance)
    {
        int difference = deviceBalance - backendBalance;
        Pm?.StoreEncryptedValue("PLAYER_VIRTUAL_CURRENCY", Dec(backendBalance));
        if (difference != 0) coinRequests.Add(new CoinRequest { Id = NewRequestId(), Amount = difference, State = 'w' });
        StoreCoinRequests();
        playerVirtualCurrency = backendBalance + UnconfirmedCoins;
    }

    /// <summary>Both coin texts show the balance.</summary>
    public void ShowCoins() => ShowCoinTexts();

    /// <summary>The balance the backend last confirmed, as the device stores it.</summary>
    public static int ConfirmedCoins() => PlayfabManager.ReadEncryptedInt("PLAYER_VIRTUAL_CURRENCY", 0);

    /// <summary>
    /// True while a grant's preferences batch is open: its coin change is sent only once the batch
    /// (with the receipt's marker) is on disk, so the backend never holds coins the device could
    /// grant a second time after a crash.
    /// </summary>
    public static bool holdCoinSends;

    /// <summary>Sends what waited while coin sends were held.</summary>
    public void FlushCoinRequests() => SendNextCoinRequest();

    /// <summary>Sends the oldest waiting change when nothing is in flight.</summary>
    private void SendNextCoinRequest()
    {
        var backend = Pm?.backend;
        if (holdCoinSends || backend is null || !Online || coinRequests.Any(r => r.State == 's')) return;
        var next = coinRequests.FirstOrDefault(r => r.State == 'w');
        if (next is null) return;
        next.State = 's';
        var id = next.Id;
        if (next.Amount > 0) backend.AddVirtualCurrency(Currency, next.Amount, id, b => VirtualCurrencyUpdated(id, b), e => OnPlayFabErrorUpdateCoin(id, e));
        else backend.SubtractVirtualCurrency(Currency, -next.Amount, id, b => VirtualCurrencyUpdated(id, b), e => OnPlayFabErrorUpdateCoin(id, e));
    }

    /// <summary>The backend confirmed request <paramref name="requestId"/>: its balance plus what is still unconfirmed is the balance.</summary>
    public void VirtualCurrencyUpdated(string requestId, int balance)
    {
        Log.Info("Virtual currency updated.");
        coinRequests.RemoveAll(r => r.Id == requestId);
        Pm?.StoreEncryptedValue("PLAYER_VIRTUAL_CURRENCY", Dec(balance));
        StoreCoinRequests();
        playerVirtualCurrency = balance + UnconfirmedCoins;
        if (updateCoinTextImmediately) ShowCoinTexts();
        GameManager.Trace?.Coins(0, refused: false, playerVirtualCurrency, UnconfirmedCoins);
        SendNextCoinRequest();
    }

    /// <summary>Request <paramref name="requestId"/> failed: it keeps its amount and id for the next login; the next change may go.</summary>
    public void OnPlayFabErrorUpdateCoin(string requestId, string error)
    {
        Log.Warning("OnPlayFabErrorUpdateCoin");
        Log.Info($"Coin request failed: {error}");
        var r = coinRequests.FirstOrDefault(x => x.Id == requestId);
        if (r is not null) r.State = 'f';
        StoreCoinRequests();
        SendNextCoinRequest();
    }

    /// <summary>Stores the unconfirmed changes and their sum.</summary>
    private void StoreCoinRequests()
    {
        var pm = Pm;
        if (pm is null) return;
        pm.StoreEncryptedValue("PLAYER_VIRTUAL_CURRENCY_CHANGE", Dec(UnconfirmedCoins));
        pm.StoreEncryptedValue(CoinRequestsKey, string.Join(";", coinRequests.Select(r => $"{r.Id}:{Dec(r.Amount)}:{r.State}")));
    }

    /// <summary>
    /// Reads the unconfirmed changes back. A request that was in flight when the game closed is
    /// failed: its answer is lost, so the next login sends it again under its id. A device without
    /// the list (an older version) keeps its stored delta as one waiting change.
    /// </summary>
    public void LoadCoinRequests(int storedDelta)
    {
        coinRequests.Clear();
        var text = PlayfabManager.ReadEncrypted(CoinRequestsKey, "");
        foreach (var piece in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = piece.Split(':');
            if (f.Length != 3 || f[0].Length == 0 || !int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount) || f[2].Length != 1)
            {
                Log.Warning($"Preferences: a stored coin request cannot be read; it is left out");
                continue;
            }
            char state = f[2][0] == 'w' ? 'w' : 'f';
            coinRequests.Add(new CoinRequest { Id = f[0], Amount = amount, State = state });
        }
        if (UnconfirmedCoins != storedDelta)
        {
            // The delta is the sum of the list; a delta without its list becomes one change of its own.
            int rest = storedDelta - UnconfirmedCoins;
            coinRequests.Add(new CoinRequest { Id = NewRequestId(), Amount = rest, State = 'w' });
        }
    }

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);
}
