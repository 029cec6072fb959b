using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>The store's purchases, each performed by the server in one transaction (<see cref="AccountChanges"/>).</summary>
public sealed class StoreRequests(RequestContext context, AccountChanges changes)
{
    readonly CardGroups _groups = context.Catalogue.PackGroups();

    /// <summary>
    /// "openpack" with "pack", a pack type the inbox holds: takes one such pack out, draws its cards on the
    /// server's generator and adds them; "woncards" lists them in the cards string's form, in the order drawn.
    /// </summary>
    public Task OpenPackAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, (account, _, _) =>
        {
            int pack = Fields.Int(request, ToServer.OpenPack.Pack);
            if (pack is < PackDraws.PowerUpPack or >= PackDraws.GiftPack)
                throw new RefusedRequestException($"\"pack\" {pack} is not a pack that holds cards");
            if (AccountTexts.TakePack(account.Inbox, pack) is not { } inbox)
                return Task.FromResult(AccountChange.Refused($"the inbox holds no unopened pack of type {pack}"));
            var owned = AccountTexts.ReadCards(account.Cards);
            var won = new List<OwnedCard>();
            foreach (var drawn in PackDraws.Draw(pack, _groups, ServerRandom.Dice))
            {
                var card = new OwnedCard(drawn.CardId, drawn.Level, 1, AccountTexts.NewUserId(owned));
                owned.Add(card);
                won.Add(card);
            }
            return Task.FromResult(AccountChange.Done(account with { Inbox = inbox, Cards = AccountTexts.WriteCards(owned) },
                ("woncards", AccountTexts.WriteCards(won))));
        });

    /// <summary>"buycoins" with "offer", an index of the coin offers: takes its diamonds and gives its coins.</summary>
    public Task BuyCoinsAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, (account, _, _) =>
        {
            int offer = Offer(request, context.Offers.CoinPrices.Count);
            int price = context.Offers.CoinPrices[offer];
            return Task.FromResult(account.Crystals < price
                ? AccountChange.Refused("not enough crystals")
                : AccountChange.Done(account with { Crystals = account.Crystals - price, Coins = account.Coins + context.Offers.CoinPackValues[offer] }));
        });

    /// <summary>"buypack" with "pack", a pack type on sale: takes its coins and puts the pack in the inbox.</summary>
    public Task BuyPackAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            int pack = Fields.Int(request, ToServer.BuyPack.Pack);
            // Gift packs are never sold: they hold a friend's coins.
            if (pack < 0 || pack >= PackDraws.GiftPack || pack >= context.Offers.PackPrices.Count)
                throw new RefusedRequestException($"\"pack\" {pack} is not a pack on sale");
            int price = context.Offers.PackPrices[pack];
            if (account.Coins < price)
                return AccountChange.Refused("not enough coins");
            await context.Players.CountAsync(db, transaction, account.PlayerId, [DailyObjectives.BuyPack]);
            return AccountChange.Done(account with { Coins = account.Coins - price, Inbox = AccountTexts.AddPack(account.Inbox, pack) });
        });

    /// <summary>"buyspecial" with "offer", an index of the special cards: takes its diamonds and adds the card.</summary>
    public Task BuySpecialAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, (account, _, _) =>
        {
            int offer = Offer(request, context.Offers.SpecialPrices.Count);
            int price = context.Offers.SpecialPrices[offer];
            if (account.Crystals < price)
                return Task.FromResult(AccountChange.Refused("not enough crystals"));
            var (cards, userId) = AccountTexts.AddCard(account.Cards, context.Offers.SpecialCardIds[offer]);
            return Task.FromResult(AccountChange.Done(account with { Crystals = account.Crystals - price, Cards = cards },
                ("carduserid", Fields.Number(userId))));
        });

    /// <summary>
    /// "refillenergy" with "bar" (0 the events', 1 the ladder's): takes the refill's diamonds. The event bar costs
    /// more once the ladder bar was refilled for diamonds twice that day (the server's day, UTC); "price" says
    /// what was taken.
    /// </summary>
    public Task RefillEnergyAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            int bar = Fields.Int(request, ToServer.RefillEnergy.Bar);
            if (bar is not (EventBar or LadderBar))
                throw new RefusedRequestException($"\"bar\" {bar} is not an energy bar");
            var now = context.Players.Clock.GetUtcNow();
            string day = DailyState.Today(now);
            long ladderToday = (await Database.QueryAsync(db, transaction,
                "SELECT COUNT(*) FROM energy_refills WHERE player_id = @id AND day = @day AND bar = @bar",
                r => Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture),
                ("@id", account.PlayerId), ("@day", day), ("@bar", (long)LadderBar))).Single();
            int price = bar == EventBar && ladderToday > 1 ? context.Offers.EventRefillPriceAfterTwo : context.Offers.RefillPrice;
            if (account.Crystals < price)
                return AccountChange.Refused("not enough crystals");
            await Database.ExecuteAsync(db, transaction,
                "INSERT INTO energy_refills (player_id, day, bar, created_at) VALUES (@id, @day, @bar, @now)",
                ("@id", account.PlayerId), ("@day", day), ("@bar", (long)bar), ("@now", now.ToUnixTimeMilliseconds()));
            // The bar the diamonds paid for is the server's, and the fill counts for the day's refill objective.
            var filled = (await context.Players.DailyAsync(db, transaction, account.PlayerId)).Refill(bar);
            await PlayerStore.SetDailyAsync(db, transaction, account.PlayerId, filled);
            return AccountChange.Done(account with { Crystals = account.Crystals - price }, ("price", Fields.Number(price)));
        });

    const int EventBar = 0, LadderBar = 1;

    static int Offer(WireMessage request, int count)
    {
        int offer = Fields.Int(request, ToServer.BuyCoins.Offer);
        return offer >= 0 && offer < count ? offer : throw new RefusedRequestException($"\"offer\" {offer} is not one of the {count} offers");
    }
}
