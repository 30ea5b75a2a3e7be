namespace Pellmora.Game;

public sealed partial class GameTrace
{
    /// <summary>A sign-in's decision on an offer ("special" or "welcome").</summary>
    public void Offer(string kind, bool active) =>
        Write($"{{\"event\":\"offer\",\"kind\":{Str(kind)},\"active\":{B(active)}}}");

    /// <summary>The special offer's countdown text, at each tick and each restart from the device clock.</summary>
    public void OfferTimer(string text, bool running) =>
        Write($"{{\"event\":\"offerTimer\",\"text\":{Str(text)},\"running\":{B(running)}}}");

    /// <summary>An offer panel's prices: before the discount and the price paid.</summary>
    public void OfferPrices(string kind, string before, string price) =>
        Write($"{{\"event\":\"offerPrices\",\"kind\":{Str(kind)},\"before\":{Str(before)},\"price\":{Str(price)}}}");
}
