/*
 * Decides which entries of a language file can reach the screen: Localization.ReadTable copies a
 * text into its table only if the key is in All, and counts the keys of All that the file lacks.
 * The groups are joined into All once, when the class is initialised, so code that looks up texts
 * never depends on which group holds a key. Static fields are initialised in the order they are
 * written, so All must stay below the groups it joins; above them it would meet null lists and the
 * class would fail to initialise. Nothing here changes afterwards, and the active language plays
 * no part.
 */
namespace Pellmora.Game;

/// <summary>
/// The one list of every key of the language tables: 64 scene texts ("textList_0" to "textList_63"),
/// the 8 goal explanations, 7 message keys, and the source texts that are their own keys. A key is
/// written byte for byte as the code and the tutorial asset ask for it, slips included. A screen
/// that needs a new text adds its key here and to all five table files.
/// </summary>
public static class LocalizationKeys
{
    /// <summary>
    /// Sets how many numbered keys enter All: 64 gives indexes 0 to 63.
    /// LocalizationManager.ActivateLanguage loops over its own label list and not up to this
    /// number, so a label at place 64 would ask for "textList_64", which ReadTable drops even if a
    /// file holds it, and would show "?". Lowering the number also hits the repeated labels:
    /// DuplicateKey(46) needs "textList_63".
    /// </summary>
    public const int SceneTextCount = 64;

    /// <summary>
    /// Builds the key from the plain number without padding, so 7 gives "textList_7" and not
    /// "textList_07". The tables compare keys ordinally, hence the invariant culture: the result
    /// must be the same on every machine. The index is not checked against SceneTextCount; one
    /// outside the range still gives a string, but no table will hold it.
    /// </summary>
    public static string SceneText(int index) => "textList_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// These strings are keys to look up, not texts to show. The match is ordinal, so a change of
    /// case or of the "GoalType." prefix here, without the same change in the table files and in
    /// whatever asks for the key, turns the text into "?". The order only affects the place in All,
    /// since lookups go by key.
    /// </summary>
    public static readonly IReadOnlyList<string> GoalTexts = new[]
    {
        "GoalType.ClearAllCards",
        "GoalType.ClearGolds",
        "GoalType.ClearHearts",
        "GoalType.ClearClubs",
        "GoalType.ClearDiamonds",
        "GoalType.ClearSpades",
        "GoalType.ClearBlacks",
        "GoalType.ClearReds",
    };

    /// <summary>
    /// A key that is only in a table file is left out at loading and named in a warning if it is
    /// among the first five such entries; a key that is only here is counted as missing, without
    /// its name. LocalizationManager.GetLocalizedText then returns "?" and logs nothing itself,
    /// unlike the path for fixed labels. Keep a key in one group only: All does not remove repeats,
    /// so a repeated key that a file lacks would be counted twice.
    /// </summary>
    public static readonly IReadOnlyList<string> Messages = new[]
    {
        "LeaderboardNoInternet",
        "InboxNoInternet",
        "SupportMessage_Received",
        "SupportMessage_AlreadyReceived",
        "SupportMessage_NotSent",
        "Level5_0",
        "LevelGoals",
        "WhenTookK",
    };

    /// <summary>Labels and buttons.</summary>
    public static readonly IReadOnlyList<string> Labels = new[]
    {
        "KAZANDINIZ",
        "KAYBETTINIZ",
        "AÇIK",
        "KAPALI",
        "GİRİŞ",
        "ÇIKIŞ",
        "GİRİŞ_APPLE",
        "ÇIKIŞ_APPLE",
        "OYNA",
        "TEKRAR DENE",
        "KONU",
        "DOLU",
        "Evet",
        "Hayır",
        "Bölüm",
        "Bölümden Çık",
        "Al",
        "Misafir",
        "Arkadaşlar",
        "Life",
        "Lifes",
        "Cards",
        "cards to continue level",
        "Buy",
        "Booster",
        "Dinamit",
        "Dart",
        "Alan Temizleyici",
        "Yatay-Dikey Temizleyici",
        "Bomba",
        "Joker",
        "Roket",
        "Ateş",
        "Rüzgar",
    };

    /// <summary>Notices and notification texts.</summary>
    public static readonly IReadOnlyList<string> Notices = new[]
    {
        "Çıkış yapmak istediğinize emin misiniz?",
        "You don't have any messages :(",
        "Günlük Hediye!",
        "Günlük hediyen hazır!",
        "This power-up will be available later.",
        "This booster will be available later.",
        "Play Solitaire!",
        "You can keep playing Solitaire!",
        "It's been awhile, why don't you take some time to relax?",
        "Oyuna devam edebilmek için güncelleme yapmalısın!",
        "Oyuna devam edebilirsiniz fakat yeni içerikler için güncelleme yapmanız önerilir!",
        "ChestOpened",
        "ChestAlreadyOpened",
        "Yükleniyor...",
        "Hesabın askıya alındı.",
        "Gizlilik politikasını oku",
        "Hesabını seç",
        "İptal",
        "Devam et",
        "Bizi değerlendir!",
        "Pellmora'yı beğendin mi? Bize puan verir misin?",
        "Daha sonra",
    };

    /// <summary>Tutorial texts, as the tutorial asset names them.</summary>
    public static readonly IReadOnlyList<string> Tutorial = new[]
    {
        "When you miss playable cards, they will shake.Tap Undo. Your first Undo is free.",
        "Pellmora'ye hoşgeldin! Şimdi kısaca basit kurallardan bahsedelim.",
        "Bu en son topladığın kart, bu kartın bir eksiğini veya bir fazlasını alabilirsin!",
        "Şimdi 3 numaralı karta dokun!",
        "Şimdi sayıca bir sonraki kart olan 4'e dokun!",
        "Bölümün geri kalanını anlatılan şekilde bitirebilirsin!",
        "Üst üste aldığınız kartlar kombo barını dolduracak ve daha çok puan kazanmana yardımcı olacaktır.",
        "Üst üste kart aldıkça 3 yıldıza daha hızlı yaklaştığını fark ettin mi?",
        "Bölümün geri kalanını daha önceki tecrübelerine göre bitirebilirsin!",
        "Desteniz buradadadır!",
        "Ortadaki kartlardan toplayamadığınız durumlarda desteden kart alabilirsin!",
        "Kartları sırası ile almaya başlabilirsin!",
        "Ortadan alabileceğin kart kalmadı! Desteye hafifçe dokun!",
        "Dinamit atıldığı alandaki kartları temizler.",
        "Şimdi ekranda açılan kartlardan birine dokun!",
        "Dart atıldığı kartı temizler.",
        "Alev atıldığı alanı dikey yönde temizler.",
        "Rüzgar atıldığı alanı yatay düzlemde temizler.",
        "Yatay temizleyici atıldığı alanı yatay düzlemde temizler.",
        "Dikey temizleyici atıldığı alanı dikey düzlemde temizler.",
        "Kart destene ekstra kart ekler.",
        "Bomba etrafındaki kartları temizler.",
        "Joker kartını istedigin zaman desteye gönderebilirsin!",
        "Şimdi joker kartına dokun!",
        "Şimdi açık olan kartlardan herhangi birine dokunabilirsin!",
        "Kilitli olan kartlar ilk seferde açılmazlar ve kilitleri düşer. Kilitleri düştüğünde desteden bir kart gelir.",
        "Sayaç kartları 0 oldugu zaman düşer.",
        "Şimdi oynamaya devam edebilirsin!",
        "Sayaçtaki değerin kart topladıkça azaldığını farkettin mi? Kartın üzerindeki sayaç bittiği zaman kart düşer ve kullanılamaz. Sayaç bitmeden joker kartını alın!",
        "Hortum kullanıldığında açık olan kartlar değişir.",
        "Açık olan kartların değiştiğini görebilirsin.",
        "Altın kartların hepsi toplandığı zaman bölüm bitmiş olur.",
        "Şimdi altın kartları topla ve bölümü bitir!",
        "Bazı bölümler iki ayrı kısımdan oluşur. İlk kısmı bitirdiğinizde kilit düşer ve yeni bölüm gelir.",
        "Bu bölüme ait kilittir.",
        "Bu ise ikinci kısmı saklayan ağdır.",
        "Şimdi ilk kısmıdaki kartları topla!",
        "İlk kısım bitti ve ikinci kısım geldi. Şimdi aynı şekilde ikinci kısımdaki kartları topla!",
        "Balonlar kartların bir kısmını kapatır. Balonların kapattığı kartları açabilmek için iğneli kartları toplaman gerekir.",
        "Şimdi sıra ile üzerinde iğne olan kartları topla!",
        "Tüm iğneli kartları aldın ve balonları patlattın. Şimdi tüm kartları toplayıp, bölümü geçebilirsin.",
        "Geri Al butonuna dokunduğun zaman önceki hamlene dönebilirsin!",
    };

    /// <summary>The store's and the ads' texts.</summary>
    public static readonly IReadOnlyList<string> Store = new[]
    {
        "StorePack_1", "StorePack_2", "StorePack_3", "StorePack_4", "StorePack_5", "StorePack_6",
        "StoreCoins",
        "PurchaseConfirmTitle",
        "PurchaseBuy",
        "PurchaseCancel",
        "PurchaseFail",
        "Advertisement",
        "AdRewardedNote",
        "AdInterstitialNote",
        "OfferTitle",
        "OfferEndsIn",
        "WelcomeTitle",
    };

    /// <summary>Every key, each once, in table order.</summary>
    public static readonly IReadOnlyList<string> All =
        Enumerable.Range(0, SceneTextCount).Select(SceneText)
            .Concat(GoalTexts).Concat(Messages).Concat(Labels).Concat(Notices).Concat(Tutorial).Concat(Store)
            .ToArray();
}
